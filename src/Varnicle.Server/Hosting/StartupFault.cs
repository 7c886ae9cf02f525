using System.Data.Common;
using System.Net.Sockets;
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Hosting;

/// <summary>Says in one message why the server could not start, for the administrator who set it up.</summary>
public static class StartupFault
{
    public static string Describe(Exception fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        return fault switch
        {
            OptionsValidationException or QuestionBankException or SchemaException => fault.Message,
            IOException { InnerException: Microsoft.AspNetCore.Connections.AddressInUseException } => AddressInUse(fault),
            DbException or SocketException or ArgumentException => "The database cannot be used: " + Flatten(fault),
            IOException or UnauthorizedAccessException => "The database file or its folder cannot be used: " + Flatten(fault),
            AggregateException aggregate => string.Join(" ", aggregate.InnerExceptions.Select(Describe)),
            _ => Flatten(fault),
        };
    }

    // Kestrel says "Failed to bind to address http://127.0.0.1:5080: address already in use."
    private static string AddressInUse(Exception fault)
    {
        var match = System.Text.RegularExpressions.Regex.Match(fault.Message, @"https?://\S+?(?=: |\s|$)");
        if (match.Success && Uri.TryCreate(match.Value, UriKind.Absolute, out var address))
        {
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"port {address.Port} is in use by another program (perhaps a game server already running); stop it, or give this server another port, e.g. --urls http://{address.Host}:{address.Port + 1}");
        }

        return "the address to listen on is in use by another program: " + Flatten(fault);
    }

    // The outer message and, where it adds something, the cause's, on one line.
    private static string Flatten(Exception fault)
    {
        var message = fault.Message;
        if (fault.InnerException is { } inner && !message.Contains(inner.Message, StringComparison.Ordinal))
        {
            message += " (" + inner.Message + ")";
        }

        return message.ReplaceLineEndings(" ");
    }
}
