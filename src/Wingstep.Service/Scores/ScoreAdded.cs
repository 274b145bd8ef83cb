namespace Wingstep.Service.Scores;

/// <summary>What became of a verified score the store was asked to keep.</summary>
public enum ScoreAdded
{
    /// <summary>Kept, and its ticket used up.</summary>
    Added,

    /// <summary>Nothing kept: the account holds no such ticket (never issued to it, or used already).</summary>
    NoTicket,

    /// <summary>Nothing kept, the ticket still unused: the same run was counted before, for anyone.</summary>
    CountedBefore,
}
