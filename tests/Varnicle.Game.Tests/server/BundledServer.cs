using Varnicle.Server;

namespace Varnicle.Game.Tests.Server;

/// <summary>
/// The real bundled game server over HTTP, its SQLite file in a temporary folder of its own that
/// the test may also use and that goes with the server.
/// </summary>
internal sealed class BundledServer : IAsyncDisposable
{
    private readonly GameServerHost host;

    private BundledServer(string folder, GameServerHost host)
    {
        Folder = folder;
        this.host = host;
    }

    public string Folder { get; }

    /// <summary>Scheme, host and port: the server address the game's services take.</summary>
    public string Address => host.BaseAddress.GetLeftPart(UriPartial.Authority);

    /// <summary>
    /// Starts a server on a fresh database in a new folder named after the test's subject, with the bundled
    /// question bank or, when given, the bank written in <paramref name="questionBank"/> (JSON).
    /// </summary>
    public static async Task<BundledServer> StartAsync(string subject, string? questionBank = null)
    {
        string folder = Directory.CreateTempSubdirectory("varnicle-" + subject + "-").FullName;
        try
        {
            // The stories answer the moment a question shows, on a clock of their own; how fast a result may come has the server's tests.
            string? bankPath = null;
            if (questionBank is not null)
            {
                bankPath = Path.Combine(folder, "questions.json");
                await File.WriteAllTextAsync(bankPath, questionBank);
            }

            var host = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "game.db"), ShortestAnswerTime = TimeSpan.Zero, QuestionBankPath = bankPath });
            return new BundledServer(folder, host);
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>
    /// Signs a fresh player up and logs them in through the game's own client, outside any scene:
    /// the client keeps the session's cookie for the game that uses it next.
    /// </summary>
    public async Task SignUpAsync(HttpFormClient http, string name)
    {
        const string Password = "violet-river-7";
        Assert.Equal("User created!", await PostAsync(http, "insertuser", ("usernamePost", name), ("emailPost", name + "@school.test"), ("passwordPost", Password), ("registered", "14/09/2026"), ("agePost", "14")));
        Assert.StartsWith("Success", await PostAsync(http, "check", ("usernamePost", name), ("passwordPost", Password)), StringComparison.Ordinal);
    }

    /// <summary>Posts a form to one of the server's scripts with the game's own client and waits for its reply.</summary>
    public async Task<string> PostAsync(HttpFormClient http, string script, params (string Name, string Value)[] fields)
    {
        var request = http.PostForm(Address + "/Varnicle/Scripts/" + script + ".php", [.. fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))]);
        for (int i = 0; i < 400 && !request.IsDone; i++)
        {
            await Task.Delay(25);
        }

        Assert.True(request.IsDone, script + " did not answer");
        return request.Text;
    }

    /// <summary>Stops the server while the game goes on: from then on every request fails.</summary>
    public async Task StopAsync()
    {
        if (!stopped)
        {
            stopped = true;
            await host.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        Directory.Delete(Folder, recursive: true);
    }

    private bool stopped;
}
