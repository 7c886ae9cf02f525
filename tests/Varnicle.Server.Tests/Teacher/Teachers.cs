using Varnicle.Server.Storage;
using Varnicle.Server.Teacher.Commands;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>Adds teachers the way a school does, through the server program's "teacher" command, on a test server's database.</summary>
public static class Teachers
{
    public const string Password = "staff room 42";

    public static string[] SettingsOf(DatabaseProvider provider, string connectionString) =>
        ["--Database:Provider", provider.ToString(), "--Database:ConnectionString", connectionString];

    /// <summary>Runs a teacher command with the given settings; the exit code and what it wrote.</summary>
    public static async Task<(int Code, string Output, string Error)> RunAsync(DatabaseProvider provider, string connectionString, string input, params string[] words)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        using var reader = new StringReader(input);
        var code = await TeacherCommand.RunAsync([TeacherCommand.Word, .. words, .. SettingsOf(provider, connectionString)],
            new CommandConsole(reader, output, error, null), TimeProvider.System);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A new teacher on the server's database; returns the name.</summary>
    public static async Task<string> AddAsync(RunningServer server, string? name = null)
    {
        name ??= TestNames.Unique("t");
        var file = Path.GetTempFileName();
        try
        {
            await File.WriteAllTextAsync(file, Password + "\n");
            var (code, _, error) = await RunAsync(server.Provider, server.ConnectionString, string.Empty, "add", name, "--password-file", file);
            Assert.True(code == 0, error);
            return name;
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>A client signed in as a new teacher.</summary>
    public static async Task<TeacherClient> SignedInAsync(RunningServer server)
    {
        var name = await AddAsync(server);
        var client = new TeacherClient(server.BaseAddress);
        var page = await client.SignInAsync(name, Password);
        Assert.Equal(System.Net.HttpStatusCode.Redirect, page.Status);
        Assert.Equal("/teacher", page.Location?.AbsolutePath);
        return client;
    }
}
