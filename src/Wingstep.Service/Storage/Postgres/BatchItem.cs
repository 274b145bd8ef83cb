namespace Wingstep.Service.Storage.Postgres;

/// <summary>One request of a batch: an operation on one account, with the caller's token hash where it is checked.</summary>
internal readonly record struct BatchItem(BatchOperation Operation, long AccountId, byte[]? TokenHash, int Number, string? Text = null);
