namespace Wingstep.Service.Storage;

/// <summary>The account a request names and the hash of the token it carries, not yet checked.</summary>
public readonly record struct Credential(long AccountId, byte[] TokenHash);
