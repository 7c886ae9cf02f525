using System.Collections.Concurrent;

namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>
/// Runs every window test's body on one thread that lives as long as the test process, as the
/// game runs its window on its main thread: the windowing and OpenGL libraries under Raylib expect
/// to be used from one thread, while the test runner moves tests between pool threads.
/// </summary>
public static class WindowThread
{
    private static readonly BlockingCollection<(Action Work, TaskCompletionSource Done)> Queue = [];

    static WindowThread()
    {
        var thread = new Thread(Loop) { IsBackground = true, Name = "Raylib window tests" };
        thread.Start();
    }

    public static void Run(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Queue.Add((work, done));
        done.Task.GetAwaiter().GetResult();
    }

    public static T Run<T>(Func<T> work)
    {
        T result = default!;
        Run(() => { result = work(); });
        return result;
    }

    private static void Loop()
    {
        foreach (var (work, done) in Queue.GetConsumingEnumerable())
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        }
    }
}
