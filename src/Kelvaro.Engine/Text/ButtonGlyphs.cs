/*
 * Draws the inline button and key glyphs into one atlas page, a square cell per name, and can do
 * so ahead of time on a worker thread. Prepare puts a pair of tasks, the label face and the
 * finished atlas, in one static slot; Build takes that atlas if it was drawn with the same face
 * object, and otherwise draws a new one on the calling thread. Either way the work goes through
 * Draw, which gives each name a GlyphCanvas bound to its cell and picks the shapes by name. The
 * canvas turns shapes into signed distances and letters into stb_truetype bitmaps, and both end in
 * Blend, which writes the page's pixels.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using StbTrueTypeSharp;

namespace Kelvaro.Engine.Text;

/// <summary>
/// The controller and keyboard glyphs the game writes inline in its texts (<c>&lt;sprite name=BTN_X&gt;</c>), drawn
/// in code at load into one sprite atlas: pad face buttons, bumpers and triggers of both pad families, keyboard keys,
/// arrows and sticks.
/// </summary>
public static class ButtonGlyphs
{
    /// <summary>
    /// Side of a square cell in pixels. The shape coordinates below are literals laid out for 64
    /// (centre 32, 32), so changing this number alone would move nothing and leave the drawings off
    /// centre or clipped.
    /// </summary>
    public const int Cell = 64;

    /// <summary>Every glyph name, in atlas order.</summary>
    public static readonly string[] Names =
    [
        "BTN_X", "BTN_B", "BTN_Y", "BTN_LB", "BTN_RB", "BTN_LT", "BTN_RT",
        "PS4_O", "PS4_SQUARE", "PS4_TRI", "PS4_L1", "PS4_R1", "PS4_L2", "PS4_R2",
        "KB_Q", "KB_E", "KB_A", "KB_C", "KB_Z", "KB_W", "KB_LEFT", "KB_RIGHT",
        "STICK_LEFT", "STICK_RIGHT",
        "BTN_A", "PS4_X", "KB_ENTER", "KB_ESC", "KB_DEL",
    ];

    private static readonly Color PadDark = new(0.16f, 0.17f, 0.2f);
    private static readonly Color KeyFace = new(0.92f, 0.92f, 0.9f);
    private static readonly Color KeyInk = new(0.15f, 0.15f, 0.18f);

    /// <summary>Draws the 24 glyphs; <paramref name="labelFace"/> writes their letters (a bold Latin face is best). With no
    /// face the shapes are drawn without letters.</summary>
    public static SpriteAtlas Build(FontFace? labelFace)
    {
        // Held while waiting for the worker's tasks. That cannot block the drawing itself, because
        // Draw never takes this lock.
        lock (PreparedGate)
        {
            // The face is awaited first and compared by reference, so a mismatch costs no wait for
            // the atlas. After a mismatch the prepared pair stays in the slot for a later Build
            // with its own face. Two null faces count as the same.
            if (s_prepared is { } prepared && ReferenceEquals(prepared.Face.GetAwaiter().GetResult(), labelFace))
            {
                // Each atlas goes to one world only: the next one draws its own.
                s_prepared = null;
                // The slot is already empty here, so if the drawing failed, its exception reaches
                // this caller and the next Build draws afresh.
                return prepared.Atlas.GetAwaiter().GetResult();
            }
        }
        return Draw(labelFace);
    }

    /// <summary>
    /// Starts drawing the glyphs with <paramref name="labelFace"/> on a worker thread, for a host with something else
    /// to do meanwhile (a window to open); the next <see cref="Build"/> with the same face takes them, waiting if need be.
    /// </summary>
    public static void Prepare(FontFace? labelFace)
    {
        lock (PreparedGate)
        {
            // The right side runs only when the slot is empty, so a second Prepare starts no
            // second drawing, even when it names another face. The face is known already and is
            // wrapped in a completed task to fit the slot's type.
            s_prepared ??= (Task.FromResult(labelFace), Task.Run(() => Draw(labelFace)));
        }
    }

    /// <summary>
    /// <see cref="Prepare(FontFace?)"/> with the face found on the worker too (opening a font family reads its files).
    /// A face that cannot be found draws the shapes without letters, which only a <see cref="Build"/> without a face takes.
    /// </summary>
    public static void Prepare(Func<FontFace?> labelFace)
    {
        lock (PreparedGate)
        {
            if (s_prepared is not null)
            {
                return;
            }
            // The finder runs outside the lock but must not call Build or Prepare itself: a Build
            // may be holding the lock while it waits for this very task.
            Task<FontFace?> face = Task.Run(() =>
            {
                try
                {
                    return labelFace();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    // With null the drawing goes on without letters. Build then sees a null face
                    // here, so a caller that passes a real face gets a newly drawn atlas instead
                    // of this one.
                    return null;
                }
            });
            // The drawing task waits for the face task, while the slot keeps both, so that Build
            // can look at the face before the atlas is done.
            s_prepared = (face, Task.Run(() => Draw(face.GetAwaiter().GetResult())));
        }
    }

    private static readonly object PreparedGate = new();
    /// <summary>
    /// Null when nothing is prepared; read and written only under PreparedGate.
    /// </summary>
    private static (Task<FontFace?> Face, Task<SpriteAtlas> Atlas)? s_prepared;

    private static SpriteAtlas Draw(FontFace? labelFace)
    {
        const int columns = 8;
        // Division rounded up, so a part-filled last row still gets its space: 29 names give (29 +
        // 7) / 8 = 4 rows, a page of 512 by 256.
        int rows = (Names.Length + columns - 1) / columns;
        var page = new TexturePage(columns * Cell, rows * Cell, TexturePixelFormat.Rgba32, "button glyphs");
        var atlas = new SpriteAtlas(page);
        for (int i = 0; i < Names.Length; i++)
        {
            // Cells fill row by row in the order of Names. Index 9, PS4_TRI, lands in column 1 of
            // row 1, at pixel (64, 64).
            int cx = (i % columns) * Cell;
            int cy = (i / columns) * Cell;
            var canvas = new GlyphCanvas(page, cx, cy, labelFace);
            Draw(canvas, Names[i]);
            atlas.Add(Names[i], cx, cy, Cell, Cell);
        }
        // Blend writes straight into the page's pixel array, so the change is marked once, after
        // the last cell.
        page.MarkChanged();
        return atlas;
    }

    /// <summary>
    /// Shapes are blended in call order, so the backing comes first and the symbol or letter last.
    /// </summary>
    private static void Draw(GlyphCanvas c, string name)
    {
        switch (name)
        {
            case "BTN_X": FaceButton(c, new Color(0.2f, 0.45f, 0.95f), "X"); break;
            case "BTN_B": FaceButton(c, new Color(0.9f, 0.25f, 0.2f), "B"); break;
            case "BTN_Y": FaceButton(c, new Color(0.95f, 0.78f, 0.15f), "Y"); break;
            case "BTN_LB": Bumper(c, "LB"); break;
            case "BTN_RB": Bumper(c, "RB"); break;
            case "BTN_LT": Trigger(c, "LT"); break;
            case "BTN_RT": Trigger(c, "RT"); break;
            case "PS4_O":
                c.Circle(32, 32, 29, PadDark);
                c.Ring(32, 32, 14, 4, new Color(1f, 0.4f, 0.45f));
                break;
            case "PS4_SQUARE":
                c.Circle(32, 32, 29, PadDark);
                c.RectOutline(19, 19, 45, 45, 4, new Color(0.95f, 0.55f, 0.85f));
                break;
            case "PS4_TRI":
                c.Circle(32, 32, 29, PadDark);
                c.TriangleOutline(new Vector2(32, 15), new Vector2(48, 44), new Vector2(16, 44), 4, new Color(0.3f, 0.9f, 0.7f));
                break;
            case "PS4_L1": Bumper(c, "L1"); break;
            case "PS4_R1": Bumper(c, "R1"); break;
            case "PS4_L2": Trigger(c, "L2"); break;
            case "PS4_R2": Trigger(c, "R2"); break;
            case "KB_LEFT":
                Key(c, null);
                // The corners run clockwise on screen, where y points down: tip, top right, bottom
                // right. TriangleDistance relies on this order for its signs, and the other
                // triangles here keep it too.
                c.Triangle(new Vector2(18, 32), new Vector2(42, 18), new Vector2(42, 46), KeyInk);
                break;
            case "KB_RIGHT":
                Key(c, null);
                c.Triangle(new Vector2(46, 32), new Vector2(22, 46), new Vector2(22, 18), KeyInk);
                break;
            case "BTN_A": FaceButton(c, new Color(0.2f, 0.7f, 0.3f), "A"); break;
            case "PS4_X":
                c.Circle(32, 32, 29, PadDark);
                c.Label("X", 32, 32, 34, new Color(0.45f, 0.65f, 1f));
                break;
            case "KB_ENTER": WideKey(c, "Enter"); break;
            case "KB_ESC": WideKey(c, "Esc"); break;
            case "KB_DEL": WideKey(c, "Del"); break;
            case "STICK_LEFT": Stick(c, "L"); break;
            case "STICK_RIGHT": Stick(c, "R"); break;
            // The remaining names are single-letter keys whose label is what follows the
            // three-character prefix: KB_Q draws Q. A new name without a case of its own ends up
            // here as well.
            default: Key(c, name[3..]); break;
        }
    }

    private static void FaceButton(GlyphCanvas c, Color color, string letter)
    {
        // The dark disc is 4 pixels wider in radius than the coloured one, which leaves a rim
        // around the button.
        c.Circle(32, 32, 29, PadDark);
        c.Circle(32, 32, 25, color);
        c.Label(letter, 32, 32, 34, Color.White);
    }

    private static void Bumper(GlyphCanvas c, string label)
    {
        c.RoundRect(3, 16, 61, 48, 10, PadDark);
        c.Label(label, 32, 32, 26, Color.White);
    }

    private static void Trigger(GlyphCanvas c, string label)
    {
        c.RoundRect(10, 4, 54, 60, 14, PadDark);
        c.Label(label, 32, 34, 24, Color.White);
    }

    private static void Key(GlyphCanvas c, string? letter)
    {
        c.RoundRect(4, 4, 60, 60, 10, new Color(0.55f, 0.55f, 0.58f));
        // The cap leaves 2 pixels of the grey body showing above it and 6 below, which makes the
        // key look raised. Labels sit at y = 30 because that is the middle of the cap, not of the
        // cell.
        c.RoundRect(7, 6, 57, 54, 8, KeyFace);
        if (letter is not null)
        {
            c.Label(letter, 32, 30, 32, KeyInk);
        }
    }

    private static void WideKey(GlyphCanvas c, string label)
    {
        Key(c, null);
        // The cap is 50 pixels wide, so labels of more than three letters, such as Enter, are
        // written smaller to fit.
        c.Label(label, 32, 30, label.Length > 3 ? 17 : 22, KeyInk);
    }

    private static void Stick(GlyphCanvas c, string letter)
    {
        c.Circle(32, 32, 29, PadDark);
        c.Ring(32, 32, 22, 3, new Color(0.7f, 0.7f, 0.75f));
        c.Label(letter, 32, 32, 28, Color.White);
    }

    /// <summary>Anti-aliased shapes blended into one cell of an RGBA page.</summary>
    private sealed class GlyphCanvas(TexturePage page, int originX, int originY, FontFace? face)
    {
        public void Circle(float cx, float cy, float r, Color color)
            => Fill(color, (x, y) => r - Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)));

        /// <summary>
        /// The band is centred on r: a radius of 14 with width 4 covers distances 12 to 16 from the
        /// centre.
        /// </summary>
        public void Ring(float cx, float cy, float r, float width, Color color)
            => Fill(color, (x, y) => (width / 2f) - MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r));

        public void RoundRect(float x0, float y0, float x1, float y1, float radius, Color color)
        {
            Vector2 centre = new((x0 + x1) / 2f, (y0 + y1) / 2f);
            // Half extents of the box left after shrinking each side by the radius; the corners
            // are rounded by growing that box again. The radius must therefore not exceed half the
            // shorter side.
            Vector2 half = new(((x1 - x0) / 2f) - radius, ((y1 - y0) / 2f) - radius);
            Fill(color, (x, y) =>
            {
                Vector2 q = Vector2.Abs(new Vector2(x, y) - centre) - half;
                // Signed distance to the shrunken box: the first term counts outside it, the
                // second inside. For the bumper, half is (19, 6); at (61, 32) q is (10, -6), the
                // distance is 10, and 10 - 10 = 0 puts the point exactly on the edge.
                float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
                return radius - outside;
            });
        }

        public void RectOutline(float x0, float y0, float x1, float y1, float width, Color color)
        {
            Vector2 centre = new((x0 + x1) / 2f, (y0 + y1) / 2f);
            Vector2 half = new((x1 - x0) / 2f, (y1 - y0) / 2f);
            Fill(color, (x, y) =>
            {
                Vector2 q = Vector2.Abs(new Vector2(x, y) - centre) - half;
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
                // The line straddles the rectangle's border, half its width on each side: 19 to 45
                // with width 4 reaches from 17 to 47.
                return (width / 2f) - MathF.Abs(d);
            });
        }

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Fill(color, (x, y) => -TriangleDistance(new Vector2(x, y), a, b, c));

        public void TriangleOutline(Vector2 a, Vector2 b, Vector2 c, float width, Color color)
            => Fill(color, (x, y) => (width / 2f) - MathF.Abs(TriangleDistance(new Vector2(x, y), a, b, c)));

        /// <summary>Writes a short label centred on (cx, cy), <paramref name="size"/> pixels to the em.</summary>
        public unsafe void Label(string text, float cx, float cy, int size, Color color)
        {
            if (face is null)
            {
                return;
            }
            StbTrueType.stbtt_fontinfo info = face.Info;
            // Scales by the em, not by the height of the letters, so capitals come out smaller
            // than the given size.
            float scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, size);
            var glyphs = new List<(int Glyph, float X)>();
            float pen = 0;
            int top = int.MaxValue;
            int bottom = int.MinValue;
            foreach (char ch in text)
            {
                int g = StbTrueType.stbtt_FindGlyphIndex(info, ch);
                int advance, bearing;
                // Only the advance is used; the left bearing is already part of the bitmap box's
                // x0.
                StbTrueType.stbtt_GetGlyphHMetrics(info, g, &advance, &bearing);
                int x0, y0, x1, y1;
                StbTrueType.stbtt_GetGlyphBitmapBox(info, g, scale, scale, &x0, &y0, &x1, &y1);
                top = Math.Min(top, y0);
                bottom = Math.Max(bottom, y1);
                glyphs.Add((g, pen));
                pen += advance * scale;
            }
            // Across, the label is centred by its advances; down, by the ink of its tallest and
            // lowest letters. Box y values are negative above the baseline: with top -20 and
            // bottom 0 the baseline falls at cy + 10.
            float startX = cx - (pen / 2f);
            float baseline = cy - ((top + bottom) / 2f);
            foreach ((int g, float gx) in glyphs)
            {
                int x0, y0, x1, y1;
                StbTrueType.stbtt_GetGlyphBitmapBox(info, g, scale, scale, &x0, &y0, &x1, &y1);
                int w = x1 - x0;
                int h = y1 - y0;
                // A glyph without ink, such as a space, has an empty box and only moves the pen.
                if (w <= 0 || h <= 0)
                {
                    continue;
                }
                byte[] coverage = new byte[w * h];
                fixed (byte* p = coverage)
                {
                    StbTrueType.stbtt_MakeGlyphBitmap(info, p, w, h, w, scale, scale, g);
                }
                // Positions are rounded to whole pixels because the bitmap was rasterised without
                // a subpixel shift.
                int left = (int)MathF.Round(startX + gx) + x0;
                int topPx = (int)MathF.Round(baseline) + y0;
                for (int y = 0; y < h; y++)
                {
                    for (int x = 0; x < w; x++)
                    {
                        Blend(left + x, topPx + y, color, coverage[(y * w) + x] / 255f);
                    }
                }
            }
        }

        private static float TriangleDistance(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        {
            // Signed distance: negative inside.
            static float Edge(Vector2 p, Vector2 a, Vector2 b)
            {
                Vector2 e = b - a;
                // For corners clockwise on screen this normal points out of the triangle, so the
                // result is negative on the inner side of the edge.
                Vector2 n = Vector2.Normalize(new Vector2(e.Y, -e.X));
                return Vector2.Dot(p - a, n);
            }
            float winding = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X)) > 0 ? 1f : -1f;
            // The largest of the three is the edge nearest to crossing: at (34, 32) in the KB_LEFT
            // arrow they are about -8.1, -8 and -8.1, so the point lies 8 pixels inside. Past a
            // corner this still measures to the edge lines, which keeps outlined corners pointed.
            return winding * MathF.Max(Edge(p, a, b), MathF.Max(Edge(p, b, c), Edge(p, c, a)));
        }

        /// <summary>
        /// Takes a function giving the distance to the shape's edge in cell pixels, positive
        /// inside, and asks it for each pixel of the cell.
        /// </summary>
        private void Fill(Color color, Func<float, float, float> inside)
        {
            for (int y = 0; y < Cell; y++)
            {
                for (int x = 0; x < Cell; x++)
                {
                    // Sampled at the pixel's centre. A centre on the edge gets coverage 0.5, one
                    // half a pixel or more inside gets 1, and one as far outside gets 0, so edges
                    // fade over one pixel.
                    float coverage = Math.Clamp(inside(x + 0.5f, y + 0.5f) + 0.5f, 0f, 1f);
                    if (coverage > 0f)
                    {
                        Blend(x, y, color, coverage);
                    }
                }
            }
        }

        private void Blend(int x, int y, Color color, float coverage)
        {
            // Letter bitmaps can reach past the cell; without this check they would run into a
            // neighbouring glyph or off the page.
            if (x < 0 || y < 0 || x >= Cell || y >= Cell)
            {
                return;
            }
            int i = (((originY + y) * page.Width) + originX + x) * 4;
            byte[] p = page.Pixels;
            float a = color.A * coverage;
            float dstA = p[i + 3] / 255f;
            // Source-over blending with colour stored unmultiplied by alpha, hence the division by
            // outA in Mix. Zero must return first to keep that division valid.
            float outA = a + (dstA * (1f - a));
            if (outA <= 0f)
            {
                return;
            }
            p[i] = Mix(p[i], color.R, a, dstA, outA);
            p[i + 1] = Mix(p[i + 1], color.G, a, dstA, outA);
            p[i + 2] = Mix(p[i + 2], color.B, a, dstA, outA);
            p[i + 3] = (byte)Math.Clamp(MathF.Round(outA * 255f), 0, 255);
        }

        /// <summary>
        /// Over a transparent pixel the old colour weighs nothing: a half-covered edge keeps the
        /// full source colour and gets alpha 128, so no dark fringe appears.
        /// </summary>
        private static byte Mix(byte dst, float src, float a, float dstA, float outA)
            => (byte)Math.Clamp(MathF.Round(((src * a) + ((dst / 255f) * dstA * (1f - a))) / outA * 255f), 0, 255);
    }
}
