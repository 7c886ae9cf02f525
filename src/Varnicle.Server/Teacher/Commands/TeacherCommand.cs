/*
 * Carries a "teacher" command line from its words to an exit code. RunAsync first takes the
 * options out of the words, then matches the rest as an action, a name and settings arguments, so
 * a command line it cannot use ends with code 2 before the settings or the database are touched.
 * It then reads the settings, connects, migrates the schema and only after that hands the stores
 * to the method of the action. Those methods write results to the output stream and refusals to
 * the error stream, and what they return becomes the exit code.
 */
using Varnicle.Server.Teacher.Accounts;
using Varnicle.Server.Teacher.Classes;

namespace Varnicle.Server.Teacher.Commands;

/// <summary>
/// The server program's "teacher" commands: add, list and remove teachers' accounts, give one a new password, list the classes,
/// list or remove the sign-ups that never played, then exit without starting the
/// server. They read the server's own settings (appsettings.json, environment, the rest of the command line), so they
/// reach the database the server uses, and bring its schema up to date first, as the server would at start.
/// </summary>
public static class TeacherCommand
{
    public const string Word = "teacher";

    /// <summary>
    /// Goes to the error stream when the words form no valid command. The limits in it are plain
    /// text: the 24 hours must be changed together with UnplayedSignUpsCommand.DefaultHours.
    /// </summary>
    public const string Usage = """
        Usage:
          teacher add NAME [--admin] [--password-file FILE]
                                                    add a teacher; the password is asked for, or read from the file's first line;
                                                    an administrator (--admin) sees every class and every player
          teacher password NAME [--password-file FILE]
                                                    give a teacher a new password; every sign-in of the teacher ends
          teacher list                              list the teachers
          teacher classes [NAME]                    list the classes (of one teacher) with their pupils' count
          teacher remove NAME                       remove a teacher
          teacher unplayed [--hours N] [--remove]   list the players who signed up more than N hours ago (24 unless
                                                    given) and never played: no answer, no classmate spoken to, no
                                                    class, not logged in since; --remove removes them
        The server's settings may follow, e.g. --Database:Provider PostgreSQL --Database:ConnectionString "Host=..."
        """;

    /// <summary>
    /// Only the first word is looked at, and its case must match. "teacher" alone matches too, and
    /// RunAsync then answers with the usage text; an empty list does not match.
    /// </summary>
    public static bool Matches(IReadOnlyList<string> args) => args is [Word, ..];

    /// <summary>Runs the command; 0 when it did what it was asked, 1 when it could not, 2 for a command it does not know.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, CommandConsole console, TimeProvider time, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(time);
        // A copy without the leading word, because the options are cut out of it below, wherever
        // they stand. "teacher add NAME --admin --Database:Provider PostgreSQL" becomes "add NAME
        // --Database:Provider PostgreSQL", which the patterns further down can match.
        var words = args.Skip(1).ToList();
        var admin = words.Remove("--admin");
        string? passwordFile = null;
        var at = words.IndexOf("--password-file");
        if (at >= 0)
        {
            // An option that stands last has no value to take; without this check the index below
            // would run past the end.
            if (at + 1 >= words.Count)
            {
                await console.Error.WriteLineAsync("--password-file needs the path of a file.").ConfigureAwait(false);
                return 2;
            }

            passwordFile = words[at + 1];
            // The option and its value go together. In "teacher --password-file pw.txt add NAME" a
            // path left behind would be taken for the action.
            words.RemoveRange(at, 2);
        }

