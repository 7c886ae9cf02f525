/*
 * Holds a small question bank as JSON text and derives a second one from it by text replacement.
 * Standard is the plain bank; WithHelp adds lessons, feedback and hints to it once, when the class
 * is initialised, and Taught keeps the result. Write puts any bank text into a file whose path a
 * server can be started with. The replacements depend on the exact spacing and key order of
 * Standard, so a change to its layout can silently leave help out.
 */
namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>Small question banks written to temporary files, so replies can be checked value by value.</summary>
public static class TestBanks
{
    /// <summary>
    /// The same names in the same order as the "chapters" list in Standard; change both together.
    /// </summary>
    public static readonly string[] Chapters = ["Variables", "Loops", "Functions"];

    /// <summary>Five multiple-choice, five code-entry and two gap questions over three chapters.</summary>
    public const string Standard = """
        {
          "chapters": ["Variables", "Loops", "Functions"],
          "questions": [
            { "id": 1, "chapter": "Variables", "type": "qmultiple", "question": "Which is a variable?", "wrong": ["a", "1a", "@a"], "right": "$a", "explanation": "Because." },
            { "id": 2, "chapter": "Variables", "type": "qmultiple", "question": "Which sign starts a variable?", "wrong": ["#", "@", "%"], "right": "$", "explanation": "Because." },
            { "id": 3, "chapter": "Loops", "type": "qmultiple", "question": "Which keyword starts a counted loop?", "wrong": ["loop", "repeat", "each"], "right": "for", "explanation": "Because." },
            { "id": 4, "chapter": "Loops", "type": "qmultiple", "question": "Is true || false true?", "wrong": ["no", "never", "error"], "right": "yes", "explanation": "Because." },
            { "id": 5, "chapter": "Functions", "type": "qmultiple", "question": "Which keyword defines a function?", "wrong": ["def", "fun", "fn()"], "right": "function", "explanation": "Because." },
            { "id": 11, "chapter": "Variables", "type": "qprint", "question": "Type: $a = 1;", "code": "$a = 1;", "explanation": "Because." },
            { "id": 12, "chapter": "Variables", "type": "qprint", "question": "Type: $b = 2;", "code": "$b = 2;", "explanation": "Because." },
            { "id": 13, "chapter": "Loops", "type": "qprint", "question": "Type: $i++;", "code": "$i++;", "explanation": "Because." },
            { "id": 14, "chapter": "Loops", "type": "qprint", "question": "Type: break;", "code": "break;", "explanation": "Because." },
            { "id": 15, "chapter": "Functions", "type": "qprint", "question": "Type: return 1;", "code": "return 1;", "explanation": "Because." },
            { "id": 21, "chapter": "Loops", "type": "qgap", "question": "__1__ ($i = 0; $i < 3; __2__) { __3__ $i; __4__", "gaps": ["for", "$i++", "echo", "}"], "extra": "while", "explanation": "Because." },
            { "id": 22, "chapter": "Functions", "type": "qgap", "question": "__1__ f(__2__) { __3__ $x; __4__", "gaps": ["function", "$x", "return", "}"], "extra": "def", "explanation": "Because." }
          ]
        }
        """;

    /// <summary>
    /// The standard bank with lessons for Variables and Functions (none for Loops), a line for each wrong answer of
    /// the multiple-choice questions and a hint for each code and gap question.
    /// </summary>
    public static string Taught { get; } = WithHelp(Standard);

    /// <summary>
    /// Three passes over the text: lessons before the questions, then feedback, then hints.
    /// </summary>
    private static string WithHelp(string bank)
    {
        // Ends with the "questions" key because it replaces that key, so the list after it stays
        // attached. The lessons stand in a different order from the chapters, Functions before
        // Variables.
        var lessons = """
            "lessons": [
                { "chapter": "Functions", "title": "Your own functions", "paragraphs": ["function names a block.", "return gives a value back."], "example": "<?php\nfunction one() {\n    return 1;\n}" },
                { "chapter": "Variables", "title": "Boxes for values", "paragraphs": ["A variable starts with $."], "example": "<?php\n$a = 1;\necho $a;" }
              ],
              "questions"
            """;
        var json = bank.Replace("\"questions\"", lessons, StringComparison.Ordinal);
        json = System.Text.RegularExpressions.Regex.Replace(json, "\"wrong\": \\[\"([^\"]*)\", \"([^\"]*)\", \"([^\"]*)\"\\]",
            m => m.Value + $", \"feedback\": [\"Not {m.Groups[1].Value}.\", \"Not {m.Groups[2].Value}.\", \"Not {m.Groups[3].Value}.\"]");
        // Needs "question" directly after "type". Group 2 is the type, so question 11 gains the
        // hint "Think of qprint." and multiple-choice questions are left alone.
        return System.Text.RegularExpressions.Regex.Replace(json, "(\"type\": \"(qprint|qgap)\", \"question\": \"[^\"]*\")", m => m.Value + ", \"hint\": \"Think of " + m.Groups[2].Value + ".\"");
    }

    /// <summary>
    /// The random name gives each call a file of its own, so servers never share one. The caller
    /// has to delete it; RunningServer does so when disposed.
    /// </summary>
    public static string Write(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), "varnicle-bank-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        return path;
    }
}
