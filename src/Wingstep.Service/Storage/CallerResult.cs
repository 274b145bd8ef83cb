namespace Wingstep.Service.Storage;

/// <summary>
/// The result of an operation that checks the caller's token in the same step as it acts, saving a separate
/// look-up: when the token is not the account's current one, nothing was done and <see cref="Value"/> is unset.
/// </summary>
public readonly record struct CallerResult<T>(bool LoggedIn, T Value)
{
    public static CallerResult<T> NotLoggedIn => new(false, default!);

    public static CallerResult<T> Done(T value) => new(true, value);
}
