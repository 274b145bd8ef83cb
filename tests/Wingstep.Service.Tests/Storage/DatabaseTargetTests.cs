using Wingstep.Service.Storage;

namespace Wingstep.Service.Tests.Storage;

public sealed class DatabaseTargetTests
{
    [Theory]
    [InlineData("wingstep-service.db", false, "SQLite file wingstep-service.db")]
    [InlineData("/var/lib/wingstep/host=a.db", false, "SQLite file /var/lib/wingstep/host=a.db")]
    [InlineData("postgres://pilot:pw%40x@db.example:6543/wingstep?sslmode=require", true,
        "PostgreSQL database wingstep on db.example:6543 as pilot")]
    [InlineData("postgresql://svc:pw%40x@db.example/wingstep", true, "PostgreSQL database wingstep on db.example as svc")]
    [InlineData("Host=10.0.0.5;Port=5432;Database=game;Username=svc;Password=pw@x", true,
        "PostgreSQL database game on 10.0.0.5 as svc")]
    [InlineData("Database=game; host=10.0.0.5; Password=pw@x", true, "PostgreSQL database game on 10.0.0.5")]
    public void The_text_names_a_file_or_a_server_described_without_its_password(string text, bool postgres,
        string description)
    {
        var target = DatabaseTarget.Parse(text);

        Assert.Equal((postgres, description), (target.IsPostgres, target.Description));
        Assert.DoesNotContain("pw@x", target.Description);
        if (postgres) Assert.Contains("pw@x", target.Location);
    }

    [Theory]
    [InlineData("postgres://")]
    [InlineData("postgres://db.example/wingstep?nosuchoption=1")]
    [InlineData("Host=db;Nonsense=1")]
    public void A_server_address_that_cannot_be_read_is_refused(string text) =>
        Assert.Throws<ArgumentException>(() => DatabaseTarget.Parse(text));
}
