namespace Varnicle.Server.Teacher.Accounts;

/// <summary>Teachers' accounts, in a table of their own: a teacher is never a player, and no player becomes a teacher.</summary>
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

    /// <summary>Removes the account; false when there was none. Its sign-ins stop working at their next request.</summary>
    public Task<bool> RemoveAsync(string nameKey, CancellationToken cancellationToken)
    {
        return database.WriteAsync(async lease => 1 == await lease.ExecuteAsync("DELETE FROM teachers WHERE name_key = @NameKey", cancellationToken,
            ("@NameKey", nameKey)).ConfigureAwait(false), cancellationToken, singleCommand: true);
    }
}
