using Microsoft.Extensions.Logging;

namespace Varnicle.Server.Hosting;

/// <summary>The server's own log messages. Form fields are never logged: one of them is a password.</summary>
public static partial class ServerLog
{
    [LoggerMessage(EventId = 1, Level = LogLevel.Error, Message = "The request to {Path} failed")]
    public static partial void RequestFailed(ILogger logger, PathString path, Exception exception);
}
