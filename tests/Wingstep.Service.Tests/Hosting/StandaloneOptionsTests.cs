using Microsoft.Extensions.Configuration;
using Wingstep.Service.Hosting;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Hosting;

public sealed class StandaloneOptionsTests
{
    private static ServiceOptions Read(params string[] args) =>
        StandaloneOptions.Read(new ConfigurationBuilder().AddCommandLine(args, StandaloneOptions.SwitchMappings).Build());

    [Fact]
    public void Without_arguments_it_is_a_plain_service_without_sandbox_on_the_default_file_and_game_keys()
    {
        var options = Read();

        Assert.Equal(StandaloneOptions.DefaultDatabase, options.DatabasePath);
        Assert.Equal(WireMode.Plain, options.Encoding);
        Assert.False(options.Sandbox);
        Assert.Equal(DeploymentSettings.Current.Keys.AesKey, options.Keys.AesKey);
        Assert.Equal(DeploymentSettings.Current.Keys.AesIV, options.Keys.AesIV);
    }

    [Fact]
    public void Every_option_is_read_from_its_switch()
    {
        var options = Read("--db", "postgres://svc:pw@db/game", "--encoding", "AES", "--sandbox", "true",
            "--aes-key", "0123456789abcdef", "--aes-iv", "fedcba9876543210", "--payment-secret", "0123456789abcdef-shared",
            "--login-limit", "30");

        Assert.Equal(("postgres://svc:pw@db/game", WireMode.Aes, true), (options.DatabasePath, options.Encoding, options.Sandbox));
        Assert.Equal(("0123456789abcdef", "fedcba9876543210"), (options.Keys.AesKey, options.Keys.AesIV));
        Assert.Equal(("0123456789abcdef-shared", 30), (options.PaymentSecret, options.LoginsPerMinute));
        Assert.DoesNotContain("pw", options.ToString());
        Assert.DoesNotContain("shared", options.ToString());
    }

    [Theory]
    [InlineData("--encoding must be plain or aes", "--encoding", "gzip")]
    [InlineData("--sandbox must be true or false", "--sandbox", "yes")]
    [InlineData("IV must be 16 bytes", "--aes-iv", "short")]
    [InlineData("key is empty", "--aes-key", "")]
    [InlineData("database path is empty", "--db", " ")]
    [InlineData("PostgreSQL address cannot be read", "--db", "postgres://")]
    [InlineData("payment secret must be at least 16", "--payment-secret", "short")]
    [InlineData("--login-limit must be a whole number", "--login-limit", "0")]
    [InlineData("--login-limit must be a whole number", "--login-limit", "many")]
    public void A_value_that_cannot_work_is_refused_with_a_message(string expected, params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => Read(args));
        Assert.Contains(expected, error.Message);
    }
}
