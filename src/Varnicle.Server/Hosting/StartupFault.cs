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
            DbException or SocketException or ArgumentException => "The database cannot be used: " + Flatten(fault),
            IOException or UnauthorizedAccessException => "The database file or its folder cannot be used: " + Flatten(fault),
            AggregateException aggregate => string.Join(" ", aggregate.InnerExceptions.Select(Describe)),
            _ => Flatten(fault),
        };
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
