namespace Varnicle.Protocol;

/// <summary>The fixed texts of the replies that are one message rather than values, which the game compares exactly.</summary>
public static class ReplyWords
{
    /// <summary>insertuser: the account was created.</summary>
    public const string UserCreated = "User created!";

    /// <summary>check: a reply containing this word is a login (see <see cref="LoginReply"/>).</summary>
    public const string LoginSuccess = "Success";

    /// <summary>disconnect: the session has ended.</summary>
    public const string Destroyed = "Destroyed";

    /// <summary>updatenpc: the mood is stored (the game does not read it).</summary>
    public const string MoodSaved = "Mood saved";

    /// <summary>Any script that needs a session: the request came without one (never logged in, or the session has ended).</summary>
    public const string NotLoggedIn = "Please log in first.";

    /// <summary>updatestats: the result is stored (the game does not read it).</summary>
    public const string ResultSaved = "Result saved";
}
