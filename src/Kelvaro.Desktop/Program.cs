namespace Kelvaro.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("kelvaro: the desktop host is not built yet");
        return args.Length == 0 ? 1 : 2;
    }
}
