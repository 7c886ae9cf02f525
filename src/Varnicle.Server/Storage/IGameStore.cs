namespace Varnicle.Server.Storage;

/// <summary>Everything the scripts keep: accounts, sessions, moods and answers. Times are Unix milliseconds.</summary>
public interface IGameStore
{
    /// <summary>Creates the account; false when the name (in any letter case) is taken.</summary>
    Task<bool> CreatePlayerAsync(NewPlayer player, CancellationToken cancellationToken);

    Task<StoredPlayer?> FindPlayerAsync(string nameKey, CancellationToken cancellationToken);

    Task UpdatePasswordHashAsync(string nameKey, string passwordHash, CancellationToken cancellationToken);

    /// <summary>Starts a session, ending the one it replaces (if any) and the player's expired ones.</summary>
    Task StartSessionAsync(NewSession session, string? replacedTokenHash, CancellationToken cancellationToken);

    /// <summary>The player of a session that has not expired at <paramref name="now"/>.</summary>
    Task<SessionPlayer?> FindSessionAsync(string tokenHash, long now, CancellationToken cancellationToken);

    Task ExtendSessionAsync(string tokenHash, long expiresAt, CancellationToken cancellationToken);

    /// <summary>Ends a session; true when it was live at <paramref name="now"/>.</summary>
    Task<bool> EndSessionAsync(string tokenHash, long now, CancellationToken cancellationToken);

    /// <summary>Stores a classmate's mood and raises its maximum if the mood is higher.</summary>
    Task SaveMoodAsync(string playerKey, int npc, int mood, CancellationToken cancellationToken);

    Task<IReadOnlyList<StoredMood>> GetMoodsAsync(string playerKey, CancellationToken cancellationToken);

    /// <summary>Records an answer; true when it was the first right answer to that question, which earns a point.</summary>
    Task<bool> RecordAnswerAsync(AnswerRecord answer, CancellationToken cancellationToken);

    Task<IReadOnlyList<QuestionProgress>> GetProgressAsync(string playerKey, CancellationToken cancellationToken);

    Task<IReadOnlyList<RightAnswer>> GetRightAnswersAsync(string playerKey, CancellationToken cancellationToken);

    /// <summary>The player's score and rank and the best <paramref name="top"/> players; null for an unknown player.</summary>
    Task<Placing?> GetPlacingAsync(string playerKey, int top, CancellationToken cancellationToken);
}
