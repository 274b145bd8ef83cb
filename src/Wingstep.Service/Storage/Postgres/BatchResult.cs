namespace Wingstep.Service.Storage.Postgres;

/// <summary>
/// What the batch function reports for one request. <see cref="Outcome"/>: 0 nothing was done (token not the
/// current one, or nothing to act on), 1 done, 2 checked but refused (balance) or nothing due (recharge).
/// </summary>
internal readonly record struct BatchResult(short Outcome, long? ReferenceId, int? Amount, int? Balance)
{
    public const short Nothing = 0;
    public const short Done = 1;
    public const short Declined = 2;
}
