namespace NetCore;

/// <summary>
/// A request's wire form and what its log form is made of. The log form is built only when a line shows it:
/// the identity pairs with the token masked, then the parameters as readable JSON under "sencryptdata", their secrets masked too.
/// </summary>
internal readonly record struct RequestForm(string Wire, string? Json, int IdentityLength, int TokenStart, int TokenLength)
{
    /// <summary>A form that is shown as it is sent (a report).</summary>
    public static RequestForm Plain(string text) => new(text, null, 0, 0, 0);

    public string Show()
    {
        if (Json is null) return Wire;
        var identity = TokenLength == 0
            ? Wire.AsSpan(0, IdentityLength).ToString()
            : string.Concat(Wire.AsSpan(0, TokenStart), LogMask.Hidden, Wire.AsSpan(TokenStart + TokenLength, IdentityLength - TokenStart - TokenLength));
        return identity + "&sencryptdata=" + LogMask.Secrets(Json);
    }
}
