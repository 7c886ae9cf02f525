namespace Varnicle.Server.Scripts;

/// <summary>The frame of the phone's scripts, whose one field is usernamePost: read it, read the data with the session, refuse or answer.</summary>
public static class PlayerScript
{
    /// <summary>Reads the player's data through <paramref name="read"/> and answers <paramref name="reply"/> of it, or the refusal.</summary>
    public static async Task HandleAsync<T>(HttpContext context, SessionService sessions,
        Func<SessionKey, CancellationToken, Task<SessionData<T>>> read, Func<T, string> reply)
    {
        ArgumentNullException.ThrowIfNull(sessions);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(reply);
        var form = await ScriptForm.ReadAsync(context).ConfigureAwait(false);
        var name = form.Required(ScriptFields.Username);
        if (form.Problem is { } problem)
        {
            await ScriptReply.WriteAsync(context, problem).ConfigureAwait(false);
            return;
        }

        var key = sessions.KeyOf(context);
        var data = key is null ? null : await read(key, context.RequestAborted).ConfigureAwait(false);
        if (await sessions.RefusalAsync(key, data?.Session, name, context.RequestAborted).ConfigureAwait(false) is { } refusal)
        {
            await ScriptReply.WriteAsync(context, refusal).ConfigureAwait(false);
            return;
        }

        await ScriptReply.WriteAsync(context, reply(data!.Value)).ConfigureAwait(false);
    }
}
