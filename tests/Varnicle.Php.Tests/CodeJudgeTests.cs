/*
 * Checks how a typed line of PHP is judged against the right answers of a question, and what the
 * player is shown when it is wrong. Questions come from ShippedQuestions by id, so the
 * expectations depend on the wording of the bank: editing a question named here can break a row.
 * CodeJudge.Judge gives the verdict and the two places where the lines part, which Marked turns
 * into readable brackets. HouseStyle.Hint is checked against the same questions.
 */
namespace Varnicle.Php.Tests;

/// <summary>
/// Typed lines judged against questions of the shipped bank: lines that do what the answer does are
/// right however they are spaced and bracketed, and the slips a beginner makes stay wrong.
/// </summary>
public sealed class CodeJudgeTests
{
    /// <summary>
    /// Freedom in quotes ends where the meaning changes: 'Hello' passes for question 119, but 'Hi
    /// $name' fails for 24 because PHP does not fill in variables inside single quotes. For
    /// question 144 print is refused, yet ECHO with brackets and single quotes is right, so holding
    /// to one form leaves the other freedoms in place.
    /// </summary>
    [Theory]
    // Right: the same tokens, or forms PHP reads the same.
    [InlineData(7, "$age=5;", true)]
    [InlineData(7, "   $age = 5;   ", true)]
    [InlineData(11, "$isReady = TRUE;", true)]
    [InlineData(119, "<?php echo 'Hello'; ?>", true)]
    [InlineData(119, "<?PHP ECHO \"Hello\" ?>", true)]
    [InlineData(122, "echo(\"<h1>Welcome</h1>\");", true)]
    [InlineData(23, "print $name;", true)]
    [InlineData(23, "print($name);", true)]
    [InlineData(38, "echo (strtoupper($name));", true)]
    [InlineData(67, "} else if ($x < 10) {", true)]
    [InlineData(105, "function greet()\n{", true)]
    [InlineData(169, "include(\"header.php\");", true)]
    [InlineData(171, "REQUIRE_ONCE 'functions.php';", true)]
    [InlineData(156, "$name = $_POST['name'];", true)]
    [InlineData(120, "<?= \"Hi\"; ?>", true)]
    [InlineData(78, "WHILE ($n > 0)\n{", true)]
    // Wrong: a missing $, another name or function, = for ==, a missing quote, another value or text.
    [InlineData(7, "age = 5;", false)]
    [InlineData(7, "$age = 6;", false)]
    [InlineData(7, "$age = 5", false)]
    [InlineData(23, "echo $Name;", false)]
    [InlineData(38, "echo strtolower($name);", false)]
    [InlineData(65, "if ($name = \"Ana\") {", false)]
    [InlineData(8, "$name = \"Anna;", false)]
    [InlineData(8, "$name = \"anna\";", false)]
    [InlineData(25, "print $a, $b;", false)]
    [InlineData(24, "echo 'Hi $name';", false)]
    [InlineData(77, "for ($i = 0; $i <= 10; $i++) {", false)]
    [InlineData(49, "$sum = $a . $b;", false)]
    [InlineData(119, "echo \"Hello\"; ?>", false)]
    [InlineData(23, "<?php echo $name;", false)]
    // A question that asks for one form by name holds to it.
    [InlineData(9, "$color = \"blue\";", false)]
    [InlineData(22, "echo \"Good morning\";", false)]
    [InlineData(122, "print \"<h1>Welcome</h1>\";", false)]
    [InlineData(144, "print $i . \"<br>\";", false)]
    [InlineData(144, "ECHO($i . '<br>');", true)]
    public void A_typed_line_is_judged_by_what_php_reads(long id, string typed, bool right)
    {
        // The question's own text goes to the judge too, since it can ask for one form by name.
        var question = ShippedQuestions.Get(id);

        Assert.Equal(right, CodeJudge.Judge(typed, question.RightAnswers, question.Question).IsRight);
    }

    /// <summary>
    /// Brackets surround the differing part, and an empty pair marks a spot where something is
    /// missing: "$age = 5" becomes "$age = 5[]" against "$age = 5[;]". An unclosed quote takes in
    /// the rest of the line, semicolon included.
    /// </summary>
    [Theory]
    [InlineData(7, "age = 5;", "[age] = 5;", "[$age] = 5;")]
    [InlineData(7, "$age = 5", "$age = 5[]", "$age = 5[;]")]
    [InlineData(65, "if ($name = \"Ana\") {", "if ($name [=] \"Ana\") {", "if ($name [==] \"Ana\") {")]
    [InlineData(8, "$name = \"Anna;", "$name = [\"Anna;]", "$name = [\"Anna\"];")]
    [InlineData(38, "  echo strtolower($name);", "echo [strtolower]($name);", "echo [strtoupper]($name);")]
    [InlineData(119, "", "[]", "[<?php] echo \"Hello\"; ?>")]
    public void A_wrong_line_shows_where_it_first_parts_from_the_answer(long id, string typed, string typedMarked, string answerMarked)
    {
        var question = ShippedQuestions.Get(id);

        var verdict = CodeJudge.Judge(typed, question.RightAnswers, question.Question);

        Assert.False(verdict.IsRight);
        // The spans count from the start of the verdict's own text, not the typed one. The row for
        // question 38 begins with two spaces that the verdict has dropped.
        Assert.Equal(typedMarked, Marked(verdict.Typed, verdict.TypedDifference));
        Assert.Equal(answerMarked, Marked(verdict.Answer, verdict.AnswerDifference));
    }

    /// <summary>
    /// An ending is named when the right answers share it; questions 121 and 124 get the sentence
    /// without one.
    /// </summary>
    [Theory]
    [InlineData(7, "Write it the usual way: one line of PHP that ends with ;")]
    [InlineData(81, "Write it the usual way: one line of PHP that ends with ;")]
    [InlineData(63, "Write it the usual way: one line of PHP that ends with {")]
    [InlineData(64, "Write it the usual way: one line of PHP that ends with {")]
    [InlineData(142, "Write it the usual way: one line of PHP that ends with :")]
    [InlineData(119, "Write it the usual way: one line of PHP that ends with ?>")]
    [InlineData(121, "Write it the usual way: one line of PHP")]
    [InlineData(124, "Write it the usual way: one line of PHP")]
    public void The_style_line_names_the_ending_every_right_answer_has(long id, string hint)
    {
        Assert.Equal(hint, HouseStyle.Hint(ShippedQuestions.Get(id).RightAnswers));
    }

    /// <summary>
    /// Start is included and End is not. With both at 8, the length of "$age = 5", the brackets
    /// stand empty at the end.
    /// </summary>
    private static string Marked(string line, TextSpan span) => line[..span.Start] + "[" + line[span.Start..span.End] + "]" + line[span.End..];
}
