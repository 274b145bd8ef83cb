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
            "--login-limit", "30", "--drain-seconds", "5", "--grace-seconds", "20");

        Assert.Equal(("postgres://svc:pw@db/game", WireMode.Aes, true), (options.DatabasePath, options.Encoding, options.Sandbox));
        Assert.Equal(("0123456789abcdef", "fedcba9876543210"), (options.Keys.AesKey, options.Keys.AesIV));
        Assert.Equal(("0123456789abcdef-shared", 30), (options.PaymentSecret, options.LoginsPerMinute));
        Assert.Equal((TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(20)), (options.ShutdownDrain, options.ShutdownGrace));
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
    [InlineData("--drain-seconds must be a whole number", "--drain-seconds", "-1")]
    [InlineData("--grace-seconds must be a whole number", "--grace-seconds", "soon")]
    public void A_value_that_cannot_work_is_refused_with_a_message(string expected, params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => Read(args));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void The_log_format_is_text_or_json()
    {
        static bool JsonLogs(params string[] args) =>
            StandaloneOptions.JsonLogs(new ConfigurationBuilder().AddCommandLine(args, StandaloneOptions.SwitchMappings).Build());

        Assert.Equal((false, false, true), (JsonLogs(), JsonLogs("--log-format", "text"), JsonLogs("--log-format", "JSON")));
        Assert.Contains("--log-format must be text or json", Assert.Throws<ArgumentException>(() => JsonLogs("--log-format", "xml")).Message);
    }
}
