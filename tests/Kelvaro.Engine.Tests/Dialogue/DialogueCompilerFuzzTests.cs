/*
 * Feeds mutated versions of the game's dialogue scripts to LoadAndRun of DialogueRobustnessTests,
 * which accepts either located compile errors or a script that can be run.
 */
using Kelvaro.Engine.Tests.Serialization;

namespace Kelvaro.Engine.Tests.Dialogue;

/// <summary>The script compiler and runtime under seeded mutations of the game's real conversation scripts.</summary>
public sealed class DialogueCompilerFuzzTests
{
    /// <summary>
    /// Pieces for the mutations, many broken on purpose: unclosed commands, unbalanced brackets, a
    /// number too large for a double and half of a surrogate pair.
    /// </summary>
    private static readonly string[] Words =
    [
        "== Start\n", "== Other\n", "==", "Swordie: ", "Hello #ID\n", "#", "\\", "<<", ">>", "<<if $x>>\n", "<<elseif $y > 1>>\n",
        "<<else>>\n", "<<endif>>\n", "<<set $x = 1>>\n", "<<set $x = \"a", "<<jump Other>>\n", "<<jump>>", "<<stop>>\n", "-> Yes\n",
        "    ", "\t", "{$", "{$x}", "// c\n", "<<set_speaker Swordie>>\n", "(", ")", "\"", "$", "and", "1e999", "-", "\n", "\r\n",
        "\uFEFF", "é漢", "\ud800", "<<if (((((((", "))))>>", " not ", " / 0", "<<set $s = $s + $s + $s>>\n",
    ];

    [Fact]
    public void Mutated_scripts_compile_with_located_errors_or_run_to_their_end()
    {
        List<byte[]> scripts = ReaderFuzz.ContentFiles("*.dravel");
        // Without any scripts there would be nothing to mutate.
        Assert.NotEmpty(scripts);
        // The option chosen depends only on the script's length, so a failing script takes the
        // same path when it is run again.
        ReaderFuzz.Run(ReaderFuzz.TextString(scripts, Words), 3000, 36, script => DialogueRobustnessTests.LoadAndRun(script, count => script.Length % count), script => script);
    }
}
