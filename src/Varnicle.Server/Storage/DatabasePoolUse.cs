namespace Varnicle.Server.Storage;

/// <summary>How a database's connections are used at one moment: lent out, kept idle, and writes queued for the writer.</summary>
public readonly record struct DatabasePoolUse(int InUse, int Idle, int WritesWaiting);
