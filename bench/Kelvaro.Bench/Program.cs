namespace Kelvaro.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("kelvaro bench: no benchmarks yet");
        return args.Length == 0 ? 0 : 2;
    }
}
