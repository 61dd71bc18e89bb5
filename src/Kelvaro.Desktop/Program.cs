/*
 * Passes the arguments to CommandTable.Run, whose result becomes the process's exit code.
 */
using Kelvaro.Desktop.Commands;

namespace Kelvaro.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandTable.Run(args, Console.Out, Console.Error);
}
