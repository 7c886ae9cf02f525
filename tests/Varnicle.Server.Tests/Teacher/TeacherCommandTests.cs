/*
 * Runs the teacher commands against a real database, made for each test and dropped after it, and
 * checks exit code, standard output and error text together. Commands go through RunAsync, which
 * binds the provider and the connection string that InitializeAsync has stored, so that method has
 * to finish first. Where an effect has to show outside the command, a test starts a server on the
 * same database and signs in or plays through HTTP clients. The tests stand in an abstract class
 * and run once per database through the nested classes, which supply the provider; the SQLite one
 * also starts the server program as a child process.
 */
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>The server program's teacher commands on a real database: add, list, remove, and the ways a password can be wrong.</summary>
public abstract class TeacherCommandTests : IAsyncLifetime
{
    /// <summary>
    /// Empty until InitializeAsync has made the database; RunAsync passes it on as it stands at the
    /// time of the call.
    /// </summary>
    private string connectionString = string.Empty;
    /// <summary>
    /// The folder and the schema name what has to be cleaned up. Both come from
    /// CreateDatabaseAsync, and stay null when no database was made.
    /// </summary>
    private string? sqliteFolder;
    private string? postgresSchema;

    protected abstract DatabaseProvider Provider { get; }

    /// <summary>
    /// xUnit awaits this before each test, on a new instance of the class, so no test sees
    /// another's teachers. Without a configured PostgreSQL nothing is created and the fields keep
    /// their first values.
    /// </summary>
    public async Task InitializeAsync()
    {
        if (Provider == DatabaseProvider.Sqlite || PostgresTestDatabase.IsConfigured)
        {
            (connectionString, sqliteFolder, postgresSchema) = await RunningServer.CreateDatabaseAsync(Provider);
        }
    }

    /// <summary>
    /// Runs after each test, also when InitializeAsync made no database; both arguments are null
    /// then.
    /// </summary>
    public Task DisposeAsync() => RunningServer.DropDatabaseAsync(sqliteFolder, postgresSchema);

