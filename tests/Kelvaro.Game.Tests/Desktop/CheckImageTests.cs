/*
 * Runs the check-image command on small pictures and checks its exit code and message. The cases
 * carry a picture's name, and the test makes the matching file in a temporary folder that lives as
 * long as the test's instance. Bitmap builds its files byte by byte, so the tests need no image
 * library.
 */
using Kelvaro.Desktop.Commands;

namespace Kelvaro.Game.Tests.Desktop;

public sealed class CheckImageTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvaro-image-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A 24-bit BMP of <paramref name="width"/> x <paramref name="height"/>; <paramref name="pixel"/> gives each pixel's RGB.</summary>
    private string Bitmap(string name, int width, int height, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        // Rows in a BMP are padded to a multiple of 4 bytes: 5 pixels take 15 bytes and become 16,
        // while 32 pixels take 96 and need no padding.
        int row = ((width * 3) + 3) & ~3;
        // 54 is the 14-byte file header plus the 40-byte info header, so 32 x 16 pixels give 54 +
        // 96 * 16 = 1590 bytes.
        int size = 54 + (row * height);
        var data = new byte[size];
        data[0] = (byte)'B';
        data[1] = (byte)'M';
        BitConverter.GetBytes(size).CopyTo(data, 2);
        BitConverter.GetBytes(54).CopyTo(data, 10);
        BitConverter.GetBytes(40).CopyTo(data, 14);
        BitConverter.GetBytes(width).CopyTo(data, 18);
        // A positive height means the rows are stored from the bottom up, so y 0 is the picture's
        // lowest row.
        BitConverter.GetBytes(height).CopyTo(data, 22);
        BitConverter.GetBytes((short)1).CopyTo(data, 26);
        BitConverter.GetBytes((short)24).CopyTo(data, 28);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                (byte r, byte g, byte b) = pixel(x, y);
                int at = 54 + (y * row) + (x * 3);
                // The format stores blue first, then green and red.
                data[at] = b;
                data[at + 1] = g;
                data[at + 2] = r;
            }
        }
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    public static TheoryData<string, int, string> Cases => new()
    {
        { "blank", ExitCodes.Failed, "is blank" },
        { "one odd pixel", ExitCodes.Ok, "has 2 colours" },
        { "drawn", ExitCodes.Ok, "64 or more colours" },
        { "missing", ExitCodes.Failed, "does not exist" },
        { "not a picture", ExitCodes.Failed, "not a picture" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_picture_of_one_colour_fails_and_a_drawn_one_passes(string picture, int code, string expected)
    {
        // The drawn picture gives each of its 512 pixels a colour of its own (red 0 to 248, green
        // 0 to 240), well above 64. The missing one is never written, and the last is plain text
        // under a picture's extension.
        string path = picture switch
        {
            "blank" => Bitmap("blank.bmp", 32, 16, (_, _) => (40, 90, 200)),
            "one odd pixel" => Bitmap("odd.bmp", 32, 16, (x, y) => x == 31 && y == 15 ? ((byte)255, (byte)0, (byte)0) : ((byte)40, (byte)90, (byte)200)),
            "drawn" => Bitmap("drawn.bmp", 32, 16, (x, y) => ((byte)(x * 8), (byte)(y * 16), 0)),
            "missing" => Path.Combine(_folder, "none.png"),
            _ => WriteText("text.png", "hello"),
        };
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(code, CommandTable.Run(["check-image", path], stdout, stderr));
        // Joins both outputs, so the test does not fix which of them carries the message.
        Assert.Contains(expected, stdout.ToString() + stderr.ToString());
    }

    private string WriteText(string name, string text)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
