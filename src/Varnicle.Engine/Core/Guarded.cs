namespace Varnicle.Engine.Core;

/// <summary>
/// The one wrapper for code the engine runs on behalf of the game (hooks, UI handlers, sequence
/// steps, scene builders, and the game's own event subscribers): what it throws is logged with who
/// ran it and what it was doing, and the frame loop goes on. The argument is passed through so that
/// callers need no closure.
/// </summary>
public static class Guarded
{
    /// <summary>Runs the action; false when it threw (the fault is logged).</summary>
    public static bool Run<T>(IDebugLog log, object owner, string what, T arg, Action<T> action)
    {
        try
        {
            action(arg);
            return true;
        }
#pragma warning disable CA1031 // The frame loop must survive any fault of the game's code.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Report(log, owner, what, ex);
            return false;
        }
    }

    /// <summary>Runs the function; false when it threw (the fault is logged and the result is default).</summary>
    public static bool Run<T, TResult>(IDebugLog log, object owner, string what, T arg, Func<T, TResult> function, out TResult? result)
    {
        try
        {
            result = function(arg);
            return true;
        }
#pragma warning disable CA1031 // The frame loop must survive any fault of the game's code.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            result = default;
            Report(log, owner, what, ex);
            return false;
        }
    }

    private static void Report(IDebugLog log, object owner, string what, Exception ex)
    {
        string who = owner is Component { IsAttached: true } c ? $"{c.GetType().Name} on '{c.GameObject.Path}'" : owner.ToString() ?? "?";
        log.Error($"{who} failed {what}: {ex}");
    }
}