    [ProviderFact]
    public async Task A_teacher_is_added_listed_and_removed_on_an_empty_database_that_the_command_prepares()
    {
        // The line end belongs to the file, not to the password: the command reads the first line
        // only.
        var file = await PasswordFileAsync("blackboard chalk\n");
        // Standard input is empty here, so the password can only have come from the file.
        var added = await RunAsync(string.Empty, "add", "Mr.Lopez", "--password-file", file);
        // Comparing the whole tuple also proves that nothing was written to the error output.
        Assert.Equal((0, "Added teacher Mr.Lopez. Sign in at /teacher/ on the game server." + Environment.NewLine, string.Empty), added);
        // Piped input, as from a script: one line. An administrator sees every class.
        Assert.Equal(0, (await RunAsync("second password\n", "add", "ms_kim")).Code);
        Assert.Equal((0, "Added administrator head. Sign in at /teacher/ on the game server." + Environment.NewLine, string.Empty),
            await RunAsync("head's password\n", "add", "head", "--admin"));

        // The expected order ignores letter case: head, Mr.Lopez, ms_kim. An ordinal sort would
        // put the capital M of Mr.Lopez before head. Only the account added with --admin carries
        // the third column.
        var list = await RunAsync(string.Empty, "list");
        Assert.Equal(0, list.Code);
        Assert.Matches(@"^head\tadded \d{4}-\d\d-\d\d\tadministrator\r?\nMr\.Lopez\tadded \d{4}-\d\d-\d\d\r?\nms_kim\tadded \d{4}-\d\d-\d\d\r?\n$", list.Output);
        Assert.Equal((0, "There are no classes yet. A teacher creates them on the teacher's pages." + Environment.NewLine, string.Empty), await RunAsync(string.Empty, "classes"));

        // Names are matched without regard to letter case, so MR.LOPEZ collides with Mr.Lopez. The
        // messages repeat the name as typed, not as stored, which is why the expected texts differ
        // in case.
        Assert.Equal((1, string.Empty, "There is already a teacher called MR.LOPEZ." + Environment.NewLine), await RunAsync(string.Empty, "add", "MR.LOPEZ", "--password-file", file));
        Assert.Equal((0, "Removed teacher mr.lopez." + Environment.NewLine, string.Empty), await RunAsync(string.Empty, "remove", "mr.lopez"));
        // The second removal finds nobody and ends with 1, which also shows that the first one
        // took effect.
        Assert.Equal((1, string.Empty, "There is no teacher called mr.lopez." + Environment.NewLine), await RunAsync(string.Empty, "remove", "mr.lopez"));
        Assert.Matches(@"^head\tadded [0-9-]+\tadministrator\r?\nms_kim\tadded [0-9-]+\r?\n$", (await RunAsync(string.Empty, "list")).Output);

        // The server started on the database afterwards lets the teacher in with the password from the pipe; the class
        // they make is listed with its teacher and pupils.
        await using var server = await RunningServer.StartAsync(Provider, options => options with { ConnectionString = connectionString });
        using var teacher = new TeacherClient(server.BaseAddress);
        // A redirect is the sign of success; a refused sign-in answers with a page instead. The
        // request after it shows that the client stays signed in.
        Assert.Equal(System.Net.HttpStatusCode.Redirect, (await teacher.SignInAsync("ms_kim", "second password")).Status);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await teacher.GetAsync("/teacher")).Status);
        var classId = await Teachers.CreateClassAsync(teacher, "9C");
        // The roster is one name per line, so these two lines become the "2 pupils" in the listing
        // below.
        await teacher.PostFormAsync($"/teacher/classes/{classId}/pupils?handler=Roster", [("roster", "Ana Silva\nBen Okafor")]);
        var classes = $"9C\tms_kim\t2 pupils\t/teacher/classes/{classId}" + Environment.NewLine;
        Assert.Equal((0, classes, string.Empty), await RunAsync(string.Empty, "classes"));
        // The filter ignores letter case too, while the row still shows the stored spelling
        // ms_kim.
        Assert.Equal((0, classes, string.Empty), await RunAsync(string.Empty, "classes", "MS_KIM"));
        // An existing teacher without classes is not an error: the code is 0 and the text goes to
        // standard output.
        Assert.Equal((0, "head has no classes." + Environment.NewLine, string.Empty), await RunAsync(string.Empty, "classes", "head"));
    }

    [ProviderFact]
    public async Task Sign_ups_that_never_played_are_listed_and_removed_and_nobody_who_did_anything_or_signed_up_lately()
    {
        // Three days ago: sign-ups that did nothing (one logged in), and players who answered or spoke to a classmate.
        var time = new ManualTime(DateTimeOffset.UtcNow.AddDays(-3));
        await using var server = await RunningServer.StartAsync(Provider, options => options with { TimeProvider = time });
        // Uses the running server's own connection string instead of the field, because the
        // players sign up on that server's database.
        Task<(int Code, string Output, string Error)> UnplayedAsync(params string[] words) => Teachers.RunAsync(Provider, server.ConnectionString, string.Empty, ["unplayed", .. words]);
        using var visitor = new GameClient(server.BaseAddress);
        Assert.Equal("User created!", await visitor.SignUpAsync("junk_1"));
        Assert.Equal("User created!", await visitor.SignUpAsync("junk_2"));
        // A login at the time of the sign-up does not count as playing: junk_2 is listed and
        // removed all the same. It also gives junk_2 a session, whose removal is checked further
        // down.
        Assert.StartsWith("Success|", await visitor.LoginAsync("junk_2"), StringComparison.Ordinal);
        using var answered = await GameClient.NewPlayerAsync(server.BaseAddress, "answered");
        Assert.Equal("Result saved", await answered.UpdateStatsAsync("qwrong", 1, "Variables", "qmultiple"));
        using var spoke = await GameClient.NewPlayerAsync(server.BaseAddress, "spoke");
        Assert.Equal("Mood saved", await spoke.UpdateNpcAsync("npc1", "2"));
        // This player does nothing in the game; being put in a class later is what keeps the
        // account.
        using var pupil = await GameClient.NewPlayerAsync(server.BaseAddress, "pupil");
        using var returning = new GameClient(server.BaseAddress);
        Assert.Equal("User created!", await returning.SignUpAsync("back_again"));

        // Now: a teacher puts one of them in a class, another logs in (a pupil back at school), and a new one signs up.
        time.Advance(TimeSpan.FromDays(3));
        using (var teacher = await Teachers.SignedInAsync(server))
        {
            await Teachers.AddPupilsAsync(teacher, await Teachers.CreateClassAsync(teacher, "9C"), pupil.Name);
        }

        // Unlike junk_2, this player logs in three days after signing up, and that is enough to be
        // kept.
        Assert.StartsWith("Success|", await returning.LoginAsync("back_again"), StringComparison.Ordinal);
        Assert.Equal("User created!", await visitor.SignUpAsync("just_now"));

        var listed = await UnplayedAsync();
        var day = DateTimeOffset.UtcNow.AddDays(-3).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // Line ends are made uniform first, so the expected text holds on Windows as well. Without
        // --remove the command only lists, as the next call still finds both accounts to remove.
        Assert.Equal((0, $"junk_1\tsigned up {day}\njunk_2\tsigned up {day}\n2 sign-ups older than 24 hours never played. Remove them with: teacher unplayed --remove\n", string.Empty),
            (listed.Code, listed.Output.ReplaceLineEndings("\n"), listed.Error));

        Assert.Equal((0, "Removed 2 sign-ups older than 24 hours that never played." + Environment.NewLine, string.Empty), await UnplayedAsync("--remove"));
        // With the limit lowered to one hour just_now is still too young, and the other remaining
        // players have each done something that keeps them.
        Assert.Equal((0, "No sign-up older than 1 hour is unplayed." + Environment.NewLine, string.Empty), await UnplayedAsync("--hours", "1"));

        // The removed names are free again and their sessions are gone; everyone else plays on.
        Assert.Equal("Wrong name or password.", await visitor.LoginAsync("junk_1"));
        Assert.Equal("User created!", await visitor.SignUpAsync("junk_1"));
        // Looks in the table itself, as no reply of the game would show a leftover session. junk_2
        // is the one to ask for, since it had logged in.
        await using (var db = await server.OpenDatabaseAsync())
        {
            await using var sessions = db.CreateCommand();
            sessions.CommandText = "SELECT COUNT(*) FROM sessions WHERE player_key = 'junk_2'";
            Assert.Equal(0L, Convert.ToInt64(await sessions.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture));
        }

        // The client and the name need not belong together: just_now was signed up by visitor and
        // logs in here through returning.
        foreach (var (player, name) in new[] { (answered, answered.Name), (spoke, spoke.Name), (pupil, pupil.Name), (returning, "back_again"), (returning, "just_now") })
        {
            Assert.StartsWith("Success|", await player.LoginAsync(name), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The word "missing" stands for a path without a file; the other contents are written to a
    /// real one. An empty first line counts as an empty file even when text follows. "short" has 5
    /// characters and fails on length, while "11111111" has exactly 8, passes that check and is
    /// refused as too easy to guess.
    /// </summary>
    [ProviderTheory]
    [InlineData("missing", "The password file \"{file}\" cannot be read: Could not find file '{file}'.")]
    [InlineData("", "The password file \"{file}\" is empty; its first line is the password.")]
    [InlineData("\nsecond line is not read\n", "The password file \"{file}\" is empty; its first line is the password.")]
    [InlineData("short\n", "The password must be at least 8 characters long.")]
    [InlineData("password123\n", "That password is one of the first that anyone would guess. Please choose one of your own.")]
    [InlineData("11111111\n", "That password is one of the first that anyone would guess. Please choose one of your own.")]
    public async Task A_wrong_password_file_adds_nobody_and_says_why(string content, string message)
    {
        var file = content == "missing" ? Path.Combine(Path.GetTempPath(), "varnicle-no-such-" + Guid.NewGuid().ToString("N")) : await PasswordFileAsync(content);

        var (code, output, error) = await RunAsync(string.Empty, "add", "mr_wrong", "--password-file", file);

        Assert.Equal(1, code);
        Assert.Equal(string.Empty, output);
        Assert.Equal(message.Replace("{file}", file, StringComparison.Ordinal) + Environment.NewLine, error);
        // The refusal must leave no half-made account behind, so the list has to be empty.
        Assert.Equal("There are no teachers yet. Add one with: teacher add NAME" + Environment.NewLine, (await RunAsync(string.Empty, "list")).Output);
    }

    /// <summary>
    /// Code 2 goes with words the command cannot make sense of: a missing name or value, an unknown
    /// verb, an option that does not belong to the verb, or zero hours. Code 1 goes with a
    /// well-formed command whose name is refused.
    /// </summary>
    [ProviderTheory]
    [InlineData(2, "add")]
    [InlineData(2, "rename", "x")]
    [InlineData(2, "list", "--password-file", "f")]
    [InlineData(2, "list", "--admin")]
    [InlineData(1, "add", "two words")]
    [InlineData(1, "add", "<b>")]
    [InlineData(2, "unplayed", "--hours", "0")]
    [InlineData(2, "unplayed", "--hours")]
    [InlineData(2, "list", "--remove")]
    public async Task A_command_it_cannot_carry_out_ends_with_a_message_and_a_code(int code, params string[] words)
    {
        // A password of sufficient length is piped in, so that add fails on its words and not on
        // the password.
        var result = await RunAsync("some password\n", words);
        Assert.Equal(code, result.Code);
        Assert.NotEqual(string.Empty, result.Error);
        Assert.Equal(string.Empty, result.Output);
    }

    public sealed class OnSqlite : TeacherCommandTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;

        /// <summary>
        /// Stands in the nested class, so it runs on SQLite only. It covers what RunAsync does not:
        /// the program's own start, its settings from the command line and its exit code.
        /// </summary>
        [Fact]
        public async Task The_server_program_runs_the_command_with_its_settings_and_exits_without_serving()
        {
            await using var program = ChildServer.Run(["teacher", "list", .. Teachers.SettingsOf(Provider, ConnectionString)]);
            // A program that went on to serve would not exit by itself, so the time limit turns
            // that mistake into a failure.
            Assert.Equal(0, await program.WaitForExitAsync(TimeSpan.FromSeconds(60)));
            Assert.Contains("There are no teachers yet.", program.Output, StringComparison.Ordinal);

            // An unknown provider has to end the program with 1 and a message, before any database
            // is used.
            await using var wrong = ChildServer.Run("teacher", "list", "--Database:Provider", "Oracle");
            Assert.Equal(1, await wrong.WaitForExitAsync(TimeSpan.FromSeconds(60)));
            Assert.Contains("The settings cannot be used:", wrong.Output, StringComparison.Ordinal);
        }
    }

    public sealed class OnPostgreSQL : TeacherCommandTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }

    protected string ConnectionString => connectionString;

    private Task<(int Code, string Output, string Error)> RunAsync(string input, params string[] words) => Teachers.RunAsync(Provider, connectionString, input, words);

    private static async Task<string> PasswordFileAsync(string content)
    {
        // GetTempFileName creates the file under a unique name, so tests running side by side do
        // not share one. WriteAllTextAsync adds no byte order mark, so the content starts with the
        // password itself.
        var file = Path.GetTempFileName();
        await File.WriteAllTextAsync(file, content);
        return file;
    }
}
