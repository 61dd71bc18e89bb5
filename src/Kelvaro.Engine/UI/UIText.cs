using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.UI;

/// <summary>How a text is decorated.</summary>
public enum TextStyle
{
    Default = 0,

    /// <summary>A copy in <see cref="UIText.ShadowColor"/> behind, moved by <see cref="UIText.ShadowOffset"/>.</summary>
    Shadow = 1,

    /// <summary>A black outline.</summary>
    Outline = 2,

    /// <summary>An outline in <see cref="UIText.OutlineColor"/>.</summary>
    ColoredOutline = 3,
}

/// <summary>Where the block of lines sits in the height of the rectangle.</summary>
public enum VerticalAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}

/// <summary>What an effect does to one character: a move (canvas units, y up), a scale about its centre, a colour
/// multiplier and an alpha.</summary>
public record struct CharacterEffect(Vector2 Offset, float Scale, Color Tint, float Alpha)
{
    public static readonly CharacterEffect None = new(Vector2.Zero, 1f, Color.White, 1f);
}

/// <summary>
/// A text of the interface, for screen-space and world-space canvases: rich text shaped for every language (Arabic
/// right to left), wrapped and aligned in its rectangle, with a style, a typing limit (<see cref="MaxVisibleCharacters"/>,
/// counted in characters as the player sees them) and per-character effects. Layout happens on demand, also while the
/// object is inactive: <see cref="ForceMeshUpdate"/>, the preferred sizes and the character counts lay out first when the
/// text or its settings changed.
/// </summary>
[ContentType("UIText")]
public sealed class UIText : Graphic, ILayoutElement
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _unwrapped = new();
    private readonly TextLayoutSettings _settings = new();
    private TextLayoutSettings? _unwrappedSettings;
    private Func<string, bool>? _spriteExists;
    private CharacterEffect[] _effects = [];
    private string _text = string.Empty;
    private FontFamily? _font;
    private FontScript? _script;
    private float _fontSize = 36f;
    private bool _dirty = true;
    private bool _unwrappedDirty = true;
    private float _laidOutWidth = float.NaN;
    private ParsedText? _parsed;
    private ParsedText? _spareParsed;
    private TextAlignment _alignment;
    private bool _wordWrap = true;
    private bool _richText = true;
    private bool _bold;
    private bool _italic;
    private float _characterSpacing;
    private float _wordSpacing;
    private float _lineSpacing;
    private float _paragraphSpacing;
    private bool? _rightToLeft;
    private SpriteAtlas? _sprites;
    private Func<RichTextTag, int, bool>? _tagHandler;

    [Serialized]
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(value, _text, StringComparison.Ordinal))
            {
                _text = value;
                Invalidate();
            }
        }
    }

    /// <summary>The family to draw with; null takes the family of <see cref="Script"/>, or the interface's default.</summary>
    public FontFamily? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    /// <summary>The script whose family draws the text when no <see cref="Font"/> is set (content names it this way).</summary>
    [Serialized]
    public FontScript? Script
    {
        get => _script;
        set => Set(ref _script, value);
    }

    [Serialized]
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(value, 0.5f));
    }

    [Serialized]
    public TextAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    [Serialized]
    public VerticalAlignment VerticalAlignment { get; set; }

    [Serialized]
    public bool WordWrap
    {
        get => _wordWrap;
        set => Set(ref _wordWrap, value);
    }

    /// <summary>The whole text in the family's bold face (texts the language tables mark bold).</summary>
    [Serialized]
    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    [Serialized]
    public bool Italic
    {
        get => _italic;
        set => Set(ref _italic, value);
    }

    /// <summary>Off, tags are shown as they are written.</summary>
    [Serialized]
    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    [Serialized]
    public float CharacterSpacing
    {
        get => _characterSpacing;
        set => Set(ref _characterSpacing, value);
    }

    [Serialized]
    public float WordSpacing
    {
        get => _wordSpacing;
        set => Set(ref _wordSpacing, value);
    }

    [Serialized]
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    [Serialized]
    public float ParagraphSpacing
    {
        get => _paragraphSpacing;
        set => Set(ref _paragraphSpacing, value);
    }

    /// <summary>True forces right-to-left lines (Arabic), false left-to-right; null decides from the first letter.</summary>
    [Serialized]
    public bool? RightToLeft
    {
        get => _rightToLeft;
        set => Set(ref _rightToLeft, value);
    }

    /// <summary>The atlas of <c>&lt;sprite&gt;</c> tags (the interface's button glyphs when not set).</summary>
    public SpriteAtlas? SpriteAtlas
    {
        get => _sprites;
        set => Set(ref _sprites, value);
    }

    /// <summary>Gets the tags the parser does not know, with the character index where each stood; returning true takes
    /// the tag out of the text (the game reads its effect tags this way).</summary>
    public Func<RichTextTag, int, bool>? TagHandler
    {
        get => _tagHandler;
        set => Set(ref _tagHandler, value);
    }

    [Serialized]
    public TextStyle Style { get; set; }

    [Serialized]
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units.</summary>
    [Serialized]
    public float OutlineWidth { get; set; } = 2f;

    [Serialized]
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    [Serialized]
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>How many characters are drawn, from the first (typing); the rest are laid out but hidden.</summary>
    [Serialized]
    public int MaxVisibleCharacters { get; set; } = int.MaxValue;

    /// <summary>The characters of the laid-out text, as the player counts them (grapheme clusters; a sprite is one).</summary>
    public int CharacterCount
    {
        get
        {
            EnsureLayout();
            return _layout.Characters.Count;
        }
    }

    /// <summary>The width the text takes on one line per paragraph (no wrapping).</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureUnwrapped();
            return _unwrapped.Width;
        }
    }

    /// <summary>The height the text takes at the rectangle's present width.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLayout();
            return _layout.Height;
        }
    }

    /// <summary>The width the visible characters cover (those within <see cref="MaxVisibleCharacters"/>, spaces at the
    /// ends left out), across all lines; 0 when none shows.</summary>
    public float RenderedWidth
    {
        get
        {
            EnsureLayout();
            float min = float.MaxValue;
            float max = float.MinValue;
            IReadOnlyList<LayoutCharacter> characters = _layout.Characters;
            int visible = Math.Min(MaxVisibleCharacters, characters.Count);
            for (int i = 0; i < visible; i++)
            {
                LayoutCharacter c = characters[i];
                if (c.IsWhiteSpace || c.MaxX <= c.MinX)
                {
                    continue;
                }
                min = Math.Min(min, c.MinX);
                max = Math.Max(max, c.MaxX);
            }
            return max > min ? max - min : 0f;
        }
    }

    public float RenderedHeight => PreferredHeight;

    /// <summary>The layout (glyphs, lines, characters), laid out first when needed.</summary>
    public TextLayout TextInfo
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    float ILayoutElement.MinWidth => 0;

    float ILayoutElement.FlexibleWidth => -1;

    float ILayoutElement.MinHeight => 0;

    float ILayoutElement.FlexibleHeight => -1;

    int ILayoutElement.LayoutPriority => 0;

    /// <summary>Lays the text out now, whether or not the object is active.</summary>
    public void ForceMeshUpdate()
    {
        _dirty = true;
        EnsureLayout();
    }

    /// <summary>The effect slot of a character (grow the effects with the text: call after the text is set).</summary>
    public ref CharacterEffect EffectAt(int character)
    {
        EnsureLayout();
        return ref _effects[character];
    }

    /// <summary>Puts every character back in place, full size and colour.</summary>
    public void ResetEffects() => Array.Fill(_effects, CharacterEffect.None);

    protected internal override void Populate(UIDrawContext context)
    {
        EnsureLayout();
        if (_layout.Glyphs.Count == 0)
        {
            return;
        }
        RectF rect = RectTransform.Rect;
        float pixelScale = context.PixelScale(this);
        float top = VerticalAlignment switch
        {
            VerticalAlignment.Middle => rect.Center.Y + (_layout.Height / 2f),
            VerticalAlignment.Bottom => rect.Y + _layout.Height,
            _ => rect.Y + rect.Height,
        };
        var origin = new Vector2(rect.X, top);
        if (Style == TextStyle.Shadow)
        {
            Emit(context, origin + ShadowOffset, pixelScale, ShadowColor, useTextColor: false);
        }
        else if (Style is TextStyle.Outline or TextStyle.ColoredOutline)
        {
            Color outline = Style == TextStyle.Outline ? Color.Black with { A = OutlineColor.A } : OutlineColor;
            float w = OutlineWidth;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                Emit(context, origin + new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w), pixelScale, outline, useTextColor: false);
            }
        }
        Emit(context, origin, pixelScale, Color, useTextColor: true);
    }

    private void Emit(UIDrawContext context, Vector2 origin, float pixelScale, Color baseColor, bool useTextColor)
    {
        GlyphAtlas atlas = context.System.Glyphs;
        IReadOnlyList<LayoutGlyph> glyphs = _layout.Glyphs;
        IReadOnlyList<LayoutCharacter> characters = _layout.Characters;
        ParsedText parsed = _layout.Text!;
        int visible = MaxVisibleCharacters;
        for (int gi = 0; gi < glyphs.Count; gi++)
        {
            LayoutGlyph g = glyphs[gi];
            if (g.Character >= visible)
            {
                continue;
            }
            CharacterEffect fx = g.Character < _effects.Length ? _effects[g.Character] : CharacterEffect.None;
            if (fx.Alpha <= 0f || fx.Scale == 0f)
            {
                continue;
            }
            Color color = baseColor;
            if (useTextColor && parsed.Styles[g.Style].Color is Color tagColor)
            {
                color = tagColor with { A = tagColor.A * baseColor.A };
            }
            if (useTextColor)
            {
                color *= fx.Tint;
            }
            color = FinalColor(context, color with { A = color.A * fx.Alpha });
            LayoutCharacter ch = characters[g.Character];
            // Text space: x right, y down from the block's top; local space: y up.
            Vector2 centre = new(origin.X + ch.Center.X, origin.Y - ch.Center.Y);
            if (g.Sprite is Sprite sprite)
            {
                float h = g.Size * 1.15f;
                float w = g.Advance;
                Vector2 min = new(origin.X + g.Pen.X, origin.Y - g.Pen.Y - (g.Size * 0.25f));
                Vector2 max = min + new Vector2(w, h);
                (Vector2 uvMin, Vector2 uvMax) = sprite.Uv;
                Color spriteColor = FinalColor(context, (useTextColor ? Color.White * fx.Tint : baseColor) with { A = (useTextColor ? baseColor.A : baseColor.A) * fx.Alpha });
                AddGlyphQuad(context, sprite.Page, min, max, uvMin, uvMax, spriteColor, centre, fx, 0f);
                continue;
            }
            if (g.Face is null)
            {
                continue;
            }
            int pixelSize = QuantisePixelSize(g.Size * pixelScale);
            GlyphSlot slot = atlas.Get(g.Face, g.GlyphId, pixelSize);
            if (slot.IsEmpty)
            {
                continue;
            }
            float k = g.Size / pixelSize;
            Vector2 topLeft = new(origin.X + g.Pen.X + (slot.OffsetX * k), origin.Y - g.Pen.Y - (slot.OffsetY * k));
            Vector2 gMin = new(topLeft.X, topLeft.Y - (slot.Height * k));
            Vector2 gMax = new(topLeft.X + (slot.Width * k), topLeft.Y);
            TexturePage page = slot.Page!;
            Vector2 uv0 = new((float)slot.X / page.Width, (float)slot.Y / page.Height);
            Vector2 uv1 = new((float)(slot.X + slot.Width) / page.Width, (float)(slot.Y + slot.Height) / page.Height);
            float shear = g.Italic ? 0.2f : 0f;
            float baseline = origin.Y - g.Pen.Y;
            AddGlyphQuad(context, page, gMin, gMax, uv0, uv1, color, centre, fx, shear, baseline);
            if (g.FakeBold)
            {
                float thicken = Math.Max(1f / pixelScale, g.Size * 0.035f);
                AddGlyphQuad(context, page, gMin + new Vector2(thicken, 0), gMax + new Vector2(thicken, 0), uv0, uv1, color, centre, fx, shear, baseline);
            }
        }
    }

    /// <summary>The size glyphs are rasterised at: exact when small, in growing steps above, so a world-space text
    /// moving in depth reuses a few sizes instead of filling the atlas with one per pixel.</summary>
    internal static int QuantisePixelSize(float pixels)
    {
        int p = Math.Max(1, (int)MathF.Round(pixels));
        int step = p <= 24 ? 1 : p <= 48 ? 2 : p <= 96 ? 4 : 8;
        return Math.Max(1, (int)MathF.Round((float)p / step) * step);
    }

    private void AddGlyphQuad(UIDrawContext context, TexturePage page, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color, Vector2 centre, CharacterEffect fx, float shear, float baseline = 0f)
    {
        Vector2 Apply(Vector2 p)
        {
            if (shear != 0f)
            {
                p.X += (p.Y - baseline) * shear;
            }
            p = centre + ((p - centre) * fx.Scale) + fx.Offset;
            return context.ToScreen(this, p);
        }
        context.DrawList.AddQuad(page, context.Clip,
            Apply(new Vector2(min.X, max.Y)), Apply(new Vector2(max.X, max.Y)), Apply(new Vector2(max.X, min.Y)), Apply(new Vector2(min.X, min.Y)),
            uvMin, new Vector2(uvMax.X, uvMin.Y), uvMax, new Vector2(uvMin.X, uvMax.Y), color);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Invalidate();
        }
    }

    private void Invalidate()
    {
        _dirty = true;
        _unwrappedDirty = true;
        // Kept to be read over: a clock's next text of the same length makes no new reading.
        _spareParsed = _parsed ?? _spareParsed;
        _parsed = null;
    }

    private ParsedText Parsed()
    {
        if (_parsed is null)
        {
            SpriteAtlas? sprites = ResolvedSprites();
            _parsed = Kelvaro.Engine.Text.RichText.Parse(_text, _tagHandler, sprites is null ? null : _spriteExists ??= SpriteExists, _richText, _bold, _italic, _spareParsed);
            _spareParsed = null;
        }
        return _parsed;
    }

    /// <summary>Whether the sprites in use hold <paramref name="name"/>; made into a delegate once, not per parse.</summary>
    private bool SpriteExists(string name) => ResolvedSprites()?.Find(name) is not null;

    private SpriteAtlas? ResolvedSprites() => _sprites ?? (IsAttached ? World.Module<UISystem>().ButtonSprites : null);

    private void Fill(TextLayoutSettings s, float width, bool wrap)
    {
        s.Family = _font ?? (IsAttached ? World.Module<UISystem>().Fonts.Family(_script ?? World.Module<UISystem>().DefaultScript) : null);
        s.FontSize = _fontSize;
        s.Sprites = ResolvedSprites();
        s.WrapWidth = width;
        s.Wrap = wrap;
        s.Alignment = _alignment;
        s.CharacterSpacing = _characterSpacing;
        s.WordSpacing = _wordSpacing;
        s.LineSpacing = _lineSpacing;
        s.ParagraphSpacing = _paragraphSpacing;
        s.RightToLeft = _rightToLeft;
    }

    private void EnsureLayout()
    {
        float width = IsAttached && SceneObject.RectTransform is RectTransform rt ? rt.Rect.Width : 0f;
        if (!_dirty && width == _laidOutWidth)
        {
            return;
        }
        Fill(_settings, Math.Max(width, 0f), _wordWrap);
        _layout.Layout(Parsed(), _settings);
        _laidOutWidth = width;
        _dirty = false;
        if (_effects.Length != _layout.Characters.Count)
        {
            _effects = new CharacterEffect[_layout.Characters.Count];
            ResetEffects();
        }
    }

    private void EnsureUnwrapped()
    {
        if (!_unwrappedDirty)
        {
            return;
        }
        TextLayoutSettings s = _unwrappedSettings ??= new TextLayoutSettings();
        Fill(s, float.PositiveInfinity, false);
        s.Alignment = TextAlignment.Left;
        _unwrapped.Layout(Parsed(), s);
        _unwrappedDirty = false;
    }
}
