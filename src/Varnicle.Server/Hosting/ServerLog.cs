using Microsoft.Extensions.Logging;

namespace Varnicle.Server.Hosting;

/// <summary>The server's own log messages. Form fields are never logged: one of them is a password.</summary>
public static partial class ServerLog
{
    [LoggerMessage(EventId = 1, Level = LogLevel.Error, Message = "The request to {Path} failed ({LeftOut} more like it since the last were not logged)")]
    public static partial void RequestFailed(ILogger logger, PathString path, long leftOut, Exception exception);

    [LoggerMessage(EventId = 2, Level = LogLevel.Debug, Message = "The client of a request to {Path} went away or sent it unfinished: {Fault} ({LeftOut} more like it since the last were not logged)")]
    public static partial void ClientFailed(ILogger logger, PathString path, string fault, long leftOut);
}
