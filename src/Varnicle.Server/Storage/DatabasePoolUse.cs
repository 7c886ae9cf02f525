namespace Varnicle.Server.Storage;

/// <summary>
/// How a database's connections are used at one moment: lent out, kept idle, and writes queued for the writer (or for
/// a batch); where the pool says so, the most it holds and the requests waiting for a connection.
/// </summary>
public readonly record struct DatabasePoolUse(int InUse, int Idle, int WritesWaiting, int? Max = null, int? RequestsWaiting = null);
