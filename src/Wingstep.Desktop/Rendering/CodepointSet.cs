namespace Wingstep.Desktop.Rendering;

/// <summary>
/// A font's codepoints, kept in ascending order, as a sorted array: a set type over integers is generic code the
/// precompiled build lacks, so it would be compiled at run time while the first frame is drawn. Fonts hold a few
/// hundred codepoints at most, so inserting into the array costs nothing to speak of.
/// </summary>
internal sealed class CodepointSet
{
    private int[] _codepoints = new int[128];

    public int Count { get; private set; }

    /// <summary>Adds the codepoint; false when it was already in the set.</summary>
    public bool Add(int codepoint)
    {
        var at = IndexAtOrAfter(codepoint);
        if (at < Count && _codepoints[at] == codepoint) return false;
        if (Count == _codepoints.Length)
        {
            var bigger = new int[_codepoints.Length * 2];
            Array.Copy(_codepoints, bigger, Count);
            _codepoints = bigger;
        }
        Array.Copy(_codepoints, at, _codepoints, at + 1, Count - at);
        _codepoints[at] = codepoint;
        Count++;
        return true;
    }

    /// <summary>The codepoints in ascending order, then <paramref name="extra"/> ones as given.</summary>
    public int[] ToArray(params ReadOnlySpan<int> extra)
    {
        var all = new int[Count + extra.Length];
        Array.Copy(_codepoints, all, Count);
        for (var i = 0; i < extra.Length; i++) all[Count + i] = extra[i];
        return all;
    }

    // Written out rather than Array.BinarySearch, whose generic code would be compiled at run time too.
    private int IndexAtOrAfter(int codepoint)
    {
        var low = 0;
        var high = Count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (_codepoints[middle] < codepoint) low = middle + 1;
            else high = middle;
        }
        return low;
    }
}
