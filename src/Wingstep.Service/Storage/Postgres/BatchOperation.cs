namespace Wingstep.Service.Storage.Postgres;

/// <summary>What one request of a batch does; the numbers are the ones the database's batch function dispatches on.</summary>
internal enum BatchOperation : short
{
    /// <summary>Adds <see cref="BatchItem.Number"/> (negative for a spend) to a signed-in account's balance, within 0 and int.MaxValue.</summary>
    ChangeBalance = 1,

    /// <summary>Credits the pack <see cref="BatchItem.Number"/> to the account and queues its recharge report.</summary>
    Pay = 2,

    /// <summary>Marks a signed-in account's oldest unreported recharge as reported.</summary>
    TakeRecharge = 3,

    /// <summary>Opens the order <see cref="BatchItem.Text"/> for the pack <see cref="BatchItem.Number"/>.</summary>
    Order = 4,
}
