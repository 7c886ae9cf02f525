namespace Varnicle.Server.Teacher.Commands;

/// <summary>
/// Where a teacher command reads and writes. <see cref="ReadHidden"/> reads a line from the terminal without
/// showing it; null when the input is not a terminal (a pipe or a file), which is then read as it comes.
/// </summary>
public sealed record CommandConsole(TextReader Input, TextWriter Output, TextWriter Error, Func<string, string?>? ReadHidden)
{
    /// <summary>The program's own console.</summary>
    public static CommandConsole System() => new(Console.In, Console.Out, Console.Error, Console.IsInputRedirected ? null : ReadFromTerminal);

    private static string? ReadFromTerminal(string prompt)
    {
        Console.Error.Write(prompt);
        var typed = new System.Text.StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter)
            {
                Console.Error.WriteLine();
                return typed.ToString();
            }

            if (key.Key == ConsoleKey.Backspace)
            {
                if (typed.Length > 0)
                {
                    typed.Length--;
                }
            }
            else if (!char.IsControl(key.KeyChar))
            {
                typed.Append(key.KeyChar);
            }
        }
    }
}
