using Microsoft.Data.Sqlite;

namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// One open connection with its commands kept, so each statement is compiled once per connection and not
/// once per request. Used by one caller at a time.
/// </summary>
internal sealed class SqliteSession : IDisposable
{
    private const int BusyTimeoutMs = 10_000;

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, SqliteCommand> _commands = [];
    private readonly Dictionary<string, SqliteStatement> _statements = [];

    public SqliteSession(string connectionString)
    {
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        // SQLite's own busy handler waits for another process's write lock; foreign keys are per connection;
        // FULL makes each commit sync the log, so a change reported done survives a power cut.
        Execute($"PRAGMA busy_timeout = {BusyTimeoutMs}; PRAGMA foreign_keys = ON; PRAGMA synchronous = FULL;");
    }

    public SqliteConnection Connection => _connection;

    public object? Scalar(string sql, params ReadOnlySpan<(string Name, object Value)> parameters)
    {
        var value = Prepared(sql, parameters).ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>Runs a statement; the number of rows it changed.</summary>
    public int Execute(string sql, params ReadOnlySpan<(string Name, object Value)> parameters) =>
        Prepared(sql, parameters).ExecuteNonQuery();

    public SqliteDataReader Reader(string sql, params ReadOnlySpan<(string Name, object Value)> parameters) =>
        Prepared(sql, parameters).ExecuteReader();

    /// <summary>The session's compiled statement for the text, bound by position; see <see cref="SqliteStatement"/>.</summary>
    public SqliteStatement Statement(string sql)
    {
        if (!_statements.TryGetValue(sql, out var statement))
        {
            statement = new SqliteStatement(_connection, sql);
            _statements.Add(sql, statement);
        }

        return statement;
    }

    public Account? ReadAccount(string sql, params ReadOnlySpan<(string Name, object Value)> parameters)
    {
        using var reader = Reader(sql, parameters);
        if (!reader.Read()) return null;
        return new Account(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
            reader.GetInt32(4));
    }

    /// <summary>Rolls back an open transaction after a failure; a connection with none is left as it is.</summary>
    public void TryRollback()
    {
        if (_connection.State != System.Data.ConnectionState.Open) return;
        try
        {
            Execute("ROLLBACK;");
        }
        catch (SqliteException)
        {
            // No transaction was open: SQLite had already rolled it back.
        }
    }

    public void Dispose()
    {
        foreach (var command in _commands.Values) command.Dispose();
        foreach (var statement in _statements.Values) statement.Dispose();
        _connection.Dispose();
    }

    private SqliteCommand Prepared(string sql, ReadOnlySpan<(string Name, object Value)> parameters)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = _connection.CreateCommand();
            command.CommandText = sql;
            _commands.Add(sql, command);
        }

        var list = command.Parameters;
        if (list.Count == parameters.Length)
        {
            for (var i = 0; i < parameters.Length; i++) list[i].Value = parameters[i].Value;
        }
        else
        {
            list.Clear();
            foreach (var (name, value) in parameters) list.AddWithValue(name, value);
        }

        return command;
    }
}
