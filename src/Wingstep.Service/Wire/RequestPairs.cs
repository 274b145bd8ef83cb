namespace Wingstep.Service.Wire;

/// <summary>Where the values of the pairs the protocol reads lie in a request body; null for a pair it lacks.</summary>
public readonly record struct RequestPairs(Range? AppId, Range? DeviceId, Range? Token, Range? Uuid, Range? EncryptData);
