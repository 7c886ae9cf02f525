namespace Varnicle.Server.Teacher.Accounts;

/// <summary>The teacher's sign-in: its own authentication scheme and cookie, which only the teacher's pages read.</summary>
public static class TeacherCookie
{
    public const string Scheme = "Teacher";

    public const string CookieName = "varnicle_teacher";

    public const string AntiforgeryCookieName = "varnicle_teacher_form";

    /// <summary>The authorization policy every teacher page needs.</summary>
    public const string Policy = "Teacher";

    /// <summary>The claim that says a principal is a teacher signed in with a password, not anything else this server knows.</summary>
    public const string TeacherClaim = "varnicle:teacher";

    /// <summary>The claim holding the sign-in's own token, whose hash the database keeps while the sign-in lasts.</summary>
    public const string SignInClaim = "varnicle:signin";

    /// <summary>The cookies are sent only to the teacher's pages, never to the game's scripts.</summary>
    public const string Path = "/teacher";

    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(8);
}
