using Microsoft.Extensions.Logging;

namespace Varnicle.Game.Server;

/// <summary>
/// The bundled server's warnings and errors, written into the game's own log (the file in the data folder and
/// standard error) with the category that raised them, instead of a console logger of the server's own.
/// </summary>
internal sealed class ServerLogToGameLog(IDebugLog log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(log, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(IDebugLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            string line = $"Game server ({category}): {formatter(state, exception)}" + (exception is null ? "" : $" ({exception.GetType().Name}: {exception.Message})");
            if (logLevel == LogLevel.Warning)
            {
                log.Warn(line);
            }
            else
            {
                log.Error(line);
            }
        }
    }
}
