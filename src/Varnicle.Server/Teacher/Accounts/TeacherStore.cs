namespace Varnicle.Server.Teacher.Accounts;

/// <summary>
/// Teachers' accounts, in a table of their own: a teacher is never a player, and no player becomes a teacher. Each
/// sign-in is a row of its own (its token's hash), which signing out, a new password and removal delete.
/// </summary>
public sealed class TeacherStore(DatabaseConnector database)
{
    private const string Columns = "name_key AS NameKey, name AS Name, password_hash AS PasswordHash, created_at AS CreatedAt";

    private const string Add = """
        INSERT INTO teachers (name_key, name, password_hash, created_at) VALUES (@NameKey, @Name, @PasswordHash, @CreatedAt)
        ON CONFLICT (name_key) DO NOTHING
        """;

    /// <summary>Adds the account; false when the name (in any letter case) is taken.</summary>
    public Task<bool> AddAsync(TeacherAccount account, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(account);
        return database.WriteAsync(async lease => 1 == await lease.ExecuteAsync(Add, cancellationToken,
            ("@NameKey", account.NameKey), ("@Name", account.Name), ("@PasswordHash", account.PasswordHash), ("@CreatedAt", account.CreatedAt)).ConfigureAwait(false),
            cancellationToken, singleCommand: true);
    }

    public async Task<IReadOnlyList<TeacherAccount>> ListAsync(CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await lease.QueryAsync<TeacherAccount>($"SELECT {Columns} FROM teachers ORDER BY name_key", cancellationToken).ConfigureAwait(false);
    }

    public async Task<TeacherAccount?> FindAsync(string nameKey, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await lease.QuerySingleOrDefaultAsync<TeacherAccount>($"SELECT {Columns} FROM teachers WHERE name_key = @NameKey", cancellationToken,
            ("@NameKey", nameKey)).ConfigureAwait(false);
    }

    /// <summary>The sign-ins a teacher keeps at once; a further one ends the oldest.</summary>
    public const int SignInsKept = 20;

    private const string EndOldestSignIns = """
        DELETE FROM teacher_signins WHERE teacher_key = @TeacherKey AND token_hash NOT IN (
            SELECT token_hash FROM teacher_signins WHERE teacher_key = @TeacherKey ORDER BY created_at DESC, token_hash LIMIT @Kept)
        """;

    /// <summary>Removes the account; false when there was none. Its sign-ins stop working at their next request.</summary>
    public Task<bool> RemoveAsync(string nameKey, CancellationToken cancellationToken)
    {
        return database.WriteAsync(async lease =>
        {
            await lease.ExecuteAsync("DELETE FROM teacher_signins WHERE teacher_key = @NameKey", cancellationToken, ("@NameKey", nameKey)).ConfigureAwait(false);
            return 1 == await lease.ExecuteAsync("DELETE FROM teachers WHERE name_key = @NameKey", cancellationToken, ("@NameKey", nameKey)).ConfigureAwait(false);
        }, cancellationToken);
    }

    /// <summary>Gives the teacher a new password hash and ends every sign-in; false when there is no such teacher.</summary>
    public Task<bool> SetPasswordAsync(string nameKey, string passwordHash, CancellationToken cancellationToken)
    {
        return database.WriteAsync(async lease =>
        {
            await lease.ExecuteAsync("DELETE FROM teacher_signins WHERE teacher_key = @NameKey", cancellationToken, ("@NameKey", nameKey)).ConfigureAwait(false);
            return 1 == await lease.ExecuteAsync("UPDATE teachers SET password_hash = @PasswordHash WHERE name_key = @NameKey", cancellationToken,
                ("@NameKey", nameKey), ("@PasswordHash", passwordHash)).ConfigureAwait(false);
        }, cancellationToken);
    }

    /// <summary>Keeps a new sign-in of the teacher, ending the oldest past <see cref="SignInsKept"/>.</summary>
    public Task StartSignInAsync(string teacherKey, string tokenHash, long createdAt, CancellationToken cancellationToken)
    {
        return database.WriteAsync(async lease =>
        {
            await lease.ExecuteAsync("INSERT INTO teacher_signins (token_hash, teacher_key, created_at) VALUES (@TokenHash, @TeacherKey, @CreatedAt)", cancellationToken,
                ("@TokenHash", tokenHash), ("@TeacherKey", teacherKey), ("@CreatedAt", createdAt)).ConfigureAwait(false);
            return await lease.ExecuteAsync(EndOldestSignIns, cancellationToken, ("@TeacherKey", teacherKey), ("@Kept", (long)SignInsKept)).ConfigureAwait(false);
        }, cancellationToken);
    }

    /// <summary>The teacher whose sign-in this is, while it lasts.</summary>
    public async Task<TeacherAccount?> FindBySignInAsync(string tokenHash, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await lease.QuerySingleOrDefaultAsync<TeacherAccount>(
            "SELECT t.name_key AS NameKey, t.name AS Name, t.password_hash AS PasswordHash, t.created_at AS CreatedAt FROM teacher_signins s JOIN teachers t ON t.name_key = s.teacher_key WHERE s.token_hash = @TokenHash",
            cancellationToken, ("@TokenHash", tokenHash)).ConfigureAwait(false);
    }

    public Task EndSignInAsync(string tokenHash, CancellationToken cancellationToken) =>
        database.WriteAsync(lease => lease.ExecuteAsync("DELETE FROM teacher_signins WHERE token_hash = @TokenHash", cancellationToken, ("@TokenHash", tokenHash)),
            cancellationToken, singleCommand: true);
}
