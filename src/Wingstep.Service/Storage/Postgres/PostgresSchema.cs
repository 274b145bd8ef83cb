using Npgsql;

namespace Wingstep.Service.Storage.Postgres;

/// <summary>
/// Creates the tables of a new database, brings an older one up to date and refuses a newer one. Nodes
/// starting at once take turns on an advisory lock, so only the first changes anything.
/// </summary>
internal static class PostgresSchema
{
    /// <summary>
    /// 1: the tables. 2: the batch function. 3: the login batch function. 4: the payment form tokens used. 5: the
    /// balance change function, and logins set-based.
    /// </summary>
    public const int Version = 5;

    /// <summary>Any fixed number: the key of the advisory lock nodes hold while they check the schema.</summary>
    private const long SchemaLockKey = 0x57_49_4E_47_53_54_45_50;

    /// <summary>
    /// Runs only on version 0, so nothing here says IF NOT EXISTS: a table already there makes the
    /// step fail. The sequence comes before accounts, whose id default draws from it; recharges and
    /// orders come after the accounts and packs they refer to. OWNED BY makes dropping the table
    /// drop the sequence too. The partial index holds just the unreported rows, by account and then
    /// id, which is how operation 3 of the batch function looks for the oldest one.
    /// </summary>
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

    private const string CreateUsedFormTokens = """
        CREATE TABLE used_form_tokens (
            token_hash bytea PRIMARY KEY,
            expires_at timestamptz NOT NULL
        );
        CREATE INDEX used_form_tokens_expiry ON used_form_tokens (expires_at);
        """;

    /// <summary>
    /// Runs a node's batch of requests (<see cref="BatchOperation"/>) in one statement, one after the other in
    /// array order, one result row per request (<see cref="BatchResult"/>). Each statement inside sees the
    /// changes of the ones before it and what other transactions committed before it began.
    /// </summary>
    private const string CreateBatchFunction = """
        CREATE FUNCTION account_batch(operations smallint[], account_ids bigint[], tokens bytea[], numbers integer[],
                                      texts text[])
        RETURNS TABLE (slot integer, outcome smallint, ref_id bigint, amount integer, balance integer)
        LANGUAGE plpgsql AS $$
        DECLARE
            account bigint;
            number integer;
        BEGIN
            FOR i IN 1 .. cardinality(operations) LOOP
                slot := i; outcome := 0; ref_id := NULL; amount := NULL; balance := NULL;
                account := account_ids[i];
                number := numbers[i];
                CASE operations[i]
                WHEN 1 THEN
                    UPDATE accounts a SET gem = a.gem + number
                    WHERE a.id = account AND a.token_hash = tokens[i] AND a.gem::bigint + number BETWEEN 0 AND 2147483647
                    RETURNING a.gem INTO balance;
                    IF FOUND THEN
                        outcome := 1;
                    ELSE
                        -- Refused, or not signed in. Locked, the balance read is the one that decides and is
                        -- reported: a change committed elsewhere after the update looked is not missed.
                        SELECT a.gem INTO balance FROM accounts a
                        WHERE a.id = account AND a.token_hash = tokens[i] FOR UPDATE;
                        IF FOUND THEN
                            IF balance::bigint + number BETWEEN 0 AND 2147483647 THEN
                                UPDATE accounts a SET gem = a.gem + number WHERE a.id = account RETURNING a.gem INTO balance;
                                outcome := 1;
                            ELSE
                                outcome := 2;
                            END IF;
                        END IF;
                    END IF;
                WHEN 2 THEN
                    SELECT p.gem INTO amount FROM packs p WHERE p.id = number;
                    IF FOUND THEN
                        UPDATE accounts a SET gem = a.gem + amount
                        WHERE a.id = account AND a.gem <= 2147483647 - amount
                        RETURNING a.gem INTO balance;
                        IF FOUND THEN
                            INSERT INTO recharges (account_id, pack_id, gem_added) VALUES (account, number, amount)
                            RETURNING recharges.id INTO ref_id;
                            outcome := 1;
                        END IF;
                    END IF;
                WHEN 3 THEN
                    SELECT a.gem INTO balance FROM accounts a WHERE a.id = account AND a.token_hash = tokens[i];
                    IF FOUND THEN
                        outcome := 2;
                        -- SKIP LOCKED: a heartbeat on another node taking the same row at this moment makes this
                        -- one pass it, so a recharge is reported by exactly one of them.
                        UPDATE recharges r SET reported = true
                        WHERE r.id = (SELECT q.id FROM recharges q WHERE q.account_id = account AND NOT q.reported
                                      ORDER BY q.id LIMIT 1 FOR UPDATE SKIP LOCKED)
                        RETURNING r.id, r.gem_added INTO ref_id, amount;
                        IF FOUND THEN outcome := 1; END IF;
                    END IF;
                WHEN 4 THEN
                    INSERT INTO orders (order_id, account_id, pack_id)
                    SELECT texts[i], account, p.id FROM packs p WHERE p.id = number
                    RETURNING orders.pack_id INTO amount;
                    IF FOUND THEN outcome := 1; END IF;
                END CASE;
                RETURN NEXT;
            END LOOP;
        END
        $$;
        """;

