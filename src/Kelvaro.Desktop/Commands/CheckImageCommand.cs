/*
 * Counts the colours of a saved picture and turns the count into an exit code, so that a script
 * can tell a blank frame from a drawn one.
 */
using Kelvaro.Engine.Raylib;

namespace Kelvaro.Desktop.Commands;

/// <summary><c>kelvaro check-image PATH</c>: fails when a saved picture is blank (one colour), for smoke runs.</summary>
internal sealed class CheckImageCommand : ICommand
{
    public string Name => "check-image";

    public string Summary => "check-image PATH: exit 1 when the picture is one colour (a blank frame)";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Anything starting with a dash is refused as a path, so a mistyped flag gets the usage
        // text.
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            bool help = args.Length == 1 && args[0] is "--help" or "-h";
            (help ? stdout : stderr).WriteLine("usage: kelvaro check-image PATH");
            return help ? ExitCodes.Ok : ExitCodes.Usage;
        }
        // Counting may stop at 64, since the verdict needs only two; null means no count was made,
        // and the error says why.
        int? colours = ImageCheck.CountColours(args[0], stopAt: 64, out string? error);
        if (colours is null)
        {
            stderr.WriteLine($"kelvaro check-image: {error}");
            return ExitCodes.Failed;
        }
        if (colours < 2)
        {
            stderr.WriteLine($"kelvaro check-image: {args[0]} is blank (one colour)");
            return ExitCodes.Failed;
        }
        stdout.WriteLine($"kelvaro check-image: {args[0]} has {(colours >= 64 ? "64 or more" : colours.ToString())} colours");
        return ExitCodes.Ok;
    }
}
