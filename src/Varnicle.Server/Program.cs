using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration.Memory;
using Microsoft.Extensions.Logging;
using Varnicle.Server.Operations;
using Varnicle.Server.Teacher.Commands;

// The game server as a program: settings from appsettings.json, environment and command line, e.g.
//   dotnet run --project src/Varnicle.Server -- --urls http://127.0.0.1:5080 --Database:Provider PostgreSQL --Database:ConnectionString "Host=..."
// "teacher add|list|remove ...": manage teachers' accounts with the same settings, then exit without serving.
// "backup DEST" / "restore SRC": the same for the database.
if (TeacherCommand.Matches(args))
{
    return await TeacherCommand.RunAsync(args, CommandConsole.System(), TimeProvider.System);
}

// "backup DEST" and "restore SRC": copy the database out (while the server runs) or put a copy back, then exit.
if (DatabaseCommand.Matches(args))
{
    return await DatabaseCommand.RunAsync(args, CommandConsole.System(), TimeProvider.System);
}

var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });

// Defaults that any configuration source may override: no per-request log lines.
builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource
{
    InitialData = new Dictionary<string, string?>
    {
        ["Logging:LogLevel:Default"] = "Information",
        ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
        ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Information",
        // A failed start is said in one line below, not with the host's stack trace.
        ["Logging:LogLevel:Microsoft.Extensions.Hosting.Internal.Host"] = "Critical",
    },
});

// Logging:Format=json: one JSON object a line on standard output, for a log collector.
if (string.Equals(builder.Configuration["Logging:Format"], "json", StringComparison.OrdinalIgnoreCase))
{
    builder.Logging.ClearProviders();
    builder.Logging.AddJsonConsole();
}

builder.Services.AddOptions<ServerSettings>().BindConfiguration(string.Empty);
builder.Services.AddGameServer(TimeProvider.System);
WebApplication? app = null;
try
{
    app = builder.Build();
    app.UseGameServer();
    await app.StartAsync();
}
catch (Exception e)
{
    // Whatever stops the start (a setting, the bank, the database) is the administrator's to fix: say it, and end with 1.
    await Console.Error.WriteLineAsync("The game server cannot start: " + StartupFault.Describe(e));
    if (app is not null)
    {
        await DisposeQuietlyAsync(app);
    }

    return 1;
}

await app.WaitForShutdownAsync();
await app.DisposeAsync();
return 0;

// Disposing a half-started server may fail for the same reason the start did; that was said already.
static async Task DisposeQuietlyAsync(WebApplication app)
{
    try
    {
        await app.DisposeAsync();
    }
    catch (Exception e) when (e is not OutOfMemoryException)
    {
    }
}
