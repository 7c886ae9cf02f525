/*
 * Runs the server as a child process through ChildServer and judges it from outside, by exit code,
 * captured output and replies to a GameClient. Run serves the cases where the program should end
 * by itself, StartAsync the one where it must answer requests.
 */
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Hosting;

/// <summary>The server as a program: settings on the command line, a clear message and exit code when they are wrong.</summary>
public sealed class ProgramTests
{
    [Theory]
    [InlineData("--Database:Provider", "Oracle", "The game server cannot start: Failed to convert configuration value 'Oracle' at 'Database:Provider'")]
    [InlineData("--Classmates:Count", "0", "The game server cannot start: Classmates:Count must be a whole number from 1 to 1000.")]
    [InlineData("--QuestionBank:Path", "/nonexistent/bank.json", "The game server cannot start: The question bank \"/nonexistent/bank.json\" cannot be read")]
    public async Task A_wrong_setting_ends_the_program_with_a_message(string key, string value, string expected)
    {
        // Port 0 lets the system pick a free port, so only the setting under test can stop the
        // start.
        await using var program = ChildServer.Run("--urls", "http://127.0.0.1:0", key, value);

        Assert.Equal(1, await program.WaitForExitAsync(TimeSpan.FromSeconds(60)));
        // Looks for a part of the output, since the provider and bank messages go on after the
        // expected text.
        Assert.Contains(expected, program.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_port_another_program_listens_on_is_named_as_the_fault()
    {
        using var other = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        other.Start();
        // The real number is known only after Start; the listener stays open to the end of the
        // test and keeps the port taken.
        var port = ((System.Net.IPEndPoint)other.LocalEndpoint).Port;
        var folder = Directory.CreateTempSubdirectory("varnicle-port-").FullName;
        try
        {
            await using var program = ChildServer.Run("--urls", $"http://127.0.0.1:{port}", "--Database:ConnectionString", $"Data Source={Path.Combine(folder, "p.db")}");

            Assert.Equal(1, await program.WaitForExitAsync(TimeSpan.FromSeconds(60)));
            Assert.Contains($"The game server cannot start: port {port} is in use by another program", program.Output, StringComparison.Ordinal);
            // The database setting is valid, so a mention of it would send the reader after the
            // wrong fault.
            Assert.DoesNotContain("database", program.Output, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_program_serves_the_scripts_at_the_address_it_is_given()
    {
        var folder = Path.Combine(Path.GetTempPath(), "varnicle-program-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var bank = TestBanks.Write(TestBanks.Standard);
        try
        {
            // Declared inside the try, so the child has been disposed before the finally block
            // deletes its files.
            await using var program = await ChildServer.StartAsync(Varnicle.Server.Storage.DatabaseProvider.Sqlite, $"Data Source={Path.Combine(folder, "p.db")}", bank);
            using var client = new GameClient(program.BaseAddress);

            Assert.Equal("User created!", await client.SignUpAsync("program_user"));
            Assert.Equal("Success|program_user|1", await client.LoginAsync("program_user"));
            // ASP.NET Core writes this text for each request at information level; two requests
            // have been made by now.
            Assert.DoesNotContain("Request starting", program.Output, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(bank);
            Directory.Delete(folder, recursive: true);
        }
    }
}
