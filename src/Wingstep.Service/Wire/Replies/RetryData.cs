namespace Wingstep.Service.Wire.Replies;

/// <summary>The data of a refusal that says nothing about the request itself: the same request may be sent again later.</summary>
public sealed record RetryData(bool Retry);
