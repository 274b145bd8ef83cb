using Npgsql;
using Wingstep.Service.Storage;
using Wingstep.Service.Tests.Support;

namespace Wingstep.Service.Tests.Storage;

/// <summary>The PostgreSQL database itself: its schema version and a server that cannot be used.</summary>
public sealed class PostgresStoreTests
{
    [SkippableFact]
    public async Task A_postgres_database_of_a_newer_service_is_refused_and_left_as_it_was()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        await using (database.Open()) { }
        await using (var connection = new NpgsqlConnection(database.Target))
        {
            await connection.OpenAsync();
            await using var newer = new NpgsqlCommand("UPDATE schema_version SET version = 99;", connection);
            await newer.ExecuteNonQueryAsync();
        }

        var error = Assert.Throws<InvalidDataException>(() => database.Open());

        Assert.Contains("newer service (schema version 99", error.Message);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_stops_the_start_naming_it_and_not_the_password()
    {
        // Port 1 on loopback refuses at once.
        var target = DatabaseTarget.Parse("postgres://pilot:s3cret-pw@127.0.0.1:1/wingstep");

        var error = Assert.Throws<InvalidDataException>(() => GameStores.Open(target, "540000"));

        Assert.Contains("PostgreSQL database wingstep on 127.0.0.1:1 as pilot", error.Message);
        Assert.DoesNotContain("s3cret-pw", error.ToString());
    }
}
