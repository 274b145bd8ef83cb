using System.Text.RegularExpressions;
using Npgsql;

namespace Wingstep.Service.Storage;

/// <summary>
/// Where the data lives, read from one text: a PostgreSQL server when it is a <c>postgres://</c> (or
/// <c>postgresql://</c>) address or a connection string naming a <c>Host</c>, a SQLite file otherwise.
/// </summary>
public sealed partial record DatabaseTarget(bool IsPostgres, string Location, string Description)
{
    /// <summary>The address options whose names differ from the connection string's.</summary>
    private static readonly Dictionary<string, string> AddressKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["sslmode"] = "SSL Mode",
        ["application_name"] = "Application Name",
        ["connect_timeout"] = "Timeout",
    };

    /// <exception cref="ArgumentException">A PostgreSQL address or connection string that cannot be read.</exception>
    public static DatabaseTarget Parse(string text)
    {
        if (text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
            || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
            return Postgres(FromAddress(text));
        if (ConnectionStringHost().IsMatch(text)) return Postgres(FromConnectionString(text));
        return new DatabaseTarget(false, text, $"SQLite file {text}");
    }

    private static DatabaseTarget Postgres(NpgsqlConnectionStringBuilder builder)
    {
        // The description goes to logs and messages, so it names the server and never the password.
        var port = builder.Port == NpgsqlConnection.DefaultPort ? "" : $":{builder.Port}";
        var user = string.IsNullOrEmpty(builder.Username) ? "" : $" as {builder.Username}";
        return new DatabaseTarget(true, builder.ConnectionString,
            $"PostgreSQL database {builder.Database ?? "(default)"} on {builder.Host}{port}{user}");
    }

    private static NpgsqlConnectionStringBuilder FromConnectionString(string text)
    {
        try
        {
            return new NpgsqlConnectionStringBuilder(text);
        }
        catch (ArgumentException e)
        {
            throw new ArgumentException($"The PostgreSQL connection string cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Reads <c>postgres://user:password@host:port/database?key=value</c>.</summary>
    private static NpgsqlConnectionStringBuilder FromAddress(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
            throw new ArgumentException("The PostgreSQL address cannot be read; the form is postgres://user:password@host:port/database.");

        var builder = new NpgsqlConnectionStringBuilder { Host = uri.IdnHost };
        if (!uri.IsDefaultPort && uri.Port > 0) builder.Port = uri.Port;
        var database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length > 0) builder.Database = database;
        if (uri.UserInfo.Length > 0)
        {
            var colon = uri.UserInfo.IndexOf(':', StringComparison.Ordinal);
            builder.Username = Uri.UnescapeDataString(colon < 0 ? uri.UserInfo : uri.UserInfo[..colon]);
            if (colon >= 0) builder.Password = Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]);
        }

        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Uri.UnescapeDataString(equals < 0 ? pair : pair[..equals]);
            var value = equals < 0 ? "" : Uri.UnescapeDataString(pair[(equals + 1)..]);
            try
            {
                builder[AddressKeys.GetValueOrDefault(key, key)] = value;
            }
            catch (Exception e) when (e is ArgumentException or FormatException)
            {
                throw new ArgumentException($"The PostgreSQL address has an option that cannot be used: \"{key}\".", e);
            }
        }

        return builder;
    }

    [GeneratedRegex(@"(^|;)\s*(host|server)\s*=", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ConnectionStringHost();
}
