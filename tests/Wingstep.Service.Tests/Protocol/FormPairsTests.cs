/*
 * Puts odd form bodies through FormPairs.Parse and through a reference splitter kept in this
 * class, and requires the same outcome from both. ByteOutcome and TextOutcome each reduce a body
 * to one string, either the five known values joined by "|" or the refusal message, so one
 * equality check covers values and errors alike.
 */
using System.Text;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Protocol;

/// <summary>
/// The byte splitter against the text splitter it replaced, on bodies no client should send: the same values,
/// and the same refusal, first fault first.
/// </summary>
public sealed class FormPairsTests
{
    /// <summary>
    /// The order must match the array of ranges in ByteOutcome, because the joined string carries
    /// no key names.
    /// </summary>
    private static readonly string[] Read = ["appid", "deviceid", "token", "uuid", "encryptdata"];

    public static TheoryData<string> OddBodies()
    {
        // Forty distinct keys, k0 to k39. The bodies built on it repeat an early key, repeat the
        // last one or end in a broken pair, so a fault must be found however many good pairs
        // precede it.
        var manyKeys = string.Join('&', Enumerable.Range(0, 40).Select(i => $"k{i}=v"));
        return
        [
            "", "a", "=", "=1", "a=", "a=1", "a=1&", "&a=1", "a=1&&b=2", "a==1", "a=1=2&b=",
            "appid=540000&deviceid=d&encryptdata=ab+/cd==", "appid=&deviceid=", "appid=1&appid=1", "appid=1&Appid=2",
            "token=t&uuid=100001&uuid=100001", "encryptdata=x&os=2&plat=1&os=3", "金=1&金=2", "金币=%e9 +&appid=金",
            "deviceid=" + new string('d', 70) + "&" + new string('k', 45) + "=1&" + new string('k', 45) + "=2",
            "appid=1&" + new string('金', 50), "appid=1&" + new string('\u00e9', 39) + "😀" + "x",
            manyKeys, manyKeys + "&appid=1", manyKeys + "&k3=again", manyKeys + "&k39=again", manyKeys + "&broken",
            "a=1\r\n&b=2\0", " appid=1& appid=2",
        ];
    }

    [Theory]
    [MemberData(nameof(OddBodies))]
    public void Bytes_split_as_the_text_did(string body)
    {
        Assert.Equal(TextOutcome(body), ByteOutcome(body));
    }

    private static string ByteOutcome(string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        try
        {
            var pairs = FormPairs.Parse(bytes);
            Range?[] values = [pairs.AppId, pairs.DeviceId, pairs.Token, pairs.Uuid, pairs.EncryptData];
            // A null range is an absent key and prints "(none)", while "appid=" prints empty text,
            // so the two cases stay distinct.
            return string.Join('|', values.Select(v => v is { } range ? Encoding.UTF8.GetString(bytes[range]) : "(none)"));
        }
        catch (BadRequestException e)
        {
            return e.Message;
        }
    }

    /// <summary>The splitter of the body's text this service had before.</summary>
    private static string TextOutcome(string body)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        if (body.Length > 0)
        {
            // Pairs are judged left to right and the first fault returns, so "a=1&" fails on the
            // empty pair after the last "&".
            foreach (var pair in body.Split('&'))
            {
                var equals = pair.IndexOf('=', StringComparison.Ordinal);
                // Covers both a missing "=" (-1) and an empty key (0). Only the first "=" splits,
                // so "a==1" gives the value "=1".
                if (equals <= 0) return $"Malformed pair \"{Clip(pair)}\" in the request body.";
                var key = pair[..equals];
                if (!pairs.TryAdd(key, pair[(equals + 1)..])) return $"The request body holds \"{Clip(key)}\" twice.";
            }
        }

        return string.Join('|', Read.Select(key => pairs.GetValueOrDefault(key, "(none)")));
    }

    /// <summary>
    /// Counts UTF-16 units: 39 accented letters, an emoji and "x" make 42 units, and the cut at 40
    /// falls inside the emoji's surrogate pair.
    /// </summary>
    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
