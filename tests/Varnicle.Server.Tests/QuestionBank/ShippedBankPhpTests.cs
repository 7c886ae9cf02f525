/*
 * Checks the PHP inside the shipped question bank by handing it to a PHP process. The bank is read
 * once into a shared list, from which each test picks the questions it needs. Code answers are
 * often fragments, so LintSource completes them before a syntax check, while Fill puts chips into
 * a gap question's code before it is run. Most tests turn each failure into a line of text and
 * assert that no lines are left, so one run names every faulty question.
 */
using Varnicle.Server.QuestionBank;
using Varnicle.Php;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.QuestionBank;

/// <summary>
/// The shipped bank through PHP itself: every code answer is valid PHP, every computable question
/// prints the answer it states, and the house style's tokenizer reads the code answers as PHP does.
/// </summary>
public sealed class ShippedBankPhpTests
{
    /// <summary>
    /// Read when the class is first used, so a missing or unreadable bank fails the tests here with
    /// a type initialisation error and not with an assertion. ReadFile is enough, as these tests
    /// judge the PHP and not the bank's rules.
    /// </summary>
    private static readonly IReadOnlyList<QuestionBankEntry> Questions =
        [.. QuestionBankLoader.ReadFile(File.ReadAllText(QuestionBankLoader.DefaultPath), QuestionBankLoader.DefaultPath).Questions!.Select(q => q!)];

    private static IEnumerable<QuestionBankEntry> CodeAnswers => Questions.Where(q => q.Type == QuestionTypes.Print);

    [PhpFact]
    public async Task Every_code_answer_is_valid_php()
    {
        // The checks are started together and awaited as a group; the tuple keeps each result
        // beside its question for the failure text.
        var runs = await Task.WhenAll(CodeAnswers.Select(async q => (q, Run: await PhpCli.RunSourceAsync(LintSource(q.Code!), lintOnly: true))));

        Assert.Empty(runs.Where(r => r.Run.ExitCode != 0).Select(r => $"{r.q.Id}: {r.q.Code} -> {r.Run.Output.Trim()} {r.Run.Errors.Trim()}"));
    }

    [PhpFact]
    public async Task Every_lessons_example_is_valid_php()
    {
        var lessons = QuestionBankLoader.ReadFile(File.ReadAllText(QuestionBankLoader.DefaultPath), QuestionBankLoader.DefaultPath).Lessons!.Select(l => l!).ToList();

        // An example that starts with < is already a page with its own tags; a second open tag
        // before it would be a syntax error.
        var runs = await Task.WhenAll(lessons.Select(async l => (l, Run: await PhpCli.RunSourceAsync(l.Example!.StartsWith('<') ? l.Example : "<?php\n" + l.Example, lintOnly: true))));

        // Without this a bank that has no lessons would pass, since there would be nothing to
        // fail.
        Assert.NotEmpty(lessons);
        Assert.Empty(runs.Where(r => r.Run.ExitCode != 0).Select(r => $"{r.l.Chapter}: {r.Run.Output.Trim()} {r.Run.Errors.Trim()}"));
    }

    [PhpFact]
    public async Task Every_accepted_answer_does_what_the_code_does_in_its_questions_harness()
    {
        // Makes sure there is at least one accepted answer to compare, so that an empty fault list
        // means something.
        Assert.Contains(CodeAnswers, q => q.Accepted is { Count: > 0 });
        Assert.Empty(await AnswerHarness.FaultsAsync(CodeAnswers));
    }

