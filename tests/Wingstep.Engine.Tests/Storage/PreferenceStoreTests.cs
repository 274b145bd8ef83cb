/*
 * Runs the same expectations against both stores, so that code using one can be given the other.
 * Kinds supplies a name to each theory, and Create turns that name into a store, the file store
 * living in the test's own temp folder.
 */
using Wingstep.Engine.Storage;

namespace Wingstep.Engine.Tests.Storage;

/// <summary>What every store does the same, in memory or on disk.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDirectory _folder = new();

    /// <summary>
    /// Create treats every name but "memory" as the file store, so a new kind needs a branch there
    /// too.
    /// </summary>
    public static TheoryData<string> Kinds => ["memory", "file"];

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_come_back_by_kind_and_the_other_kind_reads_as_default(string kind)
    {
        var store = Create(kind);
        store.SetInt("HIGHSCORE", 42);
        store.SetString("NAME", "Ann");

        Assert.Equal(42, store.GetInt("HIGHSCORE"));
        Assert.Equal("Ann", store.GetString("NAME"));
        // A value of the other kind counts as missing: the caller's fallback comes back, with no
        // conversion and no exception.
        Assert.Equal(7, store.GetInt("NAME", 7));
        Assert.Equal("none", store.GetString("HIGHSCORE", "none"));
        Assert.Equal(-1, store.GetInt("MISSING", -1));
        Assert.True(store.HasKey("NAME"));
        Assert.False(store.HasKey("MISSING"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Setting_a_key_to_the_other_kind_replaces_it(string kind)
    {
        var store = Create(kind);
        store.SetInt("K", 1);
        store.SetString("K", "one");

        Assert.Equal("one", store.GetString("K"));
        // A key holds one value whatever its kind, so the earlier 1 is gone.
        Assert.Equal(0, store.GetInt("K"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Dirty_flag_follows_real_changes_only(string kind)
    {
        var store = Create(kind);
        Assert.False(store.IsDirty);

        store.SetInt("A", 1);
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);

        store.SetInt("A", 1);
        store.DeleteKey("MISSING");
        Assert.False(store.IsDirty);

        store.DeleteKey("A");
        Assert.True(store.IsDirty);
        store.Save();
        // A was deleted above, so the store is already empty and clearing it changes nothing.
        store.DeleteAll();
        Assert.False(store.IsDirty);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Lone_surrogate_is_refused_and_nothing_is_stored(string kind)
    {
        var store = Create(kind);

        // A lone surrogate has no valid UTF-8 form. The memory store refuses it as well, and
        // before anything is stored, so the dirty flag stays down.
        Assert.Throws<ArgumentException>(() => store.SetString("NAME", "bad\uD800"));
        Assert.Throws<ArgumentException>(() => store.SetInt("\uDC00", 1));

        Assert.False(store.HasKey("NAME"));
        Assert.False(store.IsDirty);
    }

    private MemoryPreferenceStore Create(string kind) =>
        kind == "memory" ? new MemoryPreferenceStore() : new FilePreferenceStore(_folder.Path);
}
