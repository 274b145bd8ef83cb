using System.Text;

namespace Wingstep.Service.Wire;

/// <summary>
/// Splits a request body into its key=value pairs, on its UTF-8 bytes. Nothing is form-decoded: the client
/// writes every value as it stands, and the Base64 of <c>encryptdata</c> carries "+", "/" and "=" that a form
/// decoder would turn into spaces or split on. Every pair must be well formed and no key may come twice,
/// whether the protocol reads it or not.
/// </summary>
public static class FormPairs
{
    // Keys up to this many are compared with each other in place; a body with more is odd enough to pay for a set.
    private const int ComparedKeys = 32;

    public static RequestPairs Parse(ReadOnlySpan<byte> body)
    {
        var pairs = new RequestPairs();
        if (body.IsEmpty) return pairs;

        Span<Range> keys = stackalloc Range[ComparedKeys];
        HashSet<string>? manyKeys = null;
        var count = 0;
        var start = 0;
        while (true)
        {
            var ampersand = body[start..].IndexOf((byte)'&');
            var end = ampersand < 0 ? body.Length : start + ampersand;
            var pair = body[start..end];
            // Split at the first "=" only: Base64 padding ends in "=" too.
            var equals = pair.IndexOf((byte)'=');
            if (equals <= 0) throw new BadRequestException($"Malformed pair \"{Clip(pair)}\" in the request body.");
            var key = pair[..equals];
            if (count < ComparedKeys)
            {
                foreach (var earlier in keys[..count])
                {
                    if (key.SequenceEqual(body[earlier])) throw Twice(key);
                }
                keys[count] = start..(start + equals);
            }
            else
            {
                manyKeys ??= [.. Texts(body, keys)];
                if (!manyKeys.Add(Encoding.UTF8.GetString(key))) throw Twice(key);
            }
            count++;

            var value = (start + equals + 1)..end;
            if (key.SequenceEqual("appid"u8)) pairs = pairs with { AppId = value };
            else if (key.SequenceEqual("deviceid"u8)) pairs = pairs with { DeviceId = value };
            else if (key.SequenceEqual("token"u8)) pairs = pairs with { Token = value };
            else if (key.SequenceEqual("uuid"u8)) pairs = pairs with { Uuid = value };
            else if (key.SequenceEqual("encryptdata"u8)) pairs = pairs with { EncryptData = value };

            if (ampersand < 0) return pairs;
            start = end + 1;
        }
    }

    private static List<string> Texts(ReadOnlySpan<byte> body, ReadOnlySpan<Range> ranges)
    {
        var texts = new List<string>(ranges.Length);
        foreach (var range in ranges) texts.Add(Encoding.UTF8.GetString(body[range]));
        return texts;
    }

    private static BadRequestException Twice(ReadOnlySpan<byte> key) =>
        new($"The request body holds \"{Clip(key)}\" twice.");

    private static string Clip(ReadOnlySpan<byte> utf8)
    {
        var text = Encoding.UTF8.GetString(utf8);
        return text.Length <= 40 ? text : text[..40] + "...";
    }
}
