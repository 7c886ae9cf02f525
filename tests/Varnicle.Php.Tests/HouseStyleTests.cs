/*
 * Pins down the house style through HouseStyle.Problems, which takes a line of code and the
 * question it answers and returns a list of complaints. An empty list means the line passes. The
 * tests cover lines that pass, lines whose spacing or letter case is off, and lines that use
 * another form of PHP. The question matters because its wording can permit a form that would
 * otherwise be named.
 */
using Varnicle.Php;

namespace Varnicle.Php.Tests;

/// <summary>The one way typed code is written, so that a player who knows the answer types exactly the bank's text.</summary>
public sealed class HouseStyleTests
{
    /// <summary>
    /// Several rows guard look-alikes that need different spacing: the minus in "echo -1;" against
    /// "$a - 1", and the colon in "? :" against the one that ends "case \"Sat\":". The neutral
    /// question grants no exception.
    /// </summary>
    [Theory]
    [InlineData("$age = 5;")]
    [InlineData("echo \"Hi $name\";")]
    [InlineData("$full = $first . \" \" . $last;")]
    [InlineData("if (!$done) {")]
    [InlineData("} elseif ($x < 10) {")]
    [InlineData("} while ($i < 5);")]
    [InlineData("for ($i = 10; $i > 0; $i--) {")]
    [InlineData("$nums[] = 7;")]
    [InlineData("echo $pupils[0][\"name\"];")]
    [InlineData("$page = $_GET[\"page\"] ?? \"home\";")]
    [InlineData("if (isset($_POST[\"email\"])) {")]
    [InlineData("echo -1;")]
    [InlineData("$x = $a - 1;")]
    [InlineData("echo $a ? \"yes\" : \"no\";")]
    [InlineData("case \"Sat\":")]
    [InlineData("$days = [\"Mon\", \"Tue\"];")]
    [InlineData("include __DIR__ . \"/menu.php\";")]
    [InlineData("<?php echo \"Hello\"; ?>")]
    [InlineData("<p><?= $text ?></p>")]
    [InlineData("// my first page")]
    public void Code_in_the_house_style_passes(string code)
    {
        Assert.Empty(HouseStyle.Problems(code, "Write it."));
    }

    /// <summary>
    /// One message carries the whole corrected line, however many slips there are: "if( $a&gt;1 ){"
    /// has several and gives a single "if ($a &gt; 1) {".
    /// </summary>
    [Theory]
    [InlineData("$age=5;", "$age = 5;")]
    [InlineData("$age  =  5;", "$age = 5;")]
    [InlineData(" $age = 5;", "$age = 5;")]
    [InlineData("echo \"Hi\" ;", "echo \"Hi\";")]
    [InlineData("if( $a>1 ){", "if ($a > 1) {")]
    [InlineData("ECHO $x;", "echo $x;")]
    [InlineData("$ok = TRUE;", "$ok = true;")]
    [InlineData("greet ();", "greet();")]
    [InlineData("$i ++;", "$i++;")]
    [InlineData("echo - 1;", "echo -1;")]
    [InlineData("if (! $done) {", "if (!$done) {")]
    [InlineData("echo $a,$b;", "echo $a, $b;")]
    [InlineData("}else{", "} else {")]
    [InlineData("case \"Sat\" :", "case \"Sat\":")]
    [InlineData("<?php echo \"Hi\";?>", "<?php echo \"Hi\"; ?>")]
    [InlineData("<p><?=$text?></p>", "<p><?= $text ?></p>")]
    public void Another_spacing_is_named_with_the_house_style_form(string code, string expected)
    {
        // The full sentence must match, so a change to its wording in HouseStyle has to be made
        // here as well.
        Assert.Contains($"is not written in the house style; it would be \"{expected}\"", HouseStyle.Problems(code, "Write it."));
    }

    /// <summary>
    /// These forms are not matters of spacing, so the complaint describes them.
    /// </summary>
    [Theory]
    [InlineData("$color = 'blue';", "Store blue in $color.", "uses single quotes")]
    [InlineData("print \"Hi\";", "Print Hi.", "prints with print")]
    [InlineData("$a = array(1, 2);", "Make an array.", "writes an array with array()")]
    [InlineData("$age = 5", "Store 5.", "does not end with ;")]
    [InlineData("# my first page", "Write a comment.", "writes a comment another way")]
    [InlineData("/* my first page */", "Write a comment.", "writes a comment another way")]
    [InlineData("echo \"Hi;", "Print Hi.", "cannot be read as PHP")]
    public void Other_forms_are_named(string code, string question, string expected)
    {
        // Just the beginning is compared, which leaves the rest of the message free to change.
        Assert.Contains(HouseStyle.Problems(code, question), p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The same two lines of code are complaints in the test above. What differs is the question,
    /// which here names single quotes or print.
    /// </summary>
    [Theory]
    [InlineData("$color = 'blue';", "Store blue in $color, in single quotes.")]
    [InlineData("print \"Hi\";", "Print Hi, using print instead of echo.")]
    public void A_question_may_ask_for_single_quotes_or_print(string code, string question)
    {
        Assert.Empty(HouseStyle.Problems(code, question));
    }
}
