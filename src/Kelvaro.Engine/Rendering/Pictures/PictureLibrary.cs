using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.Rendering.Pictures;

/// <summary>
/// The pictures of a content folder: "Pictures/Icons/Coin" names <c>content/Pictures/Icons/Coin.svg</c> (or
/// <c>.png</c>), drawn at the size asked and packed into atlas pages, once per path and size. A picture that is
/// there but cannot be read is logged, naming its file, and shown as a placeholder (a magenta and black check) so
/// the game goes on; a picture that is not there at all is a content error like any other missing reference.
/// </summary>
public sealed class PictureLibrary
{
    /// <summary>The file kinds looked for, in this order.</summary>
    public static readonly string[] Extensions = [".svg", ".png"];

    private static readonly ConditionalWeakTable<ContentManager, PictureLibrary> ByContent = [];

    private readonly ContentManager? _content;
    private readonly AtlasPacker _packer = new();
    private readonly Dictionary<(string Path, int Width, int Height), Sprite> _loaded = [];
    private readonly Dictionary<(string Path, int Columns, int Rows, int Width, int Height), Sprite[]> _sheets = [];

    // Pictures drawn ahead on the worker pool (see Prefetch); taken, or drawn then, by the load that asks for them.
    private readonly ConcurrentDictionary<(string Path, int Width, int Height), Lazy<(PicturePixels Pixels, string? Problem)>> _prefetched = new();
    private readonly List<(string Path, int Width, int Height)> _loadOrder = [];

    public PictureLibrary(ContentManager? content)
    {
        _content = content;
    }

    /// <summary>The atlas pages made so far.</summary>
    public IReadOnlyList<TexturePage> Pages => _packer.Pages;

    /// <summary>The pictures that could not be read, with the reason (the content checker reports them).</summary>
    public List<string> Problems { get; } = [];

    /// <summary>Every picture and size loaded so far, in the order of their first load (what a start can prefetch next time).</summary>
    public IReadOnlyList<(string Path, int Width, int Height)> LoadOrder => _loadOrder;

    /// <summary>
    /// Draws these pictures on the worker pool ahead of their loads, so a scene's build finds them drawn; the atlas
    /// still packs them in the order they are loaded, so pages come out as without it. Safe to call from any thread
    /// while the owner loads; a picture never loaded costs only its drawing.
    /// </summary>
    public Task Prefetch(IEnumerable<(string Path, int Width, int Height)> pictures)
    {
        var drawing = new List<Lazy<(PicturePixels, string?)>>();
        foreach ((string path, int width, int height) key in pictures)
        {
            var lazy = new Lazy<(PicturePixels, string?)>(() => Draw(key.path, key.width, key.height), LazyThreadSafetyMode.ExecutionAndPublication);
            if (_prefetched.TryAdd(key, lazy))
            {
                drawing.Add(lazy);
            }
        }
        return drawing.Count == 0 ? Task.CompletedTask : Task.Run(() => Parallel.ForEach(drawing, static lazy =>
        {
            try
            {
                _ = lazy.Value;
            }
            catch (ContentException)
            {
                // A picture gone since the list was made: the load that asks for it reports it, as without prefetching.
            }
        }));
    }

    /// <summary>Drops what was drawn ahead and never asked for (a list from an older start names more than is used).</summary>
    public void DropPrefetched() => _prefetched.Clear();

    /// <summary>The library of a content folder, made on first use.</summary>
    public static PictureLibrary For(ContentManager content) => ByContent.GetValue(content, static c => new PictureLibrary(c));

    /// <summary>True when a picture file exists for the path.</summary>
    public bool Exists(string path) => FindFile(path) is not null;

    /// <summary>
    /// The picture at <paramref name="path"/>, drawn <paramref name="width"/> by <paramref name="height"/> pixels
    /// (0 for the picture's own size; one side given keeps the shape). Throws <see cref="ContentException"/> when no
    /// such file exists.
    /// </summary>
    public Sprite Load(string path, int width = 0, int height = 0)
    {
        if (_loaded.TryGetValue((path, width, height), out Sprite? sprite))
        {
            return sprite;
        }
        PicturePixels pixels = Read(path, width, height);
        sprite = _packer.Add(path, pixels);
        _loaded[(path, width, height)] = sprite;
        _loadOrder.Add((path, width, height));
        return sprite;
    }

