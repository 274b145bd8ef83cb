namespace Wingstep.Service.Storage.Sqlite;

/// <summary>Something waiting on a commit: a write's result, or a read that may have seen the commit.</summary>
internal interface IDurableWork
{
    /// <summary>
    /// Hands the waiter its outcome, on the <see cref="CompletionThread"/>. <paramref name="syncFailure"/> is
    /// the error of a sync that failed, so the commit is not known to be on disk; null when it is.
    /// </summary>
    void Finish(Exception? syncFailure);
}
