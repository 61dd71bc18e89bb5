using StbImageSharp;

namespace Kelvaro.Game.Tests.Gallery;

/// <summary>
/// Compares a drawn frame with its reference picture region by region, so that a fault confined to one part of the
/// picture cannot hide in the whole frame's average. The frame is cut into square tiles; in each tile two things are
/// measured against the reference: how many pixels differ beyond a channel tolerance, and how far the tile's mean
/// colour moved. Where the reference is flat (sky, fog, a plain wall) the tolerances are tight, since software GL
/// rounds edges and noise, not flat colours; where it is busy (particles, text, edges) they are looser.
/// </summary>
internal static class GoldenImage
{
    /// <summary>The side of a tile, in pixels.</summary>
    public const int Tile = 32;

    /// <summary>A tile is flat when its reference pixels' brightness spreads by at most this (standard deviation, 0 to 255).</summary>
    public const double FlatSpread = 4.0;

    /// <summary>A pixel differs when a channel is off by more than this: in flat tiles, and in busy ones.</summary>
    public const int FlatChannelTolerance = 6;

    public const int BusyChannelTolerance = 24;

    /// <summary>The share of a tile's pixels that may differ.</summary>
    public const double TileDifferingShare = 0.03;

    /// <summary>How far a tile's mean colour may move in one channel (0 to 255): in flat tiles, and in busy ones.</summary>
    public const double FlatMeanShift = 2.0;

    public const double BusyMeanShift = 5.0;

    /// <summary>The share of the whole frame's pixels that may differ (beyond the busy tolerance).</summary>
    public const double FrameDifferingShare = 0.002;

    public sealed record TileFault(int X, int Y, bool Flat, double DifferingShare, double MeanShift)
    {
        public override string ToString()
            => $"tile at ({X}, {Y}) {(Flat ? "flat" : "busy")}: {DifferingShare:P1} of its pixels differ, its mean moved by {MeanShift:F1}";
    }

    public static ImageResult Read(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);

    /// <summary>Every fault found, the frame's share first when it is too large; empty when the frame matches.</summary>
    public static List<string> Compare(ImageResult expected, ImageResult actual)
    {
        var faults = new List<string>();
        if ((expected.Width, expected.Height) != (actual.Width, actual.Height))
        {
            faults.Add($"the frame is {actual.Width}x{actual.Height}, the reference {expected.Width}x{expected.Height}");
            return faults;
        }
        int w = expected.Width;
        int h = expected.Height;
        byte[] e = expected.Data;
        byte[] a = actual.Data;
        int frameDiffering = 0;
        var tiles = new List<TileFault>();
        var meanE = new double[3];
        var meanA = new double[3];
        for (int ty = 0; ty < h; ty += Tile)
        {
            for (int tx = 0; tx < w; tx += Tile)
            {
                int x1 = Math.Min(tx + Tile, w);
                int y1 = Math.Min(ty + Tile, h);
                int n = (x1 - tx) * (y1 - ty);
                double sumL = 0;
                double sumL2 = 0;
                Array.Clear(meanE);
                Array.Clear(meanA);
                for (int y = ty; y < y1; y++)
                {
                    for (int x = tx; x < x1; x++)
                    {
                        int i = ((y * w) + x) * 3;
                        double l = (0.299 * e[i]) + (0.587 * e[i + 1]) + (0.114 * e[i + 2]);
                        sumL += l;
                        sumL2 += l * l;
                        for (int c = 0; c < 3; c++)
                        {
                            meanE[c] += e[i + c];
                            meanA[c] += a[i + c];
                        }
                    }
                }
                double spread = Math.Sqrt(Math.Max(0, (sumL2 / n) - ((sumL / n) * (sumL / n))));
                bool flat = spread <= FlatSpread;
                int tolerance = flat ? FlatChannelTolerance : BusyChannelTolerance;
                int differing = 0;
                for (int y = ty; y < y1; y++)
                {
                    for (int x = tx; x < x1; x++)
                    {
                        int i = ((y * w) + x) * 3;
                        int worst = Math.Max(Math.Abs(e[i] - a[i]), Math.Max(Math.Abs(e[i + 1] - a[i + 1]), Math.Abs(e[i + 2] - a[i + 2])));
                        if (worst > tolerance)
                        {
                            differing++;
                        }
                        if (worst > BusyChannelTolerance)
                        {
                            frameDiffering++;
                        }
                    }
                }
                double shift = 0;
                for (int c = 0; c < 3; c++)
                {
                    shift = Math.Max(shift, Math.Abs(meanE[c] - meanA[c]) / n);
                }
                double share = differing / (double)n;
                if (share > TileDifferingShare || shift > (flat ? FlatMeanShift : BusyMeanShift))
                {
                    tiles.Add(new TileFault(tx, ty, flat, share, shift));
                }
            }
        }
        double frameShare = frameDiffering / (double)(w * h);
        if (frameShare > FrameDifferingShare)
        {
            faults.Add($"{frameShare:P3} of the frame's pixels differ (at most {FrameDifferingShare:P1})");
        }
        faults.AddRange(tiles.OrderByDescending(t => t.MeanShift + (100 * t.DifferingShare)).Take(12).Select(t => t.ToString()));
        if (tiles.Count > 12)
        {
            faults.Add($"... and {tiles.Count - 12} more tiles");
        }
        return faults;
    }
}
