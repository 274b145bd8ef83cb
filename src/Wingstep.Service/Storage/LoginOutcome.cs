namespace Wingstep.Service.Storage;

/// <summary>The account a login found or created.</summary>
public sealed record LoginOutcome(Account Account, bool Created);