    [PhpFact]
    public async Task An_accepted_answer_that_reads_as_php_but_does_something_else_is_named()
    {
        // Each question needs its second harness. At age 17 all valid conditions are false and
        // print nothing; at 18 "> 17" and ">= 18" print "adult" but "> 18" does not. With
        // config.php created, include and require act alike; without it require stops the script
        // and include carries on.
        var bank = QuestionBankLoader.ReadFile("""
            { "chapters": ["Conditions"], "questions": [
              { "id": 1, "chapter": "Conditions", "type": "qprint", "question": "Check that $age is greater than 17.", "code": "if ($age > 17) {",
                "accepted": ["if ($age >= 18) {", "if ($age > 18) {", "if ($age > 17 {"],
                "harness": ["$age = 17; __code__ echo \"adult\"; }", "$age = 18; __code__ echo \"adult\"; }"], "explanation": "E" },
              { "id": 2, "chapter": "Conditions", "type": "qprint", "question": "Load config.php so that a missing file stops the page.", "code": "require \"config.php\";",
                "accepted": ["include \"config.php\";"], "harness": ["file_put_contents(\"config.php\", \"\"); __code__ echo \"runs\";", "__code__ echo \"runs\";"], "explanation": "E" }
            ] }
            """, "test");

        var faults = await AnswerHarness.FaultsAsync(bank.Questions!.Select(q => q!));

        // Four accepted answers are tried and three are wrong; "if ($age >= 18) {" must bring no
        // fault. Faults come in the order of questions and their answers, which the indexes below
        // rely on.
        Assert.Equal(3, faults.Count);
        Assert.StartsWith("1: in harness 2 the accepted answer \"if ($age > 18) {\" prints \"\" (exit 0) where \"if ($age > 17) {\" prints \"adult\"", faults[0], StringComparison.Ordinal);
        Assert.StartsWith("1: the accepted answer \"if ($age > 17 {\" is not valid PHP", faults[1], StringComparison.Ordinal);
        Assert.StartsWith("2: in harness 2 the accepted answer \"include \"config.php\";\" prints \"runs\" (exit 0) where \"require \"config.php\";\" prints \"\" (exit 255)", faults[2], StringComparison.Ordinal);
    }

    [PhpFact]
    public async Task A_code_answer_with_a_syntax_error_fails_the_check()
    {
        // Guards the checks above against a LintSource that hides errors. The second line gets its
        // closing brace added, so only the open bracket is left to fail; the third is a valid
        // fragment and must pass.
        Assert.NotEqual(0, (await PhpCli.RunSourceAsync(LintSource("echo \"Hi\""), lintOnly: true)).ExitCode);
        Assert.NotEqual(0, (await PhpCli.RunSourceAsync(LintSource("if ($a > 1 {"), lintOnly: true)).ExitCode);
        Assert.Equal(0, (await PhpCli.RunSourceAsync(LintSource("} elseif ($x < 10) {"), lintOnly: true)).ExitCode);
    }

    [PhpFact]
    public async Task Every_computable_multiple_choice_question_prints_its_right_answer()
    {
        var multiple = Questions.Where(q => q.Type == QuestionTypes.Multiple && q.Computable is not null).ToList();

        var runs = await Task.WhenAll(multiple.Select(async q => (q, Run: await PhpCli.RunSourceAsync("<?php " + q.Computable))));

        Assert.NotEmpty(multiple);
        // The output is compared untrimmed, so a stray space or line break counts as a wrong
        // answer.
        Assert.Empty(runs.Where(r => !r.Run.Succeeded || r.Run.Output != r.q.Right).Select(r => $"{r.q.Id}: printed \"{r.Run.Output}\" {r.Run.Errors.Trim()}, the right answer is \"{r.q.Right}\""));
    }

    [PhpFact]
    public async Task Every_computable_gap_question_prints_its_output_with_the_right_chips_and_not_with_the_extra_one()
    {
        var gaps = Questions.Where(q => q.Type == QuestionTypes.Gap && q.Computable is not null).ToList();

        var faults = await Task.WhenAll(gaps.Select(async q =>
        {
            var right = await PhpCli.RunSourceAsync("<?php " + Fill(q.Computable!, q.Gaps!));
            if (!right.Succeeded || right.Output != q.Output)
            {
                return $"{q.Id}: printed \"{right.Output}\" {right.Errors.Trim()}, the question says \"{q.Output}\"";
            }

            // The fifth chip must be wrong wherever it goes, or the player could be marked wrong for a working answer.
            for (var gap = 0; gap < q.Gaps!.Count; gap++)
            {
                // A gap that the code does not contain is passed over: changing its chip would
                // leave the code as it was, print the right output and be reported wrongly.
                if (!q.Computable!.Contains($"__{gap + 1}__", StringComparison.Ordinal))
                {
                    continue;
                }

                // A fresh copy for each gap keeps the question's own list intact and puts the
                // extra chip in one place at a time.
                var chips = q.Gaps.ToList();
                chips[gap] = q.Extra;
                var extra = await PhpCli.RunSourceAsync("<?php " + Fill(q.Computable!, chips));
                // The extra chip is a fault only if the code both runs and prints the stated
                // output; an error or another output is what a wrong chip should give.
                if (extra.Succeeded && extra.Output == q.Output)
                {
                    return $"{q.Id}: the extra chip \"{q.Extra}\" in gap {gap + 1} works too";
                }
            }

            return null;
        }));

        Assert.NotEmpty(gaps);
        // A question without a fault returned null, and OfType drops those.
        Assert.Empty(faults.OfType<string>());
    }

