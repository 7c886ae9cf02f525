using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.Memory;
using Varnicle.Server.Hosting;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;

// The game server as a program: settings from appsettings.json, environment and command line, e.g.
//   dotnet run --project src/Varnicle.Server -- --urls http://127.0.0.1:5080 --Database:Provider PostgreSQL --Database:ConnectionString "Host=..."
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

PreparedServer prepared;
try
{
    prepared = await PreparedServer.PrepareAsync(ServerSettings.FromConfiguration(builder.Configuration), CancellationToken.None);
}
catch (Exception e) when (e is ServerSettingsException or QuestionBankException or SchemaException)
{
    await Console.Error.WriteLineAsync("The game server cannot start: " + e.Message);
    return 1;
}

await using (prepared)
{
    builder.WebHost.ConfigureKestrel(ServerComposition.LimitRequests);
    builder.Services.AddGameServer(prepared, TimeProvider.System);
    var app = builder.Build();
    app.UseGameServer();
    await app.RunAsync();
}

return 0;
