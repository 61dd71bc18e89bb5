/*
 * Picks the subcommand named by the first argument, hands it the rest and returns its exit code;
 * the usage text is built from the same table.
 */
namespace Kelvaro.Desktop.Commands;

/// <summary>The program's subcommands. A new one is a class in this folder and a line in <see cref="All"/>.</summary>
internal static class CommandTable
{
    public static readonly ICommand[] All =
    [
        new PlayCommand(),
        new CheckImageCommand(),
        new AudioRenderCommand(),
        new SaveCommand(),
        new SaveWriterCommand(),
    ];

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Help that was asked for goes to stdout with code 0; a bare call is a usage error, on
        // stderr with code 2.
        if (args.Length == 0 || args[0] is "help" or "--help" or "-h")
        {
            TextWriter to = args.Length == 0 ? stderr : stdout;
            WriteUsage(to);
            return args.Length == 0 ? ExitCodes.Usage : ExitCodes.Ok;
        }
        // Case counts: "Play" is unknown. Were two commands to share a name, the earlier entry
        // would win.
        ICommand? command = Array.Find(All, c => string.Equals(c.Name, args[0], StringComparison.Ordinal));
        if (command is null)
        {
            stderr.WriteLine($"kelvaro: unknown command '{args[0]}'");
            WriteUsage(stderr);
            return ExitCodes.Usage;
        }
        return command.Run(args[1..], stdout, stderr);
    }

    private static void WriteUsage(TextWriter to)
    {
        to.WriteLine("usage: kelvaro COMMAND [options]   (kelvaro COMMAND --help for its options)");
        foreach (ICommand c in All)
        {
            to.WriteLine($"  {c.Name,-14} {c.Summary}");
        }
    }
}
