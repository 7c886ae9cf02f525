using Varnicle.Server.QuestionBank;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>
/// Runs a code question's right answers through PHP, each in every harness of the question, and names
/// every accepted answer that does not lint or does something else than the official code: prints
/// another text, or ends otherwise (a fatal error where the code runs on).
/// </summary>
public static class AnswerHarness
{
    public static async Task<IReadOnlyList<string>> FaultsAsync(IEnumerable<QuestionBankEntry> questions)
    {
        var faults = await Task.WhenAll(questions.Where(q => q.Type == QuestionTypes.Print && q.Harness is { Count: > 0 }).Select(FaultsOfAsync));
        return [.. faults.SelectMany(f => f)];
    }

    private static async Task<IReadOnlyList<string>> FaultsOfAsync(QuestionBankEntry q)
    {
        var faults = new List<string>();
        var harnesses = q.Harness!.Select(h => h!).ToList();
        var official = await Task.WhenAll(harnesses.Select(h => PhpCli.RunSourceAsync(Source(h, q.Code!))));
        if (official.All(run => run.ExitCode != 0))
        {
            faults.Add($"{q.Id}: the code \"{q.Code}\" fails in every harness: {official[0].Errors.Trim()}");
        }

        foreach (var accepted in q.Accepted?.Select(a => a!) ?? [])
        {
            var lint = await PhpCli.RunSourceAsync(Source(harnesses[0], accepted), lintOnly: true);
            if (lint.ExitCode != 0)
            {
                faults.Add($"{q.Id}: the accepted answer \"{accepted}\" is not valid PHP: {lint.Output.Trim()} {lint.Errors.Trim()}");
                continue;
            }

            for (var i = 0; i < harnesses.Count; i++)
            {
                var run = await PhpCli.RunSourceAsync(Source(harnesses[i], accepted));
                if (run.ExitCode != official[i].ExitCode || run.Output != official[i].Output)
                {
                    faults.Add($"{q.Id}: in harness {i + 1} the accepted answer \"{accepted}\" prints \"{run.Output}\" (exit {run.ExitCode}) where \"{q.Code}\" prints \"{official[i].Output}\" (exit {official[i].ExitCode})");
                }
            }
        }

        return faults;
    }

    /// <summary>The harness with the answer in its place; a line of HTML with tags of its own leaves PHP around it.</summary>
    private static string Source(string harness, string answer) =>
        "<?php\n" + harness.Replace(QuestionContentRules.CodeMark, answer.StartsWith('<') ? "?>" + answer + "<?php " : answer, StringComparison.Ordinal);
}
