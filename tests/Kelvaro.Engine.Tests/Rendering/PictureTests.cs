/*
 * Loads pictures through a content manager that works on a temporary folder and checks the sprites
 * and atlas pages that result. The constructor writes a good SVG, a good PNG and a damaged one of
 * each kind; Dispose removes the folder. Most tests go through ReadIcon, which reads a JSON
 * fragment into a Holder, and then look at single pixels with Pixel. The prefetch test drives
 * PictureLibrary directly and compares two libraries. Png, Chunk and Crc build the PNG fixture by
 * hand.
 */
using System.IO.Compression;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering.Pictures;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class PictureTests : IDisposable
{
    private const string Coin = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100" width="100" height="100">
          <circle cx="50" cy="50" r="40" fill="#F2B33D"/>
        </svg>
        """;

    /// <summary>
    /// The name is unique to each instance, so tests that run side by side do not share or delete
    /// each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelvaro-pictures-" + Guid.NewGuid().ToString("N"));
    private readonly ContentManager _content;

    /// <summary>
    /// A plain target for the content reader: the "icon" member in the JSON fills its one property.
    /// </summary>
    public sealed class Holder
    {
        public Sprite? Icon = null;
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts with fresh files and an
    /// empty library.
    /// </summary>
    public PictureTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "Pictures"));
        File.WriteAllText(Path.Combine(_root, "Pictures", "Coin.svg"), Coin);
        // Two by two: red, green over blue, white.
        File.WriteAllBytes(Path.Combine(_root, "Pictures", "Quarters.png"), Png(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]));
        // Starts like a PNG but breaks off after four bytes of the signature, so it is found as a
        // picture and fails only when decoded.
        File.WriteAllBytes(Path.Combine(_root, "Pictures", "Broken.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        File.WriteAllText(Path.Combine(_root, "Pictures", "Torn.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\"><circle");
        _content = new ContentManager(new World(new SteppedClock()), _root);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private Sprite ReadIcon(string json)
    {
        var holder = new Holder();
        ContentReader.ReadMembers(ContentNode.Parse(json, "Icons.asset.json"), holder, new ContentReadContext("Icons.asset.json", ContentMode.Strict, _content), "$");
        return holder.Icon!;
    }

    /// <summary>
    /// Coordinates are relative to the sprite and are moved by its place on the page. Rows are
    /// stored one after another with four bytes a pixel: on a page 256 wide, pixel (1, 2) of a
    /// sprite at (10, 0) starts at (2 * 256 + 11) * 4 = 2092.
    /// </summary>
    private static byte[] Pixel(Sprite s, int x, int y)
    {
        int i = (((s.Y + y) * s.Page.Width) + s.X + x) * 4;
        return s.Page.Pixels[i..(i + 4)];
    }

    [Fact]
    public void An_svg_picture_is_drawn_into_the_atlas_at_the_size_content_asks_for()
    {
        Sprite coin = ReadIcon("""{ "icon": { "picture": "Pictures/Coin", "width": 48, "height": 48 } }""");
        Assert.Equal((48, 48), (coin.Width, coin.Height));
        Assert.Equal(TexturePixelFormat.Rgba32, coin.Page.Format);
        // At 48 pixels the circle has a radius of 19.2 around (24, 24), so the middle has the fill
        // colour and the corner at (1, 1) stays transparent.
        Assert.Equal([0xF2, 0xB3, 0x3D, 255], Pixel(coin, 24, 24));
        Assert.Equal(0, Pixel(coin, 1, 1)[3]);
        // The same path and size is one sprite; another size is drawn again, sharp, beside it on the page.
        Assert.Same(coin, ReadIcon("""{ "icon": { "picture": "Pictures/Coin", "width": 48, "height": 48 } }"""));
        Sprite big = ReadIcon("""{ "icon": { "picture": "Pictures/Coin", "width": 200 } }""");
        // Only the width was given; the height follows from the picture's square shape.
        Assert.Equal((200, 200), (big.Width, big.Height));
        Assert.Same(coin.Page, big.Page);
        Assert.True(big.X >= coin.X + coin.Width || big.Y >= coin.Y + coin.Height, "the two sizes overlap on the page");
    }

    [Fact]
    public void A_png_picture_loads_at_its_own_size_or_scaled_to_the_asked_one()
    {
        Sprite own = ReadIcon("""{ "icon": "Pictures/Quarters" }""");
        Assert.Equal((2, 2), (own.Width, own.Height));
        // The first pixel of the second row is blue, which shows that rows run from the top down.
        Assert.Equal([0, 0, 255, 255], Pixel(own, 0, 1));
        Sprite scaled = ReadIcon("""{ "icon": { "picture": "Pictures/Quarters", "width": 8, "height": 8 } }""");
        Assert.Equal((8, 8), (scaled.Width, scaled.Height));
        // The corners keep their pure colours, so scaling must not blend across the edges of the
        // picture.
        Assert.Equal([255, 0, 0, 255], Pixel(scaled, 0, 0));
        Assert.Equal([255, 255, 255, 255], Pixel(scaled, 7, 7));
    }

    [Fact]
    public void A_sheet_cell_and_a_sliced_border_come_from_content()
    {
        Sprite cell = ReadIcon("""{ "icon": { "picture": "Pictures/Quarters", "width": 8, "height": 8, "columns": 2, "rows": 2, "cell": 3 } }""");
        // Scaling comes before cutting: 8 by 8 in two columns and two rows gives cells of 4 by 4.
        // Cells count from zero, so 3 is the last one, the white quarter, and 4 is refused.
        Assert.Equal((4, 4), (cell.Width, cell.Height));
        Assert.Equal([255, 255, 255, 255], Pixel(cell, 3, 3));
        Sprite sliced = ReadIcon("""{ "icon": { "picture": "Pictures/Coin", "width": 64, "height": 64, "border": { "x": 8, "y": 8, "z": 8, "w": 8 } } }""");
        Assert.Equal(new System.Numerics.Vector4(8f), sliced.Border);
        Assert.Throws<ContentException>(() => ReadIcon("""{ "icon": { "picture": "Pictures/Quarters", "columns": 2, "rows": 2, "cell": 4 } }"""));
    }

    [Theory]
    [InlineData("Pictures/Broken", "Pictures/Broken.png")]
    [InlineData("Pictures/Torn", "Pictures/Torn.svg")]
    public void A_broken_picture_is_reported_by_its_file_and_shown_as_a_placeholder(string path, string file)
    {
        // Two dollar signs make single braces plain JSON, and only the doubled ones insert the
        // path.
        Sprite s = ReadIcon($$"""{ "icon": { "picture": "{{path}}", "width": 32, "height": 16 } }""");
        Assert.Equal((32, 16), (s.Width, s.Height));
        // The placeholder is opaque magenta and takes the size asked for, so a layout around it
        // keeps its shape.
        Assert.Equal([255, 0, 255, 255], Pixel(s, 0, 0));
        string problem = Assert.Single(PictureLibrary.For(_content).Problems);
        Assert.Contains(file, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_picture_is_a_content_error_naming_the_path()
    {
        // Unlike a damaged file, a missing one gives no placeholder: reading fails at the member
        // that names it.
        ContentException e = Assert.Throws<ContentException>(() => ReadIcon("""{ "icon": "Pictures/Nowhere" }"""));
        Assert.Contains("Pictures/Nowhere", e.Message, StringComparison.Ordinal);
        Assert.Equal("$.icon", e.JsonPath);
    }

    [Fact]
    public async Task Pictures_drawn_ahead_pack_as_loads_without_them_and_report_their_faults_when_loaded()
    {
        // Prefetched out of order (and with a path outside the folder and a missing one, which only fail when asked
        // for): the atlas still packs in load order, so its pages are the same bytes.
        PictureLibrary ahead = PictureLibrary.For(_content);
        await ahead.Prefetch([("Pictures/Torn", 32, 16), ("Pictures/Coin", 200, 0), ("../Outside", 8, 8), ("Pictures/Nowhere", 8, 8), ("Pictures/Coin", 48, 48)]);
        // The torn picture has already been asked for, yet its fault is held back until Load, so
        // problems depend only on what is really loaded.
        Assert.Empty(ahead.Problems);
        // Has its own content manager and no prefetch, so it gives the pages that plain loading
        // makes.
        var plain = new PictureLibrary(new ContentManager(new World(new SteppedClock()), _root));
        foreach (PictureLibrary library in new[] { ahead, plain })
        {
            library.Load("Pictures/Coin", 48, 48);
            library.Load("Pictures/Coin", 200, 0);
            library.Load("Pictures/Torn", 32, 16);
            Assert.Throws<ContentException>(() => library.Load("Pictures/Nowhere", 8, 8));
        }
        // Compares the pages in order and byte by byte, so a picture packed in another place would
        // show.
        Assert.Equal(plain.Pages.Select(p => p.Pixels), ahead.Pages.Select(p => p.Pixels));
        Assert.Contains("Pictures/Torn.svg", Assert.Single(ahead.Problems), StringComparison.Ordinal);
        // The torn picture is listed because its placeholder was loaded, and the missing one is
        // not. The sizes are kept as asked, so a height of 0 stays 0.
        Assert.Equal([("Pictures/Coin", 48, 48), ("Pictures/Coin", 200, 0), ("Pictures/Torn", 32, 16)], ahead.LoadOrder);
    }

    /// <summary>A minimal PNG (RGBA, no filter) for fixtures.</summary>
    private static byte[] Png(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row of a PNG begins with a byte that names its filter; 0 means the pixels
            // follow unchanged.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        using var packed = new MemoryStream();
        // The inner using closes the compressor before the bytes are taken, since its last block
        // and checksum are written only then.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width and height take the first eight bytes, then come a depth of 8 bits and colour type
        // 6, which is RGBA. The last three stay 0: standard compression and filtering, no
        // interlacing.
        byte[] header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// A chunk is its length, its type, its data and a checksum. The length counts the data alone,
    /// while the checksum covers type and data, so an empty IEND still carries one.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        byte[] head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        uint crc = Crc([.. head.AsSpan(4).ToArray(), .. data]);
        byte[] tail = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, taken bit by bit from the lowest with the reflected polynomial. It
    /// starts from all ones and is inverted at the end; for the four letters IEND alone it gives
    /// 0xAE426082.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }
        return c ^ 0xFFFFFFFF;
    }
}
