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

    /// <summary>A new teacher (an administrator when <paramref name="admin"/>) on the server's database; returns the name.</summary>
    public static async Task<string> AddAsync(RunningServer server, string? name = null, bool admin = false)
    {
        name ??= TestNames.Unique("t");
        var file = Path.GetTempFileName();
        try
        {
            await File.WriteAllTextAsync(file, Password + "\n");
            string[] words = admin ? ["add", name, "--admin", "--password-file", file] : ["add", name, "--password-file", file];
            var (code, _, error) = await RunAsync(server.Provider, server.ConnectionString, string.Empty, words);
            Assert.True(code == 0, error);
            return name;
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>A client signed in as a new teacher (an administrator when <paramref name="admin"/>).</summary>
    public static async Task<TeacherClient> SignedInAsync(RunningServer server, bool admin = false)
    {
        var name = await AddAsync(server, admin: admin);
        var client = new TeacherClient(server.BaseAddress);
        var page = await client.SignInAsync(name, Password);
        Assert.Equal(System.Net.HttpStatusCode.Redirect, page.Status);
        Assert.Equal("/teacher", page.Location?.AbsolutePath);
        return client;
    }

    /// <summary>Creates a class through the classes page; returns its id, read from the roster page it leads to.</summary>
    public static async Task<string> CreateClassAsync(TeacherClient teacher, string name)
    {
        var created = await teacher.PostFormAsync("/teacher", [("name", name)]);
        Assert.Equal(System.Net.HttpStatusCode.Redirect, created.Status);
        var path = created.Location!.AbsolutePath;
        Assert.Matches("^/teacher/classes/[a-z0-9]+/pupils$", path);
        return path.Split('/')[3];
    }

    /// <summary>Puts players who signed up themselves into the class, by name, through the roster page.</summary>
    public static async Task AddPupilsAsync(TeacherClient teacher, string classId, params string[] names)
    {
        foreach (var name in names)
        {
            var added = await teacher.PostFormAsync($"/teacher/classes/{classId}/pupils?handler=Add", [("name", name)]);
            Assert.Equal(System.Net.HttpStatusCode.Redirect, added.Status);
        }
    }
}