    [PhpFact]
    public async Task The_house_style_reads_every_code_answer_into_the_tokens_php_reads_and_writes_it_back_unchanged()
    {
        var answers = CodeAnswers.Select(q => q.Code!).ToList();
        var sources = answers.Select(code => code.StartsWith('<') ? code : "<?php " + code).ToList();

        var phpTokens = await PhpTokens.OfAsync(sources);

        for (var i = 0; i < answers.Count; i++)
        {
            // The text of every token must match, the open tag included, because both sides read
            // the same prefixed source.
            Assert.Equal(phpTokens[i], PhpTokenizer.Tokenize(sources[i]).Select(t => t.Text));
            // Normalise gets PHP's tokens, so getting the source back shows that the answer is
            // already in house style.
            var written = HouseStyle.Normalise(phpTokens[i]);
            Assert.Equal(sources[i], written);
        }
    }

    [PhpFact]
    public async Task The_tokenizer_agrees_with_php_on_the_forms_the_house_style_turns_down()
    {
        // Only the reading is compared here. The sources have missing or extra spaces, single
        // quotes, a page with an echo tag, a comment and variables inside a string.
        string[] sources = ["<?php $age=5;", "<?php echo 'Hi'.\"there\" ;", "<?php if($a>=-1&&!$b){", "<?php $x = $a ?? -$b;", "<p><?=$name?></p>", "<?php // note", "<?php $s = \"{$a[0]} and $b\";"];

        var phpTokens = await PhpTokens.OfAsync(sources);

        for (var i = 0; i < sources.Length; i++)
        {
            Assert.Equal(phpTokens[i], PhpTokenizer.Tokenize(sources[i]).Select(t => t.Text));
        }
    }

    /// <summary>
    /// A code answer as a file PHP can check: a line that closes a block gets the block's start before it,
    /// an opened block gets its end, and break or continue a loop around them.
    /// </summary>
    private static string LintSource(string code)
    {
        if (code.StartsWith('<'))
        {
            return code;
        }

        // The tag is added only so that the tokenizer reads the text as code, then its token is
        // dropped to leave the first token of the answer in front.
        var tokens = PhpTokenizer.Tokenize("<?php " + code).Skip(1).Select(t => t.Text).ToList();
        var before = tokens.FirstOrDefault() switch
        {
            "}" => tokens.ElementAtOrDefault(1) == "while" ? "do {" : "if (true) {",
            "case" or "default" => "switch (0) {",
            _ => string.Empty,
        };
        // PHP refuses break and continue outside a loop or switch even when it only checks syntax.
        var loop = tokens.Contains("break") || tokens.Contains("continue");
        // Counts the braces still open, the added start included. "} elseif ($x < 10) {" gives 1 +
        // 1 - 1 = 1, so one brace is added; "} while ($i < 5);" gives 1 + 0 - 1 = 0.
        var open = (before.Length > 0 ? 1 : 0) + tokens.Count(t => t == "{") - tokens.Count(t => t == "}");
        // Repeat throws on a negative count, so an answer that closes more than it opens is given
        // none and left for PHP to judge.
        var after = string.Concat(Enumerable.Repeat("}\n", Math.Max(0, open)));
        return $"<?php\n{(loop ? "while (false) {\n" : string.Empty)}{before}\n{code}\n{after}{(loop ? "}\n" : string.Empty)}";
    }

    private static string Fill(string computable, IList<string?> chips)
    {
        for (var i = 0; i < chips.Count; i++)
        {
            // Markers count from 1 and the list from 0, so the first chip goes to __1__, at every
            // place where that marker stands.
            computable = computable.Replace($"__{i + 1}__", chips[i], StringComparison.Ordinal);
        }

        return computable;
    }
}
