/*
 * Opens a FilePreferenceStore on files damaged by hand, or blocks its write, then checks the
 * values, the files left in the folder and the log. xUnit builds a new instance of the class for
 * each test, so a test has its own temporary folder and its own log sink, which collects lines
 * from the constructor until Dispose. A test puts its bytes at FilePath before it creates the
 * store. Several then open a second store on the same folder, to see what truly reached the disk
 * and that the second opening logs nothing more.
 */
using System.Text;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Storage;

namespace Wingstep.Engine.Tests.Storage;

/// <summary>Damaged files and failed writes, each of which must log exactly one line.</summary>
public sealed class FilePreferenceStoreRecoveryTests : IDisposable
{
    private readonly TempDirectory _folder = new();
    private readonly CaptureLogSink _log = new();
    private readonly LogCapture _capture;

    /// <summary>
    /// Capture starts before the test body, so lines logged while a store is being opened are
    /// counted too.
    /// </summary>
    public FilePreferenceStoreRecoveryTests() => _capture = Log.Capture(_log);

    private string FilePath => _folder.File(FilePreferenceStore.DefaultFileName);

    public void Dispose()
    {
        // The capture ends first, so a folder that cannot be deleted does not leave the log going
        // to this sink.
        _capture.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("{\"HIGHSCORE\": 12, \"TAMLO_CO")]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("[1, 2]")]
    [InlineData("12")]
    public void Unreadable_file_is_kept_aside_and_the_store_starts_from_defaults(string content)
    {
        // GetBytes adds no byte order mark, so the empty case makes a file of zero bytes.
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(FilePath, bytes);

        var store = new FilePreferenceStore(_folder.Path);

        Assert.Equal(0, store.Count);
        // The first case holds a complete HIGHSCORE of 12 before the cut, and still 0 comes back:
        // nothing is salvaged from a file that does not parse as a whole.
        Assert.Equal(0, store.GetInt("HIGHSCORE"));
        Assert.False(File.Exists(FilePath));
        Assert.Equal(bytes, File.ReadAllBytes(store.CorruptPath));
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // Only the text around the parentheses is compared, because the reason inside them depends
        // on the damage.
        Assert.StartsWith($"Preferences file '{FilePath}' is unreadable (", warning.Text);
        Assert.EndsWith($"); kept as '{FilePath}.corrupt', starting from defaults.", warning.Text);
    }

    // One value no key can hold goes alone: the others keep theirs and the file is written again without it.
    [Theory]
    [InlineData("\"HIGHSCORE\": 1.5", "'HIGHSCORE' holds 1.5, neither a 32-bit integer nor a text")]
    [InlineData("\"HIGHSCORE\": 99999999999", "'HIGHSCORE' holds 99999999999, neither a 32-bit integer nor a text")]
    [InlineData("\"HIGHSCORE\": true", "'HIGHSCORE' holds true, neither a 32-bit integer nor a text")]
    [InlineData("\"HIGHSCORE\": null", "'HIGHSCORE' holds null, neither a 32-bit integer nor a text")]
    [InlineData("\"HIGHSCORE\": {\"nested\": 1}", "'HIGHSCORE' holds {\"nested\": 1}, neither a 32-bit integer nor a text")]
    [InlineData("\"HIGHSCORE\": \"half \\uD800 pair\"", "the text of 'HIGHSCORE' is not valid text")]
    [InlineData("\"\\uDC00\": 1", "a key is not valid text")]
    public void A_value_no_key_can_hold_is_dropped_alone_and_the_file_is_repaired(string bad, string reason)
    {
        // The bad entry stands between two good ones, so reading has to go on past it to find
        // NAME.
        File.WriteAllText(FilePath, "{\"HeartNum\": 3, " + bad + ", \"NAME\": \"Pip\"}");

        var store = new FilePreferenceStore(_folder.Path);

        Assert.Equal((2, 3, "Pip", 0), (store.Count, store.GetInt("HeartNum"), store.GetString("NAME"), store.GetInt("HIGHSCORE")));
        // Not dirty, though an entry was dropped: the repaired file has already been written,
        // without a call to Save.
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(store.CorruptPath));
        Assert.Equal(2, new FilePreferenceStore(_folder.Path).Count);
        // One line for both openings: the second store read the repaired file and had nothing to
        // report.
        var warning = Assert.Single(_log.Lines);
        Assert.Equal((LogLevel.Warning, $"Preferences file '{FilePath}': {reason}; its default is used."), (warning.Level, warning.Text));
    }

    [Fact]
    public void A_key_of_invalid_utf8_goes_alone()
    {
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it. The file is built from
        // bytes because encoding a string would never produce this pair.
        File.WriteAllBytes(FilePath, [.. "{\"A\":2,\""u8, 0xC3, 0x28, .. "\":1}"u8]);

        var store = new FilePreferenceStore(_folder.Path);

        Assert.Equal((1, 2), (store.Count, store.GetInt("A")));
        Assert.False(File.Exists(store.CorruptPath));
        Assert.Equal($"Preferences file '{FilePath}': a key is not valid text; its default is used.", Assert.Single(_log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void Store_recovered_from_a_damaged_file_saves_a_good_one_beside_the_kept_copy()
    {
        File.WriteAllText(FilePath, "{\"A\": ");
        // No Save is called: the store writes when disposed, so the block must end before the next
        // store reads the file.
        using (var store = new FilePreferenceStore(_folder.Path))
        {
            store.SetInt("A", 5);
        }

        Assert.Equal(5, new FilePreferenceStore(_folder.Path).GetInt("A"));
        Assert.Equal("{\"A\": ", File.ReadAllText(FilePath + ".corrupt"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Failed_write_leaves_the_old_file_intact_and_the_changes_pending()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("HIGHSCORE", 10);
        store.Save();
        var before = File.ReadAllBytes(FilePath);
        // A folder where the temp file goes: the write fails before anything reaches the real file.
        var temp = Directory.CreateDirectory(FilePath + ".tmp");

        store.SetInt("HIGHSCORE", 20);
        // The failed save must not throw; it shows only in the log and in IsDirty.
        store.Save();

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.True(store.IsDirty);
        var error = Assert.Single(_log.Texts(LogLevel.Error));
        Assert.StartsWith($"Could not save preferences to '{FilePath}': ", error);

        // This Delete removes only an empty folder, so it would throw if the failed save had left
        // something inside.
        temp.Delete();
        // No value is set again: the 20 still pending from the failed save is what gets written.
        store.Save();

        Assert.False(store.IsDirty);
        Assert.Equal(20, new FilePreferenceStore(_folder.Path).GetInt("HIGHSCORE"));
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_leaves_no_temp_file()
    {
        var store = new FilePreferenceStore(_folder.Path);
        // The long text makes the first file far larger than the second, so an overwrite in place
        // could leave its tail behind.
        store.SetString("LONG", new string('x', 100_000));
        store.Save();
        store.DeleteKey("LONG");
        store.SetInt("SHORT", 1);
        store.Save();

        Assert.Equal(["preferences.json"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        var reopened = new FilePreferenceStore(_folder.Path);
        Assert.False(reopened.HasKey("LONG"));
        Assert.Equal(1, reopened.GetInt("SHORT"));
        Assert.Empty(_log.Lines);
    }
}