        // This is the option of "unplayed", not the action "remove", which has no hyphens and
        // stays in the list.
        var remove = words.Remove("--remove");
        var hours = UnplayedSignUpsCommand.DefaultHours;
        // From here on "at" tells whether --hours was given; the check after the switch relies on
        // that, so the variable must not be reused in between.
        at = words.IndexOf("--hours");
        if (at >= 0)
        {
            // NumberStyles.None takes digits only, so "+5", "-5" and "1.5" are refused, as are 0
            // and anything above the limit. A failed parse sets hours to 0, which does no harm
            // because the method returns.
            if (at + 1 >= words.Count || !int.TryParse(words[at + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out hours)
                || hours is < 1 or > UnplayedSignUpsCommand.MostHours)
            {
                await console.Error.WriteLineAsync($"--hours needs a whole number of hours from 1 to {UnplayedSignUpsCommand.MostHours}.").ConfigureAwait(false);
                return 2;
            }

            words.RemoveRange(at, 2);
        }

        // A word that starts with a hyphen is a setting, not a name: "teacher classes
        // --Database:Provider PostgreSQL" lists every class and passes both words on as settings.
        // The "classes" arm with a name must come before the one without, which would otherwise
        // swallow the name as a setting. "add", "remove" or "password" without a name falls
        // through to the null action.
        var (action, name, settingsArgs) = words switch
        {
            ["add", var n, .. var rest] when !n.StartsWith('-') => ("add", n, rest),
            ["remove", var n, .. var rest] when !n.StartsWith('-') => ("remove", n, rest),
            ["password", var n, .. var rest] when !n.StartsWith('-') => ("password", n, rest),
            ["list", .. var rest] => ("list", string.Empty, rest),
            ["classes", var n, .. var rest] when !n.StartsWith('-') => ("classes", n, rest),
            ["classes", .. var rest] => ("classes", string.Empty, rest),
            ["unplayed", .. var rest] => ("unplayed", string.Empty, rest),
            _ => (null, string.Empty, []),
        };
        // An option that does not belong to the action is refused instead of ignored: "teacher
        // list --admin" and "teacher remove NAME --hours 5" both get the usage text.
        if (action is null || (passwordFile is not null && action is not ("add" or "password")) || (admin && action != "add")
            || ((remove || at >= 0) && action != "unplayed"))
        {
            await console.Error.WriteLineAsync(Usage).ConfigureAwait(false);
            return 2;
        }

        // Null means that ReadAsync has already written the reason, so only the exit code is left
        // to give.
        if (await CommandSettings.ReadAsync(settingsArgs, console).ConfigureAwait(false) is not { } settings)
        {
            return 1;
        }

        try
        {
            // Disposed when the try block is left. The action is awaited inside the block, so the
            // connector outlives the work done with it.
            await using var database = DatabaseConnector.Create(settings.Provider, settings.ConnectionString);
            await SchemaMigrator.MigrateAsync(database, cancellationToken).ConfigureAwait(false);
            var teachers = new TeacherStore(database);
            // Only "list" reaches the last arm: the null action has returned above and the other
            // actions are named here.
            return action switch
            {
                "add" => await AddAsync(teachers, new TeacherRoles(database), name, admin, passwordFile, console, time, cancellationToken).ConfigureAwait(false),
                "classes" => await ClassesAsync(new ClassStore(database), name, console, cancellationToken).ConfigureAwait(false),
                "remove" => await RemoveAsync(teachers, name, console, cancellationToken).ConfigureAwait(false),
                "unplayed" => await UnplayedSignUpsCommand.RunAsync(new UnplayedSignUps(database), hours, remove, console, time, cancellationToken).ConfigureAwait(false),
                "password" => await ChangePasswordAsync(teachers, name, passwordFile, console, cancellationToken).ConfigureAwait(false),
                _ => await ListAsync(teachers, new TeacherRoles(database), console, cancellationToken).ConfigureAwait(false),
            };
        }
        catch (Exception e) when (e is SchemaException or System.Data.Common.DbException or ArgumentException or IOException or InvalidOperationException)
        {
            // Covers the migration and the action as well as the connecting.
            // OperationCanceledException is not among the types caught, so a cancelled command
            // throws to its caller instead of returning 1.
            await console.Error.WriteLineAsync("The database cannot be used: " + e.Message).ConfigureAwait(false);
            return 1;
        }
    }