    /// <summary>
    /// Runs a node's batch of balance changes (<see cref="BatchOperation.ChangeBalance"/>), one result row per
    /// request as <see cref="CreateBatchFunction"/> gives them, with the arrays sorted by account. One statement
    /// makes the first change of each account that fits; only the rest (refused, not signed in, or an account's
    /// later changes) go one by one after it, in array order, so one account's changes keep their order. The
    /// planner is held to index lookups in array order, so the rows are locked in id order as every batch locks
    /// them.
    /// </summary>
    private const string CreateChangeFunction = """
        CREATE FUNCTION change_batch(account_ids bigint[], tokens bytea[], numbers integer[])
        RETURNS TABLE (slot integer, outcome smallint, balance integer)
        LANGUAGE plpgsql SET enable_hashjoin = off SET enable_mergejoin = off SET enable_seqscan = off AS $$
        DECLARE
            changed integer[];
            balances integer[];
        BEGIN
            WITH first AS (
                SELECT DISTINCT ON (r.account) r.account, r.token, r.number, r.i::integer AS i
                FROM unnest(account_ids, tokens, numbers) WITH ORDINALITY AS r (account, token, number, i)
                ORDER BY r.account, r.i),
            done AS (
                UPDATE accounts a SET gem = a.gem + f.number FROM first f
                WHERE a.id = f.account AND a.token_hash = f.token AND a.gem::bigint + f.number BETWEEN 0 AND 2147483647
                RETURNING f.i, a.gem)
            SELECT array_agg(d.i), array_agg(d.gem) INTO changed, balances FROM done d;
            RETURN QUERY SELECT c.i, 1::smallint, c.gem FROM unnest(changed, balances) AS c (i, gem);
            FOR k IN 1 .. cardinality(account_ids) LOOP
                CONTINUE WHEN k = ANY (changed);
                slot := k; outcome := 0; balance := NULL;
                -- Locked, the balance read is the one that decides and is reported: a change committed
                -- elsewhere after the statement above looked is not missed.
                SELECT a.gem INTO balance FROM accounts a WHERE a.id = account_ids[k] AND a.token_hash = tokens[k] FOR UPDATE;
                IF FOUND THEN
                    IF balance::bigint + numbers[k] BETWEEN 0 AND 2147483647 THEN
                        UPDATE accounts a SET gem = a.gem + numbers[k] WHERE a.id = account_ids[k] RETURNING a.gem INTO balance;
                        outcome := 1;
                    ELSE
                        outcome := 2;
                    END IF;
                END IF;
                RETURN NEXT;
            END LOOP;
        END
        $$;
        """;

