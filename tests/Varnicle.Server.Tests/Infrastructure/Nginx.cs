/*
 * Runs a private nginx process and gives tests the address to send their requests to. StartAsync
 * writes a configuration into a new temporary folder, launches the executable that Find located
 * and returns only once the port accepts a connection. From then on the instance owns both process
 * and folder, and DisposeAsync ends the first before it deletes the second. SkipReason can be read
 * beforehand without starting anything.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>
/// nginx run as a reverse proxy in front of given servers, round robin, as a school would put it in front of several
/// instances: in a folder of its own, in the foreground, on a free loopback port, passing on the client's address.
/// </summary>
public sealed class Nginx : IAsyncDisposable
{
    /// <summary>Set to 1 where nginx must be there (CI): the tests that need it then fail instead of being skipped.</summary>
    public const string RequiredVariable = "VARNICLE_REQUIRE_NGINX";

    public const string MissingReason = "nginx is not installed (apt-get install nginx-light); the test of several servers behind a proxy needs it.";

    /// <summary>
    /// The search runs once, on first use, and its result is kept for the whole test run, even when
    /// it is null.
    /// </summary>
    private static readonly Lazy<string?> Executable = new(Find);

    private readonly Process process;
    private readonly string folder;

    private Nginx(Process process, string folder, Uri baseAddress)
    {
        this.process = process;
        this.folder = folder;
        BaseAddress = baseAddress;
    }

    public static bool IsAvailable => Executable.Value is not null;

    /// <summary>Null when the tests that need nginx can run here, else why they are skipped.</summary>
    public static string? SkipReason => IsAvailable || Environment.GetEnvironmentVariable(RequiredVariable) == "1" ? null : MissingReason;

    public Uri BaseAddress { get; }

    /// <summary>Where nginx wrote its errors, for a failing test's message.</summary>
    public string ErrorLog => File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : string.Empty;

    public static async Task<Nginx> StartAsync(IEnumerable<Uri> servers)
    {
        // Reached without nginx when RequiredVariable is 1: SkipReason is then null, so the test
        // runs and fails here.
        var executable = Executable.Value ?? throw new InvalidOperationException(MissingReason);
        var folder = Path.Combine(Path.GetTempPath(), "varnicle-nginx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var port = FreePort();
        var upstream = string.Concat(servers.Select(s => string.Create(CultureInfo.InvariantCulture, $"        server {s.Host}:{s.Port};\n")));
        // With daemon and master process off, nginx stays the very process started below, so
        // HasExited and Kill act on it directly. Every temp path lies in the folder, so no system
        // directory has to be writable. With proxy_next_upstream off, a failed request is not
        // retried on another server and the test sees the failure.
        await File.WriteAllTextAsync(Path.Combine(folder, "nginx.conf"), $$"""
            daemon off;
            master_process off;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events { worker_connections 256; }
            http {
                access_log off;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                upstream varnicle {
            {{upstream}}    }
                server {
                    listen 127.0.0.1:{{port}};
                    client_max_body_size 2m;
                    location / {
                        proxy_pass http://varnicle;
                        proxy_http_version 1.1;
                        proxy_set_header Connection "";
                        proxy_set_header Host $http_host;
                        proxy_set_header X-Forwarded-For $remote_addr;
                        proxy_set_header X-Forwarded-Proto $scheme;
                        proxy_next_upstream off;
                    }
                }
            }
            """);
        var start = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The -e option sends errors raised before the configuration is read to the same log that
        // ErrorLog returns.
        foreach (var argument in new[] { "-p", folder + "/", "-c", Path.Combine(folder, "nginx.conf"), "-e", Path.Combine(folder, "error.log") })
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        var nginx = new Nginx(process, folder, new Uri(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/")));
        var waited = Stopwatch.StartNew();
        while (true)
        {
            // Checked before each probe, so a rejected configuration is reported at once with
            // nginx's own message; a refused connection is retried every 50 ms for up to 30
            // seconds.
            if (process.HasExited)
            {
                var errors = await process.StandardError.ReadToEndAsync();
                await nginx.DisposeAsync();
                throw new InvalidOperationException("nginx ended at its start: " + errors);
            }

            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return nginx;
            }
            catch (SocketException) when (waited.Elapsed < TimeSpan.FromSeconds(30))
            {
                await Task.Delay(50);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // StartAsync also calls this after nginx has ended by itself, so there may be nothing to
        // kill. Waiting for the exit keeps nginx from using the folder while it is deleted.
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }

        process.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port, which LocalEndpoint shows only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string? Find()
    {
        // The usual install folders come first, as an sbin folder is often not on an ordinary
        // user's PATH.
        foreach (var candidate in new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/local/nginx/sbin/nginx" })
        {
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "nginx")).FirstOrDefault(File.Exists);
    }
}