    /// <summary>
    /// Checks the name before asking for a password, so nobody types one in vain, and stores the
    /// account before giving it any role.
    /// </summary>
    private static async Task<int> AddAsync(TeacherStore teachers, TeacherRoles roles, string name, bool admin, string? passwordFile, CommandConsole console, TimeProvider time, CancellationToken cancellationToken)
    {
        if (!PlayerNames.IsValid(name))
        {
            await console.Error.WriteLineAsync("A teacher's name must be 3 to 24 letters, digits, dots, underscores or hyphens.").ConfigureAwait(false);
            return 1;
        }

        var (password, problem) = await PasswordInput.ReadAsync(name, passwordFile, console).ConfigureAwait(false);
        if (problem is not null)
        {
            await console.Error.WriteLineAsync(problem).ConfigureAwait(false);
            return 1;
        }

        // The key made from the name identifies the account, while the name is kept as typed for
        // display. The password is not null here, since PasswordInput returns either a password or
        // a problem.
        var account = new TeacherAccount(PlayerNames.Key(name), name, new PasswordService().Hash(password!), time.GetUtcNow().ToUnixTimeMilliseconds());
        if (!await teachers.AddAsync(account, cancellationToken).ConfigureAwait(false))
        {
            await console.Error.WriteLineAsync($"There is already a teacher called {name}.").ConfigureAwait(false);
            return 1;
        }

        if (admin)
        {
            // Runs only after the account was added. Done earlier, "teacher add NAME --admin" with
            // a name already taken would make the existing teacher an administrator.
            await roles.SetAdminAsync(account.NameKey, true, cancellationToken).ConfigureAwait(false);
        }

        await console.Output.WriteLineAsync($"Added {(admin ? "administrator" : "teacher")} {name}. Sign in at /teacher/ on the game server.").ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// Looks the teacher up first, so that a mistyped name is reported before a password is asked
    /// for.
    /// </summary>
    private static async Task<int> ChangePasswordAsync(TeacherStore teachers, string name, string? passwordFile, CommandConsole console, CancellationToken cancellationToken)
    {
        if (!PlayerNames.IsValid(name) || await teachers.FindAsync(PlayerNames.Key(name), cancellationToken).ConfigureAwait(false) is null)
        {
            await console.Error.WriteLineAsync($"There is no teacher called {name}.").ConfigureAwait(false);
            return 1;
        }

        var (password, problem) = await PasswordInput.ReadAsync(name, passwordFile, console).ConfigureAwait(false);
        if (problem is not null)
        {
            await console.Error.WriteLineAsync(problem).ConfigureAwait(false);
            return 1;
        }

        // The teacher may have been removed while the password was being typed, so the result of
        // the update is checked even though the lookup succeeded.
        if (!await teachers.SetPasswordAsync(PlayerNames.Key(name), new PasswordService().Hash(password!), cancellationToken).ConfigureAwait(false))
        {
            await console.Error.WriteLineAsync($"There is no teacher called {name}.").ConfigureAwait(false);
            return 1;
        }

        await console.Output.WriteLineAsync($"Gave teacher {name} a new password; every sign-in of {name} has ended.").ConfigureAwait(false);
        return 0;
    }

    private static async Task<int> RemoveAsync(TeacherStore teachers, string name, CommandConsole console, CancellationToken cancellationToken)
    {
        // An invalid name is never turned into a key or sent to the store; it gets the same answer
        // as a name that no teacher has.
        if (PlayerNames.IsValid(name) && await teachers.RemoveAsync(PlayerNames.Key(name), cancellationToken).ConfigureAwait(false))
        {
            await console.Output.WriteLineAsync($"Removed teacher {name}.").ConfigureAwait(false);
            return 0;
        }

        await console.Error.WriteLineAsync($"There is no teacher called {name}.").ConfigureAwait(false);
        return 1;
    }

    /// <summary>
    /// Writes one line per teacher with tabs between the fields. An empty list is a normal result
    /// and returns 0.
    /// </summary>
    private static async Task<int> ListAsync(TeacherStore teachers, TeacherRoles roles, CommandConsole console, CancellationToken cancellationToken)
    {
        var all = await teachers.ListAsync(cancellationToken).ConfigureAwait(false);
        var admins = await roles.AdminsAsync(cancellationToken).ConfigureAwait(false);
        if (all.Count == 0)
        {
            await console.Output.WriteLineAsync("There are no teachers yet. Add one with: teacher add NAME").ConfigureAwait(false);
            return 0;
        }

        foreach (var teacher in all)
        {
            // Roles are read apart from the accounts and joined here by name key, not by the
            // displayed name.
            var role = admins.Contains(teacher.NameKey) ? "\tadministrator" : string.Empty;
            await console.Output.WriteLineAsync($"{teacher.Name}\tadded {TeacherFormats.Date(DateTimeOffset.FromUnixTimeMilliseconds(teacher.CreatedAt))}{role}").ConfigureAwait(false);
        }

        return 0;
    }

    /// <summary>
    /// An empty teacher name stands for all teachers. A name is not checked against the accounts,
    /// so an unknown one is reported as having no classes, with exit code 0.
    /// </summary>
    private static async Task<int> ClassesAsync(ClassStore classes, string teacher, CommandConsole console, CancellationToken cancellationToken)
    {
        var all = await classes.ListAsync(teacher.Length == 0 ? null : PlayerNames.Key(teacher), cancellationToken).ConfigureAwait(false);
        if (all.Count == 0)
        {
            await console.Output.WriteLineAsync(teacher.Length == 0 ? "There are no classes yet. A teacher creates them on the teacher's pages." : $"{teacher} has no classes.").ConfigureAwait(false);
            return 0;
        }

        foreach (var schoolClass in all)
        {
            await console.Output.WriteLineAsync($"{schoolClass.Name}\t{schoolClass.OwnerName}\t{TeacherFormats.Count((int)schoolClass.Pupils, "pupil")}\t/teacher/classes/{schoolClass.Id}").ConfigureAwait(false);
        }

        return 0;
    }
}