    /// <summary>
    /// Runs a node's batch of logins (<see cref="LoginItem"/>), one result row per login (<see cref="LoginRow"/>).
    /// One statement gives every account that exists its new token, locking them in id order as the other batch
    /// functions do, so none of them wait on each other in a circle; a device twice in the batch keeps the token
    /// of its last login. A device with no account gets one after that, in array order, and when another
    /// transaction makes it at the same moment the unique key turns this insert into the update.
    /// </summary>
    private const string CreateLoginFunction = """
        CREATE OR REPLACE FUNCTION login_batch(app_ids text[], device_ids text[], tokens bytea[])
        RETURNS TABLE (slot integer, account bigint, label text, balance integer, created boolean)
        LANGUAGE plpgsql SET enable_hashjoin = off SET enable_mergejoin = off SET enable_seqscan = off AS $$
        DECLARE
            slots integer[];
            ids bigint[];
            labels text[];
            balances integer[];
        BEGIN
            WITH known AS (
                SELECT a.id, (array_agg(d.token ORDER BY d.i DESC))[1] AS token, array_agg(d.i::integer) AS slots
                FROM unnest(app_ids, device_ids, tokens) WITH ORDINALITY AS d (app_id, device_id, token, i)
                JOIN accounts a ON a.app_id = d.app_id AND a.device_id = d.device_id
                GROUP BY a.id ORDER BY a.id),
            done AS (
                UPDATE accounts a SET token_hash = f.token FROM known f WHERE a.id = f.id
                RETURNING f.slots, a.id, a.nickname, a.gem),
            each_slot AS (SELECT unnest(d.slots) AS i, d.id, d.nickname, d.gem FROM done d)
            SELECT array_agg(e.i), array_agg(e.id), array_agg(e.nickname), array_agg(e.gem)
            INTO slots, ids, labels, balances FROM each_slot e;
            RETURN QUERY SELECT r.i, r.id, r.nickname, r.gem, false FROM unnest(slots, ids, labels, balances) AS r (i, id, nickname, gem);
            FOR k IN 1 .. cardinality(device_ids) LOOP
                CONTINUE WHEN k = ANY (slots);
                slot := k;
                UPDATE accounts a SET token_hash = tokens[k]
                WHERE a.app_id = app_ids[k] AND a.device_id = device_ids[k]
                RETURNING a.id, a.nickname, a.gem INTO account, label, balance;
                created := NOT FOUND;
                IF created THEN
                    INSERT INTO accounts AS a (id, app_id, device_id, nickname, token_hash)
                    SELECT n.id, app_ids[k], device_ids[k], 'Pilot' || n.id, tokens[k]
                    FROM (SELECT nextval('account_ids') AS id) n
                    ON CONFLICT (app_id, device_id) DO UPDATE SET token_hash = EXCLUDED.token_hash
                    -- xmax is 0 on a row this statement inserted, and set on one it updated.
                    RETURNING a.id, a.nickname, a.gem, a.xmax = 0 INTO account, label, balance, created;
                END IF;
                RETURN NEXT;
            END LOOP;
        END
        $$;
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
            Execute(connection, "INSERT INTO schema_version (version) VALUES (1);");
            SeedPacks(connection, seedPacks);
        }

        if (version < 2) Execute(connection, CreateBatchFunction);
        if (version < 4) Execute(connection, CreateUsedFormTokens);
        if (version < 5)
        {
            Execute(connection, CreateChangeFunction);
            Execute(connection, CreateLoginFunction);
        }
        if (version < Version) Execute(connection, $"UPDATE schema_version SET version = {Version};");

        transaction.Commit();
    }

    private static int ReadVersion(NpgsqlConnection connection)
    {
        // to_regclass gives NULL for an unknown name. Selecting from a missing table would raise
        // an error instead, and PostgreSQL then refuses every later command in the transaction.
        using var exists = new NpgsqlCommand("SELECT to_regclass('schema_version') IS NOT NULL;", connection);
        if (!(bool)exists.ExecuteScalar()!) return 0;
        // MAX over no rows is NULL, which COALESCE turns into 0. Both are integer, so the cast to
        // int holds.
        using var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version;", connection);
        return (int)read.ExecuteScalar()!;
    }

    /// <summary>
    /// Packs keep the ids they come with, so a duplicate id breaks the primary key and undoes the
    /// whole setup.
    /// </summary>
    private static void SeedPacks(NpgsqlConnection connection, IReadOnlyList<GemPack> packs)
    {
        // The placeholders are positional, so the unnamed parameters below must be added in column
        // order.
        using var insert = new NpgsqlCommand(
            "INSERT INTO packs (id, app_id, type, price, gem, product_id) VALUES ($1, $2, $3, $4, $5, $6);", connection);
        foreach (var pack in packs)
        {
            // The command is reused: without this, the second pack would bring 12 parameters for 6
            // placeholders.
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

    /// <summary>
    /// Sets no transaction on the command, as Npgsql runs it in the one open on the connection. The
    /// text takes no parameters; callers pass literals and constants of this class.
    /// </summary>
    private static void Execute(NpgsqlConnection connection, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
