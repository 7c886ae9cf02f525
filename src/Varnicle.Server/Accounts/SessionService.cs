using Microsoft.Extensions.Options;

namespace Varnicle.Server.Accounts;

/// <summary>
/// Login sessions: an HttpOnly, SameSite=Lax cookie holding a random token; the database keeps the
/// token's hash with an expiry, so any server instance can check it and a stolen database holds no usable token.
/// </summary>
public sealed class SessionService(IGameStore store, TimeProvider time, IOptions<ServerSettings> options)
{
    public const string CookieName = "varnicle_session";

    /// <summary>The request's session as the store looks it up, or null when the request has no session cookie.</summary>
    public SessionKey? KeyOf(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return TokenHashOf(context) is { } tokenHash ? new SessionKey(tokenHash, Now()) : null;
    }

    /// <summary>
    /// Why the request may not act for the player named in usernamePost, or null when it may; the
    /// store has looked up <paramref name="session"/>. The game compares names exactly, so the session's must match exactly.
    /// A session past half its lifetime is renewed.
    /// </summary>
    public async Task<string?> RefusalAsync(SessionKey? key, SessionPlayer? session, string username, CancellationToken cancellationToken)
    {
        if (key is null || session is null)
        {
            return ReplyTexts.NotLoggedIn;
        }

        if (!string.Equals(session.Name, username, StringComparison.Ordinal))
        {
            return ReplyTexts.OtherPlayer;
        }

        await RenewIfDueAsync(key, session, cancellationToken).ConfigureAwait(false);
        return null;
    }

    public async Task RenewIfDueAsync(SessionKey key, SessionPlayer session, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(session);
        var lifetime = (long)options.Value.SessionLifetime.TotalMilliseconds;
        if (session.ExpiresAt - key.Now < lifetime / 2)
        {
            await store.ExtendSessionAsync(key.TokenHash, key.Now + lifetime, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>Starts a new session for the player and sets its cookie; the request's old session, if any, ends.</summary>
    public async Task StartAsync(HttpContext context, string playerKey)
    {
        ArgumentNullException.ThrowIfNull(context);
        var token = SessionTokens.NewToken();
        var now = Now();
        var session = new NewSession(SessionTokens.Hash(token)!, playerKey, now, now + (long)options.Value.SessionLifetime.TotalMilliseconds);
        await store.StartSessionAsync(session, TokenHashOf(context), context.RequestAborted).ConfigureAwait(false);
        context.Response.Cookies.Append(CookieName, token, CookieOptions(context));
    }

    /// <summary>Ends the request's session and clears its cookie; false when there was no live session.</summary>
    public async Task<bool> EndAsync(HttpContext context)
    {
        if (KeyOf(context) is not { } key)
        {
            return false;
        }

        var ended = await store.EndSessionAsync(key, context.RequestAborted).ConfigureAwait(false);
        context.Response.Cookies.Delete(CookieName, CookieOptions(context));
        return ended;
    }

    /// <summary>
    /// The hash of the session cookie's token, read straight from the Cookie headers ("a=1; b=2"); the first cookie of
    /// the name counts, as with the request's cookie collection, which every script would otherwise build in full.
    /// </summary>
    private static string? TokenHashOf(HttpContext context)
    {
        foreach (var header in context.Request.Headers.Cookie)
        {
            var rest = (header ?? string.Empty).AsSpan();
            while (!rest.IsEmpty)
            {
                var end = rest.IndexOf(';');
                var pair = (end < 0 ? rest : rest[..end]).Trim(' ');
                rest = end < 0 ? [] : rest[(end + 1)..];
                var equals = pair.IndexOf('=');
                if (equals > 0 && pair[..equals].TrimEnd(' ').SequenceEqual(CookieName))
                {
                    var value = pair[(equals + 1)..].Trim(' ');
                    return SessionTokens.Hash(value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value);
                }
            }
        }

        return null;
    }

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
