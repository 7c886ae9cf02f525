using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Varnicle.Server.Hosting;

/// <summary>
/// Kestrel's transport with a cap on open connections: at the cap the server stops accepting, so new connections
/// wait in the system's queue (taking no file descriptor from the server) while the open ones are served, and are
/// taken as soon as open ones close. Kestrel's own limit, which accepts and then drops, is only the backstop.
/// </summary>
public sealed class CappedListenerFactory(IConnectionListenerFactory transport, long cap) : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    private readonly SemaphoreSlim slots = new((int)Math.Min(cap, int.MaxValue));

    /// <summary>The most connections held open at once.</summary>
    public long Cap => Math.Min(cap, int.MaxValue);

    /// <summary>The connections open now.</summary>
    public long Open => Cap - slots.CurrentCount;

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        var listener = await transport.BindAsync(endpoint, cancellationToken).ConfigureAwait(false);
        return new CappedListener(listener, slots);
    }

    public bool CanBind(EndPoint endpoint) => transport is not IConnectionListenerFactorySelector selector || selector.CanBind(endpoint);
}
