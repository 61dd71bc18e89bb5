namespace Kelvaro.ContentCheck;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("content check: not built yet");
        return args.Length == 0 ? 0 : 2;
    }
}
