namespace Varnicle.Server.Teacher.Accounts;

/// <summary>
/// Which teachers are administrators: an administrator sees every class and every player of the server; any other
/// teacher sees the classes they own and the pupils in them. Only the server's "teacher" command makes an administrator.
/// </summary>
public sealed class TeacherRoles(DatabaseConnector database)
{
    public async Task<bool> IsAdminAsync(string nameKey, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await lease.ExecuteScalarAsync<long>("SELECT is_admin FROM teachers WHERE name_key = @NameKey", cancellationToken, ("@NameKey", nameKey)).ConfigureAwait(false) == 1;
    }

    public Task SetAdminAsync(string nameKey, bool admin, CancellationToken cancellationToken) =>
        database.WriteAsync(lease => lease.ExecuteAsync("UPDATE teachers SET is_admin = @Admin WHERE name_key = @NameKey", cancellationToken,
            ("@Admin", admin ? 1L : 0L), ("@NameKey", nameKey)), cancellationToken, singleCommand: true);

    /// <summary>The names of the administrators, by key.</summary>
    public async Task<IReadOnlySet<string>> AdminsAsync(CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        var admins = await lease.QueryAsync<TeacherAccount>(
            "SELECT name_key AS NameKey, name AS Name, password_hash AS PasswordHash, created_at AS CreatedAt FROM teachers WHERE is_admin = 1", cancellationToken).ConfigureAwait(false);
        return admins.Select(a => a.NameKey).ToHashSet(StringComparer.Ordinal);
    }
}
