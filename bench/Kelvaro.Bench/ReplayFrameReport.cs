namespace Kelvaro.Bench;

/// <summary>One line of a replayed run's frame figures: the mean, the 99th percentile and the slowest frame, and the bytes.</summary>
public static class ReplayFrameReport
{
    public static void print(string what, IReadOnlyCollection<(double Ms, long Bytes)> frames)
    {
        if (frames.Count == 0)
        {
            Console.WriteLine($"  {what}: no frames");
            return;
        }
        double[] ms = [.. frames.Select(f => f.Ms).Order()];
        double p99 = ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.99))];
        int allocating = frames.Count(f => f.Bytes > 0);
        Console.WriteLine($"  {what,-26} {frames.Count,6} frames: {ms.Average():F4} ms a frame (99th {p99:F3} ms, slowest {ms[^1]:F3} ms), {frames.Average(f => f.Bytes):F1} B a frame, {allocating} frames allocating");
    }
}