    /// <summary>
    /// A sprite sheet: the picture cut into <paramref name="columns"/> by <paramref name="rows"/> equal cells, read
    /// left to right, top to bottom; the whole sheet is drawn at the size given (0: its own).
    /// </summary>
    public IReadOnlyList<Sprite> LoadSheet(string path, int columns, int rows, int width = 0, int height = 0)
    {
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
        if (_sheets.TryGetValue((path, columns, rows, width, height), out Sprite[]? cells))
        {
            return cells;
        }
        Sprite whole = Load(path, width, height);
        cells = new Sprite[columns * rows];
        int cw = whole.Width / columns;
        int ch = whole.Height / rows;
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = new Sprite($"{path}#{i}", whole.Page, whole.X + ((i % columns) * cw), whole.Y + ((i / columns) * ch), cw, ch);
        }
        _sheets[(path, columns, rows, width, height)] = cells;
        return cells;
    }

    /// <summary>A sprite with a nine-slice border (left, bottom, right, top, in the drawn picture's pixels).</summary>
    public Sprite LoadSliced(string path, Vector4 border, int width = 0, int height = 0)
    {
        Sprite s = Load(path, width, height);
        return border == Vector4.Zero ? s : new Sprite(s.Name, s.Page, s.X, s.Y, s.Width, s.Height) { Border = border };
    }

    /// <summary>Packs pixels made in code (soft discs, gradients) as a named sprite.</summary>
    public Sprite Add(string name, PicturePixels pixels) => _packer.Add(name, pixels);

    /// <summary>The magenta-and-black check shown in place of a picture that did not load.</summary>
    public static PicturePixels Placeholder(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        byte[] rgba = new byte[width * height * 4];
        int cell = Math.Max(2, Math.Min(width, height) / 4);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = ((y * width) + x) * 4;
                bool magenta = ((x / cell) + (y / cell)) % 2 == 0;
                rgba[i] = magenta ? (byte)255 : (byte)0;
                rgba[i + 2] = magenta ? (byte)255 : (byte)0;
                rgba[i + 3] = 255;
            }
        }
        return new PicturePixels(width, height, rgba);
    }

    private PicturePixels Read(string path, int width, int height)
    {
        (PicturePixels pixels, string? problem) = _prefetched.TryRemove((path, width, height), out Lazy<(PicturePixels, string?)>? ahead)
            ? ahead.Value
            : Draw(path, width, height);
        if (problem is not null)
        {
            Problems.Add(problem);
            Log.Error("Pictures", problem);
        }
        return pixels;
    }

    /// <summary>Reads and draws one picture; touches nothing of the library, so the worker pool may run it. A missing
    /// file throws; an unreadable one gives the placeholder and the problem to report.</summary>
    private (PicturePixels Pixels, string? Problem) Draw(string path, int width, int height)
    {
        string? file = FindFile(path);
        string shown = _content is null || file is null ? file ?? path : _content.Relative(file);
        if (file is null)
        {
            throw new ContentException(path, 0, 0, "$", $"No picture \"{path}\" (looked for {string.Join(" and ", Extensions.Select(e => path + e))}).");
        }
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            return (file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)
                ? PictureDecoder.RasterizeSvg(bytes, width, height)
                : PictureDecoder.DecodePng(bytes, width, height), null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            (int w, int h) = PictureDecoder.SizeFor(64, 64, width, height);
            return (Placeholder(w, h), $"The picture {shown} does not load ({e.Message}); a placeholder is shown instead.");
        }
    }

    private string? FindFile(string path)
    {
        if (_content is null)
        {
            return null;
        }
        foreach (string extension in Extensions)
        {
            string file = _content.FullPath(path, extension);
            if (File.Exists(file))
            {
                return file;
            }
        }
        return null;
    }
}
