
/*
 * Checks that passwords are masked in free text, in a list of form fields and in the file that
 * FileDebugLog writes. The last test goes through the disk, so it covers the log's own use of the
 * masking as well.
 */
namespace Varnicle.Engine.Tests.Services;

public sealed class LogRedactorTests
{
    [Theory]
    [InlineData("usernamePost=ana&passwordPost=hunter22", "usernamePost=ana&passwordPost=***")]
    [InlineData("Password: s3cret!", "Password: ***")]
    [InlineData("{\"passwordPost\":\"abc\"}", "{\"passwordPost\":\"***\"}")]
    [InlineData("nothing secret here", "nothing secret here")]
    public void Password_like_fields_are_masked(string line, string expected) =>
        Assert.Equal(expected, LogRedactor.Redact(line));

    [Fact]
    public void Form_fields_are_logged_with_password_fields_masked()
    {
        // In newPasswordAgain the word stands in the middle of the name, so matching only its
        // start or end would miss it.
        var text = LogRedactor.FormatFields([new("usernamePost", "ana"), new("passwordPost", "p4ss"), new("newPasswordAgain", "x")]);
        Assert.Equal("usernamePost=ana&passwordPost=***&newPasswordAgain=***", text);
    }

    [Fact]
    public void The_file_log_never_writes_a_password()
    {
        string path = Path.Combine(Path.GetTempPath(), $"varnicle-log-{Guid.NewGuid():N}.log");
        // The block closes the log before the file is read and deleted.
        using (var log = new FileDebugLog(path, console: null))
        {
            log.Info("login with usernamePost=ana&passwordPost=topsecret1");
        }

        string written = File.ReadAllText(path);
        File.Delete(path);
        Assert.DoesNotContain("topsecret1", written, StringComparison.Ordinal);
        // Without this check an empty file would pass as well.
        Assert.Contains("usernamePost=ana", written, StringComparison.Ordinal);
    }
}
