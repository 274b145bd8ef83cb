namespace Wingstep.Service.Wire;

/// <summary>
/// Encoded replies kept by their JSON text, so that a reply many callers get (the pack list, an empty heartbeat,
/// a refusal) is encoded once instead of once per request; a plain-mode reply costs a gzip stream each time.
/// A text is kept only when it comes again while its slot still remembers it, so one-off replies (a login's
/// token, most balances) are never kept. Safe on any thread: slots are replaced whole.
/// </summary>
public sealed class ReplyCache
{
    private const int SlotCount = 256;

    /// <summary>Longer texts are not worth the compare.</summary>
    public const int MaxJsonBytes = 4096;

    private readonly Entry?[] _entries = new Entry?[SlotCount];
    private readonly int[] _lastSeen = new int[SlotCount];

    /// <summary>The reply kept for this JSON text, or null; <paramref name="hash"/> goes to <see cref="Offer"/>.</summary>
    public byte[]? Find(ReadOnlySpan<byte> json, out int hash)
    {
        hash = Hash(json);
        return Volatile.Read(ref _entries[Slot(hash)]) is { } entry && entry.Hash == hash && json.SequenceEqual(entry.Json)
            ? entry.Reply
            : null;
    }

    /// <summary>Keeps the reply of a text that <see cref="Find"/> did not have, when its slot saw the same text last.</summary>
    public void Offer(ReadOnlySpan<byte> json, int hash, byte[] reply)
    {
        if (json.Length > MaxJsonBytes) return;
        var slot = Slot(hash);
        if (Interlocked.Exchange(ref _lastSeen[slot], hash) == hash) Volatile.Write(ref _entries[slot], new Entry(hash, json.ToArray(), reply));
    }

    private static int Hash(ReadOnlySpan<byte> json)
    {
        var hash = new HashCode();
        hash.AddBytes(json);
        return hash.ToHashCode();
    }

    private static int Slot(int hash) => (int)((uint)hash % SlotCount);

    private sealed record Entry(int Hash, byte[] Json, byte[] Reply);
}
