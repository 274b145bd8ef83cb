using Microsoft.Extensions.Configuration;
using Wingstep.Service.Hosting;
using Wingstep.Service.Storage;

namespace Wingstep.Service.Tests.Hosting;

/// <summary>The systemd unit and environment file in docs/ are what operators copy: they must start a service.</summary>
public sealed class ReleaseFilesTests
{
    [Fact]
    public void The_example_unit_and_environment_file_are_options_the_service_takes()
    {
        var docs = Path.Combine(RepositoryRoot(), "docs");
        var execStart = File.ReadLines(Path.Combine(docs, "wingstep-service.service")).Single(l => l.StartsWith("ExecStart="));
        var arguments = execStart.Split(' ').SkipWhile(a => !a.EndsWith("Wingstep.Service.dll")).Skip(1).ToArray();
        var environment = File.ReadLines(Path.Combine(docs, "wingstep-service.env.example"))
            .Where(l => l.StartsWith(StandaloneOptions.EnvironmentPrefix))
            .Select(l => l.Split('=', 2))
            .ToDictionary(p => p[0][StandaloneOptions.EnvironmentPrefix.Length..], p => (string?)p[1].Trim('"'));
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(environment)
            .AddCommandLine(arguments, StandaloneOptions.SwitchMappings)
            .Build();

        var options = StandaloneOptions.Read(configuration);

        Assert.True(StandaloneOptions.JsonLogs(configuration));
        Assert.Equal((true, false), (options.Metrics, options.Sandbox));
        Assert.Equal("PostgreSQL database wingstep on db1.internal:5432,db2.internal:5432 as wingstep",
            DatabaseTarget.Parse(options.DatabasePath).Description);
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Wingstep.slnx"))) return folder.FullName;
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }
}
