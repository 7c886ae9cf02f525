namespace Varnicle.Server.Accounts;

/// <summary>
/// The numbers one limit keeps under one key (what each means is the limit's own: a count, a time in ticks …), all
/// zero for a key never seen, and the version they are at, which every kept change moves on.
/// </summary>
public readonly record struct LimitState(long A, long B, long C, long D, long Version)
{
    public bool IsNew => Version == 0;
}

/// <summary>
/// What a change makes of a limit's state: the numbers to keep (null keeps the state as it is), when the key may be
/// forgotten if nothing changes it again, and what the change tells its caller.
/// </summary>
public readonly record struct LimitChange<T>(LimitState? Next, DateTimeOffset ForgetAt, T Result)
{
    public static LimitChange<T> Keep(T result) => new(null, default, result);
}
