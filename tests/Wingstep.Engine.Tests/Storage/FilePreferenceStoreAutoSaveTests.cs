using System.Text.Json;
using Wingstep.Engine.Storage;

namespace Wingstep.Engine.Tests.Storage;

/// <summary>The store writing on its own, on its worker thread, while the caller goes on changing values.</summary>
public sealed class FilePreferenceStoreAutoSaveTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempDirectory _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_change_reaches_the_file_without_a_save_and_a_burst_goes_out_whole()
    {
        using var store = new FilePreferenceStore(_folder.Path, autoSaveDelay: TimeSpan.FromMilliseconds(20));

        store.SetInt("TAMLO_COINS", 1);
        WaitFor(() => StoredInt("TAMLO_COINS") == 1);

        // Changes racing the worker's writes: the last one always ends on disk, none is dropped as saved.
        for (var coins = 2; coins <= 3000; coins++)
        {
            store.SetInt("TAMLO_COINS", coins);
            if (coins % 100 == 0) store.SetString("Last", coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        WaitFor(() => !store.IsDirty);
        Assert.Equal(3000, StoredInt("TAMLO_COINS"));
        using var json = JsonDocument.Parse(File.ReadAllBytes(store.FilePath));
        Assert.Equal("3000", json.RootElement.GetProperty("Last").GetString());
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Fact]
    public void Save_soon_writes_before_the_delay_is_over()
    {
        using var store = new FilePreferenceStore(_folder.Path, autoSaveDelay: TimeSpan.FromHours(1));
        store.SetInt("HIGHSCORE", 42);

        store.SaveSoon();

        WaitFor(() => StoredInt("HIGHSCORE") == 42);
    }

    [Fact]
    public void Disposing_saves_at_once_and_stops_the_worker()
    {
        var store = new FilePreferenceStore(_folder.Path, autoSaveDelay: TimeSpan.FromHours(1));
        store.SetInt("HIGHSCORE", 7);

        store.Dispose();
        Assert.Equal(7, StoredInt("HIGHSCORE"));

        // A late change (a handler running after the host let go) is not written behind anyone's back.
        store.SetInt("HIGHSCORE", 8);
        store.SaveSoon();
        Thread.Sleep(100);
        Assert.Equal(7, StoredInt("HIGHSCORE"));
    }

    // Read as plain JSON: opening a second store would clear the temp file under the worker's feet.
    private int StoredInt(string key)
    {
        var path = _folder.File(FilePreferenceStore.DefaultFileName);
        if (!File.Exists(path)) return -1;
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        return json.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : -1;
    }

    private static void WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "The store did not write within the patience of the test.");
            Thread.Sleep(5);
        }
    }
}
