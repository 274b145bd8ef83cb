using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Wingstep.Service.Storage.Sqlite;
using Wingstep.Service.Tests.Support;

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

    [Fact]
    public async Task A_damaged_database_stops_the_start_with_one_line_and_exit_2()
    {
        using var folder = new TempFolder();
        var path = folder.File("service.db");
        await using (SqliteGameStore.Open(path, "540000")) { }
        await using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            await using var drop = connection.CreateCommand();
            drop.CommandText = "PRAGMA foreign_keys = OFF; DROP TABLE accounts;";
            drop.ExecuteNonQuery();
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Wingstep.Service.dll"), "--urls", "http://127.0.0.1:0", "--db", path })
            start.ArgumentList.Add(argument);
        using var service = Process.Start(start)!;
        var output = await service.StandardOutput.ReadToEndAsync() + await service.StandardError.ReadToEndAsync();
        await service.WaitForExitAsync();

        Assert.Equal(2, service.ExitCode);
        Assert.Equal($"wingstep-service: Cannot open the database \"{path}\": The database is damaged: it has schema version 4 but lacks the table(s) accounts.",
            output.TrimEnd());
    }
}
