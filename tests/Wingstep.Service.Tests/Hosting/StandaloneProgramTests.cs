using System.Diagnostics;

namespace Wingstep.Service.Tests.Hosting;

public sealed class StandaloneProgramTests
{
    [Fact]
    public async Task A_database_server_that_cannot_be_reached_stops_the_start_with_exit_2_and_never_prints_the_password()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Wingstep.Service.dll"), "--urls", "http://127.0.0.1:0",
                     "--db", "postgres://pilot:hunter2-secret@127.0.0.1:1/wingstep",
                 })
            start.ArgumentList.Add(argument);
        using var service = Process.Start(start)!;

        var output = await service.StandardOutput.ReadToEndAsync() + await service.StandardError.ReadToEndAsync();
        await service.WaitForExitAsync();

        Assert.Equal(2, service.ExitCode);
        Assert.Contains("wingstep-service: Cannot use the PostgreSQL database wingstep on 127.0.0.1:1 as pilot", output);
        Assert.DoesNotContain("hunter2", output);
    }
}
