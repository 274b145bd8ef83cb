/*
 * Checks what FilePreferenceStore carries from one store object to the next through the file. Most
 * tests write with one store, call Save or Dispose, and open a second store on the same folder,
 * which can know the values only from disk. The others look at the file itself, at a leftover temp
 * file and at the file names the constructor refuses.
 */
using System.Text;
using System.Text.Json;
using Wingstep.Engine.Storage;

namespace Wingstep.Engine.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempDirectory _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Saved_values_round_trip_through_the_folder()
    {
        using (var store = new FilePreferenceStore(_folder.Path))
        {
            store.SetInt("HIGHSCORE", 125);
            store.SetInt("TAMLO_COINS", int.MinValue);
            store.SetInt("HeartNum", int.MaxValue);
            // Digits stored as text must come back as text; the number would not fit an Int32
            // anyway.
            store.SetString("TAMLO_NEXT_DAILY_REWARD_TIME", "-8584628394857263412");
            store.SetString("EMPTY", "");
            store.Save();
        }

        var reopened = new FilePreferenceStore(_folder.Path);

        Assert.Equal(125, reopened.GetInt("HIGHSCORE"));
        Assert.Equal(int.MinValue, reopened.GetInt("TAMLO_COINS"));
        Assert.Equal(int.MaxValue, reopened.GetInt("HeartNum"));
        Assert.Equal("-8584628394857263412", reopened.GetString("TAMLO_NEXT_DAILY_REWARD_TIME"));
        Assert.True(reopened.HasKey("EMPTY"));
        Assert.Equal(5, reopened.Count);
        // Loading five entries is not a change, so a freshly opened store has nothing to save.
        Assert.False(reopened.IsDirty);
    }

    /// <summary>
    /// Quotes, backslashes and control characters need escaping in JSON, and the emoji take
    /// surrogate pairs. Key and text both have to survive.
    /// </summary>
    [Theory]
    [InlineData("金币", "宝石不足，请充值")]
    [InlineData("emoji", "👍🏽 and 🐉")]
    [InlineData("quote \" < > & + ' \\", "line\nbreak\ttab\u0001control")]
    [InlineData("ÆØÅ", "Ελληνικά · עברית · العربية")]
    public void Any_unicode_key_and_text_round_trip(string key, string text)
    {
        using (var store = new FilePreferenceStore(_folder.Path))
        {
            store.SetString(key, text);
        }

        Assert.Equal(text, new FilePreferenceStore(_folder.Path).GetString(key, "missing"));
    }

    [Fact]
    public void File_is_a_json_object_with_chinese_left_readable()
    {
        using (var store = new FilePreferenceStore(_folder.Path))
        {
            store.SetString("TIP", "服务器通信中");
            store.SetInt("HIGHSCORE", 3);
        }

        var text = File.ReadAllText(_folder.File(FilePreferenceStore.DefaultFileName), Encoding.UTF8);
        Assert.Contains("服务器通信中", text);
        using var json = JsonDocument.Parse(text);
        Assert.Equal(3, json.RootElement.GetProperty("HIGHSCORE").GetInt32());
    }

    [Fact]
    public void Disposing_writes_unsaved_changes()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("MutePreference", 1);
        // Setting a value changes memory only, so the file found later comes from Dispose.
        Assert.False(File.Exists(store.FilePath));

        store.Dispose();

        Assert.Equal(1, new FilePreferenceStore(_folder.Path).GetInt("MutePreference"));
    }

    [Fact]
    public void Unsaved_changes_are_lost_without_save_or_dispose()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("A", 1);
        store.Save();
        // The first store now holds 2 in memory while the file still says 1.
        store.SetInt("A", 2);

        Assert.Equal(1, new FilePreferenceStore(_folder.Path).GetInt("A"));
    }

    [Fact]
    public void Leftover_temp_file_of_an_interrupted_save_is_ignored_and_removed()
    {
        using (var store = new FilePreferenceStore(_folder.Path))
        {
            store.SetInt("A", 1);
        }
        var temp = _folder.File(FilePreferenceStore.DefaultFileName + ".tmp");
        // The temp file disagrees with the real one, 9 against 1, so reading it by mistake would
        // show.
        File.WriteAllText(temp, "{\"A\": 9, \"B\"");

        var reopened = new FilePreferenceStore(_folder.Path);

        Assert.Equal(1, reopened.GetInt("A"));
        Assert.False(File.Exists(temp));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../escape.json")]
    [InlineData("sub/prefs.json")]
    public void File_name_must_be_a_plain_name(string fileName)
    {
        // Assert.Throws accepts only this exact type, so a derived exception such as
        // ArgumentNullException would fail the test.
        Assert.Throws<ArgumentException>(() => new FilePreferenceStore(_folder.Path, fileName));
    }
}
