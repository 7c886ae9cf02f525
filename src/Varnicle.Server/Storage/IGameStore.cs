namespace Varnicle.Server.Storage;

/// <summary>
/// Everything the scripts keep: accounts, sessions, moods and answers. Times are Unix milliseconds.
/// A player's data is reached through a <see cref="SessionKey"/>, so that checking the session and
/// reading or changing the data is one trip to the database; a change is made only when the session
/// is live and belongs to the named player, and the session found is returned so the caller can say why not.
/// </summary>
public interface IGameStore
{
    /// <summary>Creates the account; false when the name (in any letter case) is taken.</summary>
    Task<bool> CreatePlayerAsync(NewPlayer player, CancellationToken cancellationToken);

    Task<StoredPlayer?> FindPlayerAsync(string nameKey, CancellationToken cancellationToken);

    Task UpdatePasswordHashAsync(string nameKey, string passwordHash, CancellationToken cancellationToken);

    /// <summary>Starts a session, ending the one it replaces (if any), the player's expired ones and the oldest past the most recent few.</summary>
    Task StartSessionAsync(NewSession session, string? replacedTokenHash, CancellationToken cancellationToken);

    Task<SessionPlayer?> FindSessionAsync(SessionKey key, CancellationToken cancellationToken);

    Task ExtendSessionAsync(string tokenHash, long expiresAt, CancellationToken cancellationToken);

    /// <summary>Ends a session; true when it was live.</summary>
    Task<bool> EndSessionAsync(SessionKey key, CancellationToken cancellationToken);

    /// <summary>Stores a classmate's mood and raises its maximum if the mood is higher.</summary>
    Task<SessionPlayer?> SaveMoodAsync(SessionKey key, string name, int npc, int mood, CancellationToken cancellationToken);

    Task<SessionData<IReadOnlyList<StoredMood>>> GetMoodsAsync(SessionKey key, CancellationToken cancellationToken);

    /// <summary>
    /// Records an answer; a first right answer to a question earns the player a point. A ticket counts one right
    /// answer and up to <see cref="SqlGameStore.WrongResultsPerTicket"/> wrong ones: past that nothing is recorded
    /// and the value is false.
    /// </summary>
    Task<SessionData<bool>> RecordAnswerAsync(SessionKey key, string name, AnswerRecord answer, CancellationToken cancellationToken);

    /// <summary>Counts, for the player, a result that came too fast to count (sooner than the question can be read, or too many in a minute).</summary>
    Task<SessionPlayer?> RecordTooFastAsync(SessionKey key, string name, long at, CancellationToken cancellationToken);

    Task<SessionData<IReadOnlyList<QuestionProgress>>> GetProgressAsync(SessionKey key, CancellationToken cancellationToken);

    Task<SessionData<IReadOnlyList<RightAnswer>>> GetRightAnswersAsync(SessionKey key, CancellationToken cancellationToken);

    /// <summary>
    /// The secret stored under <paramref name="name"/>; the first caller's <paramref name="candidate"/> is stored
    /// when there is none yet, so that servers starting together all end up with the same one.
    /// </summary>
    Task<string> GetOrAddSecretAsync(string name, string candidate, CancellationToken cancellationToken);

    /// <summary>The player's score and rank and the best <paramref name="top"/> players.</summary>
    Task<SessionData<Placing?>> GetPlacingAsync(SessionKey key, int top, CancellationToken cancellationToken);
}
