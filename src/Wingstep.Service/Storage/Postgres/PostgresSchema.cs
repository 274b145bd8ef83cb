using Npgsql;

namespace Wingstep.Service.Storage.Postgres;

/// <summary>
/// Creates the tables of a new database and checks the version of an existing one. Nodes starting at once
/// take turns on an advisory lock, so only the first creates anything.
/// </summary>
internal static class PostgresSchema
{
    public const int Version = 1;

    /// <summary>Any fixed number: the key of the advisory lock nodes hold while they check the schema.</summary>
    private const long SchemaLockKey = 0x57_49_4E_47_53_54_45_50;

    private const string CreateTables = """
        CREATE TABLE schema_version (version integer NOT NULL);
        CREATE SEQUENCE account_ids START WITH 100001;
        CREATE TABLE accounts (
            id bigint PRIMARY KEY DEFAULT nextval('account_ids'),
            app_id text NOT NULL,
            device_id text NOT NULL,
            nickname text NOT NULL,
            gem integer NOT NULL DEFAULT 0 CHECK (gem >= 0),
            token_hash bytea,
            created_at timestamptz NOT NULL DEFAULT now(),
            UNIQUE (app_id, device_id)
        );
        ALTER SEQUENCE account_ids OWNED BY accounts.id;
        CREATE TABLE packs (
            id integer PRIMARY KEY,
            app_id text NOT NULL,
            type integer NOT NULL,
            price double precision NOT NULL,
            gem integer NOT NULL CHECK (gem > 0),
            product_id text NOT NULL
        );
        CREATE TABLE recharges (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            account_id bigint NOT NULL REFERENCES accounts (id),
            pack_id integer NOT NULL REFERENCES packs (id),
            gem_added integer NOT NULL,
            reported boolean NOT NULL DEFAULT false,
            created_at timestamptz NOT NULL DEFAULT now()
        );
        CREATE INDEX recharges_unreported ON recharges (account_id, id) WHERE NOT reported;
        CREATE TABLE orders (
            order_id text PRIMARY KEY,
            account_id bigint NOT NULL REFERENCES accounts (id),
            pack_id integer NOT NULL REFERENCES packs (id),
            created_at timestamptz NOT NULL DEFAULT now()
        );
        """;

    /// <summary>Brings the database to the current version; refuses one written by a newer service.</summary>
    /// <exception cref="InvalidDataException">The database was written by a newer service.</exception>
    public static void Ensure(NpgsqlConnection connection, IReadOnlyList<GemPack> seedPacks)
    {
        using var transaction = connection.BeginTransaction();
        Execute(connection, $"SELECT pg_advisory_xact_lock({SchemaLockKey});");
        var version = ReadVersion(connection);
        if (version > Version)
        {
            throw new InvalidDataException(
                $"The database was written by a newer service (schema version {version}, this service knows {Version}).");
        }

        if (version == 0)
        {
            Execute(connection, CreateTables);
            Execute(connection, $"INSERT INTO schema_version (version) VALUES ({Version});");
            SeedPacks(connection, seedPacks);
        }

        transaction.Commit();
    }

    private static int ReadVersion(NpgsqlConnection connection)
    {
        using var exists = new NpgsqlCommand("SELECT to_regclass('schema_version') IS NOT NULL;", connection);
        if (!(bool)exists.ExecuteScalar()!) return 0;
        using var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version;", connection);
        return (int)read.ExecuteScalar()!;
    }

    private static void SeedPacks(NpgsqlConnection connection, IReadOnlyList<GemPack> packs)
    {
        using var insert = new NpgsqlCommand(
            "INSERT INTO packs (id, app_id, type, price, gem, product_id) VALUES ($1, $2, $3, $4, $5, $6);", connection);
        foreach (var pack in packs)
        {
            insert.Parameters.Clear();
            insert.Parameters.Add(new() { Value = pack.Id });
            insert.Parameters.Add(new() { Value = pack.AppId });
            insert.Parameters.Add(new() { Value = pack.Type });
            insert.Parameters.Add(new() { Value = pack.Price });
            insert.Parameters.Add(new() { Value = pack.Gem });
            insert.Parameters.Add(new() { Value = pack.ProductId });
            insert.ExecuteNonQuery();
        }
    }

    private static void Execute(NpgsqlConnection connection, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
