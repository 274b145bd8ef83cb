namespace Wingstep.Service.Wire;

/// <summary>
/// Splits a request body into its key=value pairs. Nothing is form-decoded: the client writes every value
/// as it stands, and the Base64 of <c>encryptdata</c> carries "+", "/" and "=" that a form decoder would
/// turn into spaces or split on.
/// </summary>
public static class FormPairs
{
    public static IReadOnlyDictionary<string, string> Parse(string body)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        if (body.Length == 0) return pairs;

        foreach (var pair in body.Split('&'))
        {
            // Split at the first "=" only: Base64 padding ends in "=" too.
            var equals = pair.IndexOf('=');
            if (equals <= 0) throw new BadRequestException($"Malformed pair \"{Clip(pair)}\" in the request body.");
            var key = pair[..equals];
            if (!pairs.TryAdd(key, pair[(equals + 1)..]))
                throw new BadRequestException($"The request body holds \"{Clip(key)}\" twice.");
        }

        return pairs;
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
