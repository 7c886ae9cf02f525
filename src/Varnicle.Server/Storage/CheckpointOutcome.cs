namespace Varnicle.Server.Storage;

/// <summary>How a checkpoint that starts the SQLite WAL over went.</summary>
public enum CheckpointOutcome
{
    Completed,

    /// <summary>The background checkpointer was copying pages; trying again right after costs nothing.</summary>
    CheckpointerBusy,

    /// <summary>Readers kept using the WAL longer than the checkpoint would wait, or it failed.</summary>
    ReadersStayed,
}
