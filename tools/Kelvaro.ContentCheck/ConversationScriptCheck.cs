using Kelvaro.Engine.Dialogue;

namespace Kelvaro.ContentCheck;

/// <summary>
/// The checker's rules for conversation scripts (<c>*.dravel</c>): each compiles, holds a node, and every speaker
/// named by <c>&lt;&lt;set_speaker&gt;&gt;</c> was made a participant by an earlier
/// <c>&lt;&lt;set_conv_participants&gt;&gt;</c> (the window shows no face for anyone else and logs an error).
/// Problems read "file(line,col): node: message".
/// </summary>
public static class ConversationScriptCheck
{
    public const string Extension = ".dravel";

    private const string ParticipantsCommand = "set_conv_participants";
    private const string SpeakerCommand = "set_speaker";

    /// <summary>The divider between the two sides in <c>&lt;&lt;set_conv_participants Left x Right&gt;&gt;</c>.</summary>
    private const string SideDivider = "x";

    public static bool Handles(string relativePath) => relativePath.EndsWith(Extension, StringComparison.Ordinal);

    public static void Check(string relativePath, string text, List<string> errors)
    {
        DialogueProgram? program = DialogueCompiler.TryCompile(relativePath, text, out IReadOnlyList<DialogueError> compileErrors);
        if (program is null)
        {
            errors.AddRange(compileErrors.Select(e => Place(e.Location, null, e.Message)));
            return;
        }
        errors.AddRange(program.Warnings.Select(w => Place(w.Location, null, w.Message)));
        var participants = new List<string>();
        foreach (DialogueCommandInfo command in program.Commands())
        {
            string[] words = command.Text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0 || words.Any(w => w.Contains("{$", StringComparison.Ordinal)))
            {
                // A name filled in at run time cannot be checked here.
                continue;
            }
            if (words[0] == ParticipantsCommand)
            {
                participants.AddRange(words.Skip(1).Where(w => w != SideDivider && !participants.Contains(w)));
            }
            else if (words[0] == SpeakerCommand && words.Length == 2 && !participants.Contains(words[1]))
            {
                string known = participants.Count == 0 ? "none yet" : string.Join(", ", participants);
                errors.Add(Place(command.Location, command.Node,
                    $"The speaker \"{words[1]}\" is not a participant of the conversation (participants: {known}): name it in <<{ParticipantsCommand}>> before it speaks."));
            }
        }
    }

    private static string Place(SourceLocation where, string? node, string message)
        => $"{where.File}({where.Line},{where.Column}): {(node is null ? string.Empty : node + ": ")}{message}";
}
