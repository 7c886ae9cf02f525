namespace Varnicle.Server.Storage;

/// <summary>A write waiting for the SQLite writer; its task ends when the transaction that holds it is committed.</summary>
public sealed class QueuedWrite(Func<DatabaseLease, Task> run)
{
    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task Completion => done.Task;

    public Task RunAsync(DatabaseLease lease) => run(lease);

    public void Complete() => done.TrySetResult();

    public void Fail(Exception exception) => done.TrySetException(exception);
}
