using Varnicle.Server.Teacher.Accounts;

namespace Varnicle.Server.Teacher.Classes;

/// <summary>
/// What the signed-in teacher may open: a class they own, or any class and every player ("all") as an administrator;
/// a player of one of their classes. Anything else is answered as if it did not exist.
/// </summary>
public sealed class ClassAccess(SignedInTeacher teacher, ClassStore classes)
{
    /// <summary>The class behind an address's id, or null when this teacher may not see it. "all" is every player, for an administrator.</summary>
    public async Task<SchoolClass?> ClassAsync(string? id, CancellationToken cancellationToken)
    {
        // Ids are made of lower-case letters and digits; anything else names no class (and never reaches the database).
        if (string.IsNullOrEmpty(id) || id.Length > 40 || id.AsSpan().ContainsAnyExcept("abcdefghijklmnopqrstuvwxyz0123456789"))
        {
            return null;
        }

        var admin = await teacher.IsAdminAsync(cancellationToken).ConfigureAwait(false);
        if (id == ClassStore.Everyone)
        {
            return admin ? new SchoolClass(ClassStore.Everyone, "All players", string.Empty, string.Empty, 0, 0) : null;
        }

        var found = await classes.FindAsync(id, cancellationToken).ConfigureAwait(false);
        return found is not null && (admin || found.OwnerKey == teacher.Key) ? found : null;
    }

    /// <summary>The classes this teacher sees on the classes page: their own, or all of them for an administrator.</summary>
    public async Task<IReadOnlyList<SchoolClass>> ClassesAsync(CancellationToken cancellationToken) =>
        await classes.ListAsync(await teacher.IsAdminAsync(cancellationToken).ConfigureAwait(false) ? null : teacher.Key, cancellationToken).ConfigureAwait(false);

    public async Task<bool> MaySeePlayerAsync(string playerKey, CancellationToken cancellationToken) =>
        await teacher.IsAdminAsync(cancellationToken).ConfigureAwait(false) || await classes.IsPupilOfAsync(teacher.Key, playerKey, cancellationToken).ConfigureAwait(false);

    public Task<bool> IsAdminAsync(CancellationToken cancellationToken) => teacher.IsAdminAsync(cancellationToken);

    public string TeacherKey => teacher.Key;

    /// <summary>The id the statistics use: null for every player.</summary>
    public static string? ScopeOf(SchoolClass schoolClass)
    {
        ArgumentNullException.ThrowIfNull(schoolClass);
        return schoolClass.Id == ClassStore.Everyone ? null : schoolClass.Id;
    }
}
