/*
 * Makes accepting wait while the shared semaphore has no free slot. AcceptAsync takes a slot
 * first, then a connection from the inner listener, and hands both to a CappedConnection;
 * UnbindAsync and DisposeAsync cancel one shared token to end a wait for a slot.
 */
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Varnicle.Server.Hosting;

/// <summary>A listener that takes a slot before accepting a connection; the connection gives it back when it is disposed.</summary>
public sealed class CappedListener(IConnectionListener listener, SemaphoreSlim slots) : IConnectionListener
{
    private readonly CancellationTokenSource unbinding = new();

    public EndPoint EndPoint => listener.EndPoint;

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, unbinding.Token);
        try
        {
            // At the cap the inner listener is not being asked, so stopping it could not end this
            // wait; the linked token does. Cancellation by the caller alone still throws.
            await slots.WaitAsync(either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (unbinding.IsCancellationRequested)
        {
            // Kestrel takes null as "this listener has stopped".
            return null;
        }

        ConnectionContext? connection;
        try
        {
            connection = await listener.AcceptAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            // No CappedConnection exists yet to return the slot, so without this each failed
            // accept would lower the cap by one for good.
            slots.Release();
            throw;
        }

        if (connection is null)
        {
            slots.Release();
            return null;
        }

        return new CappedConnection(connection, slots);
    }

    public async ValueTask UnbindAsync(CancellationToken cancellationToken = default)
    {
        await unbinding.CancelAsync().ConfigureAwait(false);
        await listener.UnbindAsync(cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await unbinding.CancelAsync().ConfigureAwait(false);
        await listener.DisposeAsync().ConfigureAwait(false);
        unbinding.Dispose();
    }
}
