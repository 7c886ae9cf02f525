namespace Varnicle.Game.Phone;

/// <summary>The apps screen's pieces: the screen, and the progress bar with its fill and its "current\max" text.</summary>
public sealed record PhoneApps(SceneObject Screen, SceneObject ProgressBar, Image Fill, Text Count);

/// <summary>
/// The leaderboard's pieces: the screen, the player's score and rank, the three places (name over
/// score), the trophy with its two pictures (the player first, or someone else), and the line shown
/// instead of the places when the server gives none.
/// </summary>
public sealed record PhoneLeaderboard(
    SceneObject Screen,
    SceneObject Score,
    SceneObject Rank,
    SceneObject First,
    SceneObject Second,
    SceneObject Third,
    Image Trophy,
    Sprite PlayerTrophy,
    Sprite OtherTrophy,
    Text Note);

/// <summary>The contacts app's pieces: the screen, one row per classmate, the delete panel and the line shown instead of an empty list.</summary>
public sealed record PhoneContacts(SceneObject Screen, IReadOnlyList<SceneObject> Rows, SceneObject DeletePanel, Text Note);

/// <summary>The badges app's pieces: the screen, a slot per chapter in course order, their scroller and the line shown instead of no badges.</summary>
public sealed record PhoneBadges(SceneObject Screen, IReadOnlyList<SceneObject> Slots, BadgeScroller Scroller, Text Note);

/// <summary>The faces a contact's mood is shown with.</summary>
public sealed record MoodFaces(Sprite Sad, Sprite Neutral, Sprite Happy);

/// <summary>The phone's screens as its builder makes them: the canvas, the locked screen with its countdown box, and the apps.</summary>
public sealed record PhoneScreens(SceneObject Canvas, SceneObject Locked, SceneObject Timer, PhoneApps Apps, SceneObject Contacts, PhoneLeaderboard Leaderboard, SceneObject Badges, SceneObject Lessons);

/// <summary>
/// The lessons app's pieces: the screen, the lesson's title, its body (text and example), its place ("Loops · 2 of 3"),
/// the Earlier and Later buttons and the line shown instead of a lesson.
/// </summary>
public sealed record PhoneLessons(SceneObject Screen, Text Title, Text Body, Text Place, SceneObject Earlier, SceneObject Later, Text Note);
