using Npgsql;
using Wingstep.Service.Storage;

namespace Wingstep.Service.Tests.Support;

/// <summary>
/// A fresh, empty database of one store kind for one test: a SQLite file in a temp folder, or a database of
/// its own on the PostgreSQL server named by <see cref="ServerVariable"/> (a connection string with the right
/// to create databases). Without that server a PostgreSQL test reports itself skipped.
/// </summary>
internal sealed class TestDatabase : IAsyncDisposable
{
    public const string ServerVariable = "WINGSTEP_TEST_POSTGRES";
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static readonly TheoryData<string> Kinds = [Sqlite, Postgres];

    private readonly TempFolder? _folder;
    private readonly string? _databaseName;

    private TestDatabase(string kind, string target, TempFolder? folder, string? databaseName)
    {
        Kind = kind;
        Target = target;
        _folder = folder;
        _databaseName = databaseName;
    }

    public string Kind { get; }

    /// <summary>What <c>--db</c> would be given: the file path or the connection string.</summary>
    public string Target { get; }

    public static string? Server => Environment.GetEnvironmentVariable(ServerVariable) is { Length: > 0 } server ? server : null;

    public static async Task<TestDatabase> CreateAsync(string kind)
    {
        if (kind == Sqlite)
        {
            var folder = new TempFolder();
            return new TestDatabase(kind, folder.File("store.db"), folder, null);
        }

        Skip.If(Server is null, $"No PostgreSQL server: set {ServerVariable} to a connection string (.ci/run does).");
        var name = "wingstep_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(Server))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", admin);
            await create.ExecuteNonQueryAsync();
        }

        return new TestDatabase(kind, new NpgsqlConnectionStringBuilder(Server) { Database = name }.ConnectionString, null, name);
    }

    public IGameStore Open(string catalogueAppId = ProtocolClient.AppId) =>
        GameStores.Open(DatabaseTarget.Parse(Target), catalogueAppId);

    public async ValueTask DisposeAsync()
    {
        _folder?.Dispose();
        if (_databaseName is null) return;
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(Server);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_databaseName} WITH (FORCE);", admin);
        await drop.ExecuteNonQueryAsync();
    }
}
