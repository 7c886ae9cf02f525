namespace Varnicle.Server.Accounts;

/// <summary>
/// Where the limits keep their counts: in this server's memory, or in the database that several servers share, so
/// that a client spreading its requests over them meets one limit, not one per server. Keys start with the limit's
/// own prefix. A change is read, decided and kept as one step: when another request (on any server) changed the
/// state in between, the change is decided again on the newer state.
/// </summary>
public interface ILimitStore
{
    /// <summary>The state of <paramref name="key"/> now.</summary>
    ValueTask<LimitState> ReadAsync(string key, CancellationToken cancellationToken);

    /// <summary>Decides a change on the state of <paramref name="key"/> and keeps it, unless the state moved on meanwhile: then decides again.</summary>
    ValueTask<T> ChangeAsync<T>(string key, Func<LimitState, LimitChange<T>> change, CancellationToken cancellationToken);

    /// <summary>Returns once the state of <paramref name="key"/> is past <paramref name="seenVersion"/>, or after <paramref name="atMost"/>.</summary>
    Task WaitForChangeAsync(string key, long seenVersion, TimeSpan atMost, CancellationToken cancellationToken);
}

/// <summary>A store that counts an event in a window (the rule of <see cref="WindowCounter"/>) in one step of its own, cheaper than a change read and written back.</summary>
public interface IWindowCountingStore
{
    /// <summary>Counts one event for <paramref name="key"/> unless its estimate over the window has reached <paramref name="limit"/>; false, counting nothing, when it has.</summary>
    ValueTask<bool> TryCountInWindowAsync(string key, int limit, TimeSpan window, CancellationToken cancellationToken);
}
