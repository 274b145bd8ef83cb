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
        var options = Read("--db", "/tmp/x.db", "--encoding", "AES", "--sandbox", "true",
            "--aes-key", "0123456789abcdef", "--aes-iv", "fedcba9876543210");

        Assert.Equal(("/tmp/x.db", WireMode.Aes, true), (options.DatabasePath, options.Encoding, options.Sandbox));
        Assert.Equal(("0123456789abcdef", "fedcba9876543210"), (options.Keys.AesKey, options.Keys.AesIV));
    }

    [Theory]
    [InlineData("--encoding must be plain or aes", "--encoding", "gzip")]
    [InlineData("--sandbox must be true or false", "--sandbox", "yes")]
    [InlineData("IV must be 16 bytes", "--aes-iv", "short")]
    [InlineData("key is empty", "--aes-key", "")]
    [InlineData("database path is empty", "--db", " ")]
    public void A_value_that_cannot_work_is_refused_with_a_message(string expected, params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => Read(args));
        Assert.Contains(expected, error.Message);
    }
}
