namespace Kelvaro.Desktop.Commands;

/// <summary>One subcommand of the kelvaro program (play, check-image, and later save, audio ...).</summary>
internal interface ICommand
{
    /// <summary>The word that selects it: <c>kelvaro NAME ...</c>.</summary>
    string Name { get; }

    /// <summary>One line for the command list.</summary>
    string Summary { get; }

    /// <summary>Runs with the arguments after the name; returns the process exit code (<see cref="ExitCodes"/>).</summary>
    int Run(string[] args, TextWriter stdout, TextWriter stderr);
}

/// <summary>The exit codes every command keeps to.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The run itself failed (a file could not be written, the picture is blank, the game reported errors).</summary>
    public const int Failed = 1;

    /// <summary>A bad command, flag or value: usage went to stderr.</summary>
    public const int Usage = 2;

    /// <summary>No display to open the window on.</summary>
    public const int NoDisplay = 3;
}
