using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Teacher.Commands;

/// <summary>The server's settings as a command of the server program reads them: the same sources, in the same order, checked the same way.</summary>
public static class CommandSettings
{
    /// <summary>The settings, or null (after saying why on the error stream) when they cannot be used.</summary>
    public static async Task<ServerSettings?> ReadAsync(IReadOnlyList<string> args, CommandConsole console)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(console);
        try
        {
            return Read(args);
        }
        catch (Exception e) when (e is OptionsValidationException or InvalidOperationException or FormatException)
        {
            await console.Error.WriteLineAsync("The settings cannot be used: " + e.Message).ConfigureAwait(false);
            return null;
        }
    }

    private static ServerSettings Read(IReadOnlyList<string> args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = [.. args], ContentRootPath = AppContext.BaseDirectory });
        var settings = new ServerSettings();
        builder.Configuration.Bind(settings);
        var result = new ServerSettingsValidator().Validate(null, settings);
        if (result.Failed)
        {
            throw new OptionsValidationException(string.Empty, typeof(ServerSettings), result.Failures);
        }

        return settings;
    }
}
