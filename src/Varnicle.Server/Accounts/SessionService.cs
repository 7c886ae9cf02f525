using Microsoft.AspNetCore.Http;
using Varnicle.Server.Hosting;
using Varnicle.Server.Scripts;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Accounts;

/// <summary>
/// Login sessions: an HttpOnly, SameSite=Lax cookie holding a random token; the database keeps the
/// token's hash with an expiry, so any server instance can check it and a stolen database holds no usable token.
/// </summary>
public sealed class SessionService(IGameStore store, TimeProvider time, ServerSettings settings)
{
    public const string CookieName = "varnicle_session";

    /// <summary>The live session of the request's cookie, renewed when it is past half its lifetime; null without one.</summary>
    public async Task<SessionPlayer?> FindAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (TokenHashOf(context) is not { } tokenHash)
        {
            return null;
        }

        var now = Now();
        var session = await store.FindSessionAsync(tokenHash, now, context.RequestAborted).ConfigureAwait(false);
        var lifetime = (long)settings.SessionLifetime.TotalMilliseconds;
        if (session is not null && session.ExpiresAt - now < lifetime / 2)
        {
            await store.ExtendSessionAsync(tokenHash, now + lifetime, context.RequestAborted).ConfigureAwait(false);
        }

        return session;
    }

    /// <summary>
    /// The player named in usernamePost, if the request's session is that player's; otherwise the refusal to answer.
    /// The game compares names exactly, so the session's name must match exactly too.
    /// </summary>
    public async Task<(SessionPlayer? Player, string? Refusal)> RequirePlayerAsync(HttpContext context, string username)
    {
        var session = await FindAsync(context).ConfigureAwait(false);
        if (session is null)
        {
            return (null, ReplyTexts.NotLoggedIn);
        }

        return string.Equals(session.Name, username, StringComparison.Ordinal)
            ? (session, null)
            : (null, ReplyTexts.OtherPlayer);
    }

    /// <summary>Starts a new session for the player and sets its cookie; the request's old session, if any, ends.</summary>
    public async Task StartAsync(HttpContext context, string playerKey)
    {
        ArgumentNullException.ThrowIfNull(context);
        var token = SessionTokens.NewToken();
        var now = Now();
        var session = new NewSession(SessionTokens.Hash(token)!, playerKey, now, now + (long)settings.SessionLifetime.TotalMilliseconds);
        await store.StartSessionAsync(session, TokenHashOf(context), context.RequestAborted).ConfigureAwait(false);
        context.Response.Cookies.Append(CookieName, token, CookieOptions(context));
    }

    /// <summary>Ends the request's session and clears its cookie; false when there was no live session.</summary>
    public async Task<bool> EndAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (TokenHashOf(context) is not { } tokenHash)
        {
            return false;
        }

        var ended = await store.EndSessionAsync(tokenHash, Now(), context.RequestAborted).ConfigureAwait(false);
        context.Response.Cookies.Delete(CookieName, CookieOptions(context));
        return ended;
    }

    private static string? TokenHashOf(HttpContext context) => SessionTokens.Hash(context.Request.Cookies[CookieName]);

    // No expiry on the cookie itself: the database's expiry is the one that counts, and the game keeps the cookie for its run.
    private static CookieOptions CookieOptions(HttpContext context) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Lax,
        Secure = context.Request.IsHttps,
        Path = "/",
        IsEssential = true,
    };

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();
}
