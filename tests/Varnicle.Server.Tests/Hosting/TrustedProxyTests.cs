/*
 * Checks when the server believes X-Forwarded-For and X-Forwarded-Proto, by watching the cookie's
 * Secure attribute and the failed-login limit per address. Each test that logs in starts a child
 * server with a limit of three failures, then posts logins over loopback under made-up client
 * addresses. LoginRequest builds those posts for both LoginCookieAsync, which expects success, and
 * LoginAsync, which returns the reply to a wrong password.
 */
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Hosting;

/// <summary>
/// Forwarded headers count only from a proxy the settings name: then the cookie is Secure for a client that used
/// HTTPS and the per-address limits count the client; from anyone else the headers change nothing.
/// </summary>
public sealed class TrustedProxyTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "varnicle-proxy-" + Guid.NewGuid().ToString("N"));
    private readonly string bank = TestBanks.Write(TestBanks.Standard);

    public TrustedProxyTests()
    {
        Directory.CreateDirectory(folder);
    }

    [Fact]
    public async Task Without_a_trusted_proxy_forwarded_headers_neither_secure_the_cookie_nor_give_a_fresh_address()
    {
        await using var server = await StartAsync();
        using var client = new GameClient(server.BaseAddress);
        Assert.Equal("User created!", await client.SignUpAsync("plain_kim"));

        var cookie = await LoginCookieAsync(client, "plain_kim", forwardedFor: "203.0.113.7");
        Assert.DoesNotContain("secure", cookie, StringComparison.OrdinalIgnoreCase);

        // Three free failures, then one check per turn (the window over the limit).
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal("Wrong name or password.", await LoginAsync(client, TestNames.Unique(), "203.0.113." + i));
        }

        // The fifth failure is refused although its forwarded address is new, which shows that the
        // header did not start a fresh count.
        Assert.Equal(TooManyFromHere, await LoginAsync(client, TestNames.Unique(), "198.51.100.9"));
    }

    [Fact]
    public async Task Behind_the_trusted_proxy_the_cookie_is_secure_for_https_clients_and_limits_count_each_client()
    {
        await using var server = await StartAsync("--Proxy:TrustedAddresses", "192.0.2.1, 127.0.0.1");
        using var client = new GameClient(server.BaseAddress);
        Assert.Equal("User created!", await client.SignUpAsync("proxied_kim"));

        var cookie = await LoginCookieAsync(client, "proxied_kim", forwardedFor: "203.0.113.7");
        Assert.Contains("secure", cookie, StringComparison.OrdinalIgnoreCase);

        for (var i = 0; i < 4; i++)
        {
            Assert.Equal("Wrong name or password.", await LoginAsync(client, TestNames.Unique(), "203.0.113.50"));
        }

        Assert.Equal(TooManyFromHere, await LoginAsync(client, TestNames.Unique(), "203.0.113.50"));
        // Another pupil behind the same proxy is another address.
        Assert.Equal("Wrong name or password.", await LoginAsync(client, TestNames.Unique(), "203.0.113.51"));
    }

    [Fact]
    public async Task A_trusted_proxy_that_is_not_an_address_stops_the_start()
    {
        // A host name is refused even if it could be resolved, because the setting takes IP
        // addresses only.
        await StartupFaultTests.ExpectSettingRefusalAsync(["--Proxy:TrustedAddresses", "proxy.school.example"],
            "Proxy:TrustedAddresses must list IP addresses separated by commas; \"proxy.school.example\" is none.");
    }

    public void Dispose()
    {
        File.Delete(bank);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private const string TooManyFromHere = "Too many failed logins from here. Please wait a moment and try again.";

    /// <summary>
    /// The limit comes last on the command line, where a later value wins, so it replaces the
    /// 100000 that ChildServer sets by default. The null leaves the open-file limit alone.
    /// </summary>
    private Task<ChildServer> StartAsync(params string[] settings) =>
        ChildServer.StartAsync(DatabaseProvider.Sqlite, $"Data Source={Path.Combine(folder, "proxy.db")}", bank, null,
            [.. settings, "--RateLimiting:LoginFailuresPerAddress", "3"]);

    private static async Task<string> LoginCookieAsync(GameClient client, string name, string forwardedFor)
    {
        using var request = LoginRequest(name, GameClient.DefaultPassword, forwardedFor);
        // The connection itself is plain HTTP; this header alone claims that the client used
        // HTTPS.
        request.Headers.Add("X-Forwarded-Proto", "https");
        using var response = await client.Http.SendAsync(request);
        // Success is checked first, so a failed login cannot pass for a cookie that is not Secure.
        Assert.StartsWith("Success|", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        return Assert.Single(response.Headers.GetValues("Set-Cookie"));
    }

    private static async Task<string> LoginAsync(GameClient client, string name, string forwardedFor)
    {
        using var request = LoginRequest(name, "guess", forwardedFor);
        using var response = await client.Http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Builds the message by hand because GameClient's own post methods take no headers. The caller
    /// disposes the request, and its content with it.
    /// </summary>
    private static HttpRequestMessage LoginRequest(string name, string password, string forwardedFor)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, GameClient.ScriptUri("check"))
        {
            Content = new FormUrlEncodedContent([new("usernamePost", name), new("passwordPost", password)]),
        };
        request.Headers.Add("X-Forwarded-For", forwardedFor);
        return request;
    }
}
