namespace Wingstep.Service.Wire.Replies;

/// <summary>The token the caller's payment page address carries.</summary>
public sealed record PayPageData(string FormToken);
