/*
 * Exercises the sign-up script through its replies, and for stored data through the players table.
 * Refusals are checked by their exact text, and accepted values are taken from the very edges of
 * the rules. Other tests cover names that differ only in letter case, several sign-ups racing for
 * one name, and how the password is stored. Tests in a nested class share one server and database
 * through the class fixture, so they use unique names or names no other test takes.
 */
using Dapper;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

public abstract class SignUpTests(ServerFixture fixture)
{
    private RunningServer Server => fixture.Server;

    [ProviderFact]
    public async Task A_new_player_is_created_and_can_log_in()
    {
        using var client = Server.NewClient();
        var name = TestNames.Unique();

        Assert.Equal("User created!", await client.SignUpAsync(name, age: "14"));
        // The login reply carries the name as it was typed at sign-up, not the lower-cased key.
        Assert.Equal($"Success|{name}|1", await client.LoginAsync(name));
    }

    [ProviderFact]
    public async Task An_empty_age_is_accepted()
    {
        using var client = Server.NewClient();

        Assert.Equal("User created!", await client.SignUpAsync(TestNames.Unique(), age: ""));
    }

    [ProviderTheory]
    [InlineData("usernamePost")]
    [InlineData("emailPost")]
    [InlineData("passwordPost")]
    public async Task A_missing_or_empty_name_email_or_password_is_refused(string field)
    {
        using var client = Server.NewClient();
        // All fields start out valid, so only the one under test can cause the refusal.
        var fields = new Dictionary<string, string>
        {
            ["usernamePost"] = TestNames.Unique(),
            ["emailPost"] = "a@b.c",
            ["passwordPost"] = "long enough",
            ["registered"] = "01/09/2026",
            ["agePost"] = "",
        };
        // Two requests come from one set: the copy sends the field with no text, while the set
        // itself loses the field altogether. Both must give the same reply.
        var empty = new Dictionary<string, string>(fields) { [field] = "" };
        fields.Remove(field);

        Assert.Equal("Please fill in your name, e-mail and password.", await client.PostAsync("insertuser", [.. fields.Select(f => (f.Key, f.Value))]));
        Assert.Equal("Please fill in your name, e-mail and password.", await client.PostAsync("insertuser", [.. empty.Select(f => (f.Key, f.Value))]));
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other fields valid, so the expected text shows which
    /// check answered. Several sit just outside a limit: names of 2 and 25 characters, a password
    /// of 7, ages 4 and 121. "Zoë" has an allowed length, so it is the ë that is refused. The
    /// guessable passwords have 8 characters or more and so get past the length rule. 31/02/2026
    /// has the right shape but is no real day, and 1/9/2026 lacks the leading zeros.
    /// </summary>
    [ProviderTheory]
    [InlineData("ab", "a@b.c", "long enough", "", "01/09/2026", "Your name must be 3 to 24 letters, digits, dots, underscores or hyphens.")]
    [InlineData("abcdefghijklmnopqrstuvwxy", "a@b.c", "long enough", "", "01/09/2026", "Your name must be 3 to 24 letters, digits, dots, underscores or hyphens.")]
    [InlineData("two words", "a@b.c", "long enough", "", "01/09/2026", "Your name must be 3 to 24 letters, digits, dots, underscores or hyphens.")]
    [InlineData("Zoë", "a@b.c", "long enough", "", "01/09/2026", "Your name must be 3 to 24 letters, digits, dots, underscores or hyphens.")]
    [InlineData("a|b", "a@b.c", "long enough", "", "01/09/2026", "Your name must be 3 to 24 letters, digits, dots, underscores or hyphens.")]
    [InlineData("x'; DROP TABLE players;--", "a@b.c", "long enough", "", "01/09/2026", "Your name must be 3 to 24 letters, digits, dots, underscores or hyphens.")]
    [InlineData("{name}", "ab.c", "long enough", "", "01/09/2026", "Please enter a valid e-mail address, like name@example.com.")]
    [InlineData("{name}", "a@bc", "long enough", "", "01/09/2026", "Please enter a valid e-mail address, like name@example.com.")]
    [InlineData("{name}", "a@b.", "long enough", "", "01/09/2026", "Please enter a valid e-mail address, like name@example.com.")]
    [InlineData("{name}", "a@@b.c", "long enough", "", "01/09/2026", "Please enter a valid e-mail address, like name@example.com.")]
    [InlineData("{name}", "a b@c.d", "long enough", "", "01/09/2026", "Please enter a valid e-mail address, like name@example.com.")]
    [InlineData("{name}", "a@b.c", "1234567", "", "01/09/2026", "Your password must be at least 8 characters long.")]
    [InlineData("{name}", "a@b.c", "password", "", "01/09/2026", "That password is one of the first that anyone would guess. Please choose one of your own.")]
    [InlineData("{name}", "a@b.c", "Password1", "", "01/09/2026", "That password is one of the first that anyone would guess. Please choose one of your own.")]
    [InlineData("{name}", "a@b.c", "12345678", "", "01/09/2026", "That password is one of the first that anyone would guess. Please choose one of your own.")]
    [InlineData("{name}", "a@b.c", "aaaaaaaa", "", "01/09/2026", "That password is one of the first that anyone would guess. Please choose one of your own.")]
    [InlineData("{name}", "a@b.c", "hgfedcba", "", "01/09/2026", "That password is one of the first that anyone would guess. Please choose one of your own.")]
    [InlineData("{name}", "a@b.c", "qwertyuiop", "", "01/09/2026", "That password is one of the first that anyone would guess. Please choose one of your own.")]
    [InlineData("{name}", "a@b.c", "long enough", "4", "01/09/2026", "Your age must be a whole number from 5 to 120, or left empty.")]
    [InlineData("{name}", "a@b.c", "long enough", "121", "01/09/2026", "Your age must be a whole number from 5 to 120, or left empty.")]
    [InlineData("{name}", "a@b.c", "long enough", "12.5", "01/09/2026", "Your age must be a whole number from 5 to 120, or left empty.")]
    [InlineData("{name}", "a@b.c", "long enough", "-12", "01/09/2026", "Your age must be a whole number from 5 to 120, or left empty.")]
    [InlineData("{name}", "a@b.c", "long enough", " 12", "01/09/2026", "Your age must be a whole number from 5 to 120, or left empty.")]
    [InlineData("{name}", "a@b.c", "long enough", "twelve", "01/09/2026", "Your age must be a whole number from 5 to 120, or left empty.")]
    [InlineData("{name}", "a@b.c", "long enough", "", "31/02/2026", "The sign-up date must be written as dd/MM/yyyy.")]
    [InlineData("{name}", "a@b.c", "long enough", "", "2026-09-01", "The sign-up date must be written as dd/MM/yyyy.")]
    [InlineData("{name}", "a@b.c", "long enough", "", "1/9/2026", "The sign-up date must be written as dd/MM/yyyy.")]
    [InlineData("{name}", "a@b.c", "long enough", "", "", "The sign-up date must be written as dd/MM/yyyy.")]
    public async Task A_sign_up_that_breaks_a_rule_is_refused_with_its_reason(string name, string email, string password, string age, string registered, string expected)
    {
        using var client = Server.NewClient();
        // Attribute arguments must be constants, so rows that need a valid name carry a marker
        // that becomes a unique one here. Names without the marker pass through unchanged.
        name = name.Replace("{name}", TestNames.Unique(), StringComparison.Ordinal);

        Assert.Equal(expected, await client.SignUpAsync(name, password, email, age, registered));
        // Logging in with the same name and password must fail too, which shows that the refused
        // sign-up left no usable player behind.
        Assert.Equal("Wrong name or password.", await client.LoginAsync(name, password));
    }

    /// <summary>
    /// The names are 3 and 24 characters long, the two ends of the range, and the third uses a dot,
    /// an underscore, a hyphen, a digit and both letter cases. Ages 5 and 120 are the lowest and
    /// highest allowed.
    /// </summary>
    [ProviderTheory]
    [InlineData("abc", "5")]
    [InlineData("abcdefghijklmnopqrstuvwx", "120")]
    [InlineData("A.b_c-9", "")]
    public async Task Names_and_ages_at_the_edges_of_the_rules_are_accepted(string name, string age)
    {
        // Each test class has a database of its own, and no other test uses these names.
        using var client = Server.NewClient();

        // This password has exactly 8 characters, the shortest length accepted.
        Assert.Equal("User created!", await client.SignUpAsync(name, "k7#pq2Lm", age: age));
    }

    [ProviderFact]
    public async Task A_name_taken_in_another_letter_case_is_refused()
    {
        using var client = Server.NewClient();
        var name = TestNames.Unique("Ann");
        Assert.Equal("User created!", await client.SignUpAsync(name));

        Assert.Equal("That name is already taken. Please choose another one.", await client.SignUpAsync(name));
        Assert.Equal("That name is already taken. Please choose another one.", await client.SignUpAsync(name.ToUpperInvariant(), "other password"));
        // The first password still works and the name keeps its first spelling, so neither refused
        // attempt overwrote the player.
        Assert.Equal($"Success|{name}|1", await client.LoginAsync(name));
    }

    [ProviderFact]
    public async Task Sign_ups_of_one_name_at_the_same_moment_create_exactly_one_player()
    {
        var name = TestNames.Unique();
        // Select is lazy: the sign-ups start only when Task.WhenAll walks the sequence, which
        // starts all eight without waiting for one to finish. Walking it a second time would send
        // eight more.
        var attempts = Enumerable.Range(0, 8).Select(async i =>
        {
            using var client = Server.NewClient();
            // Even numbers send the name as it is and odd ones in capitals, so the winner must be
            // unique across letter case and not just for identical text.
            return await client.SignUpAsync(i % 2 == 0 ? name : name.ToUpperInvariant(), "pass phrase " + i);
        });

        var replies = await Task.WhenAll(attempts);

        Assert.Single(replies, r => r == "User created!");
        // The seven losers must get the ordinary reply for a taken name, so a clash inside the
        // database may not surface as some other error.
        Assert.All(replies.Where(r => r != "User created!"), r => Assert.Equal("That name is already taken. Please choose another one.", r));
    }

    [ProviderFact]
    public async Task The_password_is_stored_only_as_a_salted_hash_and_other_fields_exactly()
    {
        using var client = Server.NewClient();
        var name = TestNames.Unique("Mixed");
        // The apostrophe would break a statement built by joining text. In 05/10/2026 the day
        // comes first, so it must be stored as 2026-10-05; reading the month first would give
        // 2026-05-10.
        Assert.Equal("User created!", await client.SignUpAsync(name, "same password", email: "o'brien@school.example", age: "13", registered: "05/10/2026"));
        var twin = TestNames.Unique("Mixed");
        Assert.Equal("User created!", await client.SignUpAsync(twin, "same password"));

        await using var db = await Server.OpenDatabaseAsync();
        // Dapper fills a tuple by column position, so the selected columns must stay in the
        // tuple's order. Sorting by creation time puts the first sign-up in rows[0] and its twin
        // in rows[1].
        var rows = (await db.QueryAsync<(string Name, string Email, string Hash, long? Age, string Registered)>(
            "SELECT name, email, password_hash, age, registered FROM players WHERE name_key IN (@a, @b) ORDER BY created_at",
            new { a = name.ToLowerInvariant(), b = twin.ToLowerInvariant() })).ToList();

        Assert.Equal((name, "o'brien@school.example", 13L, "2026-10-05"), (rows[0].Name, rows[0].Email, rows[0].Age, rows[0].Registered));
        Assert.Null(rows[1].Age);
        Assert.DoesNotContain("same password", rows[0].Hash, StringComparison.Ordinal);
        // Both players chose the same password, so equal hashes would mean that the salt is
        // missing or shared.
        Assert.NotEqual(rows[0].Hash, rows[1].Hash);
        // Identity's format 3: PBKDF2 with a random salt, and at least 100 000 rounds.
        var hash = Convert.FromBase64String(rows[0].Hash);
        // Byte 0 marks the format, bytes 1 to 4 name the hash function, and bytes 5 to 8 hold the
        // number of rounds, highest byte first.
        Assert.Equal(0x01, hash[0]);
        Assert.True(System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(hash.AsSpan(5, 4)) >= 100_000);
    }

    public sealed class OnSqlite(SqliteServerFixture fixture) : SignUpTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgreSQL(PostgresServerFixture fixture) : SignUpTests(fixture), IClassFixture<PostgresServerFixture>, IPostgresTests;
}
