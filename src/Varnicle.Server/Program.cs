using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration.Memory;
using Microsoft.Extensions.Options;
using Varnicle.Server.Teacher.Commands;

// The game server as a program: settings from appsettings.json, environment and command line, e.g.
//   dotnet run --project src/Varnicle.Server -- --urls http://127.0.0.1:5080 --Database:Provider PostgreSQL --Database:ConnectionString "Host=..."
// "teacher add|list|remove ...": manage teachers' accounts with the same settings, then exit without serving.
if (TeacherCommand.Matches(args))
{
    return await TeacherCommand.RunAsync(args, CommandConsole.System(), TimeProvider.System);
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
    },
});

builder.WebHost.ConfigureKestrel(ServerComposition.LimitRequests);
builder.Services.AddOptions<ServerSettings>().BindConfiguration(string.Empty);
builder.Services.AddGameServer(TimeProvider.System);
await using var app = builder.Build();
app.UseGameServer();
try
{
    await app.StartAsync();
}
catch (Exception e) when (e is OptionsValidationException or InvalidOperationException or QuestionBankException or SchemaException)
{
    // A setting that does not bind (a word where a number belongs) surfaces as InvalidOperationException.
    await Console.Error.WriteLineAsync("The game server cannot start: " + e.Message);
    return 1;
}

await app.WaitForShutdownAsync();
return 0;
