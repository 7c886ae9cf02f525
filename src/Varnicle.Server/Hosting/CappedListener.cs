using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Varnicle.Server.Hosting;

/// <summary>A listener that takes a slot before accepting a connection and gives it back when the connection closes.</summary>
public sealed class CappedListener(IConnectionListener listener, SemaphoreSlim slots) : IConnectionListener
{
    private readonly CancellationTokenSource unbinding = new();

    public EndPoint EndPoint => listener.EndPoint;

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, unbinding.Token);
        try
        {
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
            slots.Release();
            throw;
        }

        if (connection is null)
        {
            slots.Release();
            return null;
        }

        var released = 0;
        connection.ConnectionClosed.Register(() =>
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
            {
                slots.Release();
            }
        });
        return connection;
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
