namespace Varnicle.Engine.Raylib;

/// <summary>
/// The window's log: lines written before the game's log exists (font and sound device set-up)
/// are kept and handed over when <see cref="Attach"/> gives it the real log.
/// </summary>
internal sealed class DeferredLog : IDebugLog
{
    private readonly List<(int Level, string Message)> pending = [];
    private readonly object gate = new();
    private IDebugLog? target;

    public DeferredLog(IDebugLog? target)
    {
        this.target = target;
    }

    /// <summary>True once there is a log to write to; before, lines are only kept.</summary>
    public bool HasTarget
    {
        get
        {
            lock (gate)
            {
                return target is not null;
            }
        }
    }

    public void Attach(IDebugLog log)
    {
        if (ReferenceEquals(log, this))
        {
            return;
        }

        lock (gate)
        {
            target = log;
            foreach (var (level, message) in pending)
            {
                Write(level, message);
            }

            pending.Clear();
        }
    }

    public void Info(string message) => Locked(0, message);

    public void Warn(string message) => Locked(1, message);

    public void Error(string message) => Locked(2, message);

    private void Locked(int level, string message)
    {
        lock (gate)
        {
            Write(level, message);
        }
    }

    private void Write(int level, string message)
    {
        if (target is null)
        {
            pending.Add((level, message));
            return;
        }

        switch (level)
        {
            case 0:
                target.Info(message);
                break;
            case 1:
                target.Warn(message);
                break;
            default:
                target.Error(message);
                break;
        }
    }
}
