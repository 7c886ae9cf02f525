using System.Globalization;
namespace Varnicle.Server.Teacher.Classes;

/// <summary>
/// Creates the accounts of a roster's pupils in a class: a login name made from each name (with a number when it is
/// taken) and a generated password, which only the returned slips carry; the database keeps its hash.
/// </summary>
public sealed class RosterImport(IGameStore store, ClassStore classes, PasswordService passwords, TimeProvider time)
{
    private const int MaxNumber = 999;

    public async Task<IReadOnlyList<LoginSlip>> ImportAsync(string classId, IReadOnlyList<string> names, QuestionCatalog catalog, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(names);
        var slips = new List<LoginSlip>();
        foreach (var name in names)
        {
            var login = await CreateAccountAsync(Roster.LoginBase(name) ?? "pupil", cancellationToken).ConfigureAwait(false);
            if (login is null)
            {
                continue;
            }

            await classes.AddPupilAsync(classId, PlayerNames.Key(login.Value.Name), name, time.GetUtcNow().ToUnixTimeMilliseconds(), catalog, cancellationToken).ConfigureAwait(false);
            slips.Add(new LoginSlip(name, login.Value.Name, login.Value.Password));
        }

        return slips;
    }

    /// <summary>The longest password a teacher may type for a pupil.</summary>
    public const int MaxPasswordLength = 128;

    /// <summary>Why a password a teacher typed for a pupil cannot be used, or null when it can: the players' own rules.</summary>
    public static string? ProblemOf(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        if (password.Length < SignUpRules.MinPasswordLength)
        {
            return $"A password has at least {SignUpRules.MinPasswordLength} characters.";
        }

        if (password.Length > MaxPasswordLength || password.Any(char.IsControl))
        {
            return $"A password has at most {MaxPasswordLength} characters, and no control characters.";
        }

        return WeakPasswords.IsWeak(password) ? "That password is one of the first that anyone would guess: choose another, or leave it empty for a generated one." : null;
    }

    /// <summary>
    /// A new password for a pupil: <paramref name="chosen"/> when the teacher typed one (checked by
    /// <see cref="ProblemOf"/> first), else a generated one; returns the slip to hand over.
    /// </summary>
    public async Task<LoginSlip> ResetPasswordAsync(ClassPupil pupil, string? chosen, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(pupil);
        var password = string.IsNullOrEmpty(chosen) ? GeneratedPasswords.Next() : chosen;
        await classes.SetPasswordAsync(pupil.NameKey, passwords.Hash(password), cancellationToken).ConfigureAwait(false);
        return new LoginSlip(pupil.RosterName ?? pupil.Name, pupil.Name, password);
    }

    private async Task<(string Name, string Password)?> CreateAccountAsync(string loginBase, CancellationToken cancellationToken)
    {
        var password = GeneratedPasswords.Next();
        var hash = passwords.Hash(password);
        var now = time.GetUtcNow();
        for (var number = 1; number <= MaxNumber; number++)
        {
            var name = number == 1 ? loginBase : loginBase + number.ToString(CultureInfo.InvariantCulture);
            if (!PlayerNames.IsValid(name))
            {
                continue;
            }

            var player = new NewPlayer(PlayerNames.Key(name), name, string.Empty, hash, null,
                now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), now.ToUnixTimeMilliseconds());
            if (await store.CreatePlayerAsync(player, cancellationToken).ConfigureAwait(false))
            {
                return (name, password);
            }
        }

        return null;
    }
}
