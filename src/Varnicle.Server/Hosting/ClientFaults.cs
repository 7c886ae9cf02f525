using Microsoft.AspNetCore.Connections;

namespace Varnicle.Server.Hosting;

/// <summary>Tells failures the client caused (it went away, or sent a request it did not finish) from the server's own.</summary>
public static class ClientFaults
{
    public static bool IsCausedByClient(HttpContext context, Exception fault)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.RequestAborted.IsCancellationRequested
            || fault is ConnectionResetException or BadHttpRequestException
            || (fault.InnerException is { } inner && IsCausedByClient(context, inner));
    }
}
