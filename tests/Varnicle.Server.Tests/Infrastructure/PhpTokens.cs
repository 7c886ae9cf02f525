using System.Text.Json;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>
/// PHP's own tokens of pieces of code (token_get_all), without white space, with a double-quoted string
/// that holds variables joined back into one token and the line end after a tag or comment dropped,
/// which is how the bank's tokenizer reads them.
/// </summary>
public static class PhpTokens
{
    private const string Script = """
        <?php
        $out = [];
        foreach (json_decode(stream_get_contents(STDIN), true) as $source) {
            $texts = [];
            $string = null;
            foreach (token_get_all($source) as $token) {
                [$id, $text] = is_array($token) ? [$token[0], $token[1]] : [null, $token];
                if ($string !== null) {
                    $string .= $text;
                    if ($text === '"') {
                        $texts[] = $string;
                        $string = null;
                    }
                    continue;
                }
                if ($text === '"') {
                    $string = '"';
                    continue;
                }
                if ($id === T_WHITESPACE) {
                    continue;
                }
                if ($id === T_OPEN_TAG || $id === T_CLOSE_TAG || $id === T_COMMENT) {
                    $text = rtrim($text);
                }
                $texts[] = $text;
            }
            $out[] = $texts;
        }
        echo json_encode($out);
        """;

    /// <summary>The token texts of each source, in order.</summary>
    public static async Task<IReadOnlyList<string[]>> OfAsync(IReadOnlyList<string> sources)
    {
        var run = await PhpCli.RunSourceAsync(Script, input: JsonSerializer.Serialize(sources));
        Assert.True(run.Succeeded, run.Errors);
        return JsonSerializer.Deserialize<string[][]>(run.Output)!;
    }
}
