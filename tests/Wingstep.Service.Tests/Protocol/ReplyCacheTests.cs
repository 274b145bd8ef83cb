/*
 * Exercises the two-step use of ReplyCache: Find returns null and a hash for a text it does not
 * hold, and the caller hands that hash to Offer with the reply. A reply becomes findable only
 * after its text was offered twice.
 */
using System.Text;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Protocol;

public sealed class ReplyCacheTests
{
    [Fact]
    public void A_text_is_kept_only_once_it_comes_again_and_only_its_own_reply_is_found()
    {
        var cache = new ReplyCache();
        // Many more texts than slots, so texts share slots and replace one another.
        var texts = Enumerable.Range(0, 2000).Select(i => Encoding.UTF8.GetBytes($"{{\"code\":1,\"data\":{{\"gem\":{i}}}}}")).ToArray();
        foreach (var text in texts)
        {
            Assert.Null(cache.Find(text, out var hash));
            cache.Offer(text, hash, Reply(text));
            // Seen once: a one-off reply (a login's token) is not kept.
            Assert.Null(cache.Find(text, out hash));
            cache.Offer(text, hash, Reply(text));
            Assert.Equal(Reply(text), cache.Find(text, out _));
        }

        // By now later texts have displaced many earlier ones, so a miss is fine; only a reply
        // belonging to another text is an error.
        foreach (var text in texts)
        {
            if (cache.Find(text, out _) is { } found) Assert.Equal(Reply(text), found);
        }
    }

    [Fact]
    public void A_long_text_is_never_kept()
    {
        var cache = new ReplyCache();
        // One byte over the limit. Two offers would be enough for a short text, so the third Find
        // would expose a kept one.
        var text = new byte[ReplyCache.MaxJsonBytes + 1];
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(cache.Find(text, out var hash));
            cache.Offer(text, hash, [1]);
        }
    }

    /// <summary>
    /// Reversal gives different texts different replies, so a mix-up between texts sharing a slot
    /// shows.
    /// </summary>
    private static byte[] Reply(byte[] text) => [.. text.Reverse()];
}
