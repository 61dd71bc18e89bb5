using System.Globalization;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Localization;

/// <summary>
/// The game's language and everything that follows from it: the interface and dialogue tables, the dialogue scripts,
/// the language's fonts, the reading time of a line and the <see cref="onLanguageChanged"/> notice. Every shown text is
/// asked for here by key. A key missing from the language's table shows the English text (one log line per key and
/// language); a text whose placeholders do not fit its arguments is shown raw rather than throwing.
/// </summary>
[ContentType("LocalizationManager")]
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    public const string logTag = "Localization";

    public static readonly string languageUIResourceFolder = "Languages/UI/Language{0}";

    public static readonly string languageDialogResourceFolder = "Languages/Dialog/Language{0}";

    public const string conversationResourceFolder = "Conversations/{0}/{1}";

    /// <summary>The fifteen languages in the order of the options screen.</summary>
    public static readonly LanguageKelvaro[] supportedLanguages =
    [
        LanguageKelvaro.English, LanguageKelvaro.Portuguese, LanguageKelvaro.Spanish, LanguageKelvaro.Italian,
        LanguageKelvaro.French_fr, LanguageKelvaro.French_ca, LanguageKelvaro.German, LanguageKelvaro.Dutch,
        LanguageKelvaro.Turkish, LanguageKelvaro.Arabic, LanguageKelvaro.Russian, LanguageKelvaro.Korean,
        LanguageKelvaro.Japanese, LanguageKelvaro.Chinese_Simplified, LanguageKelvaro.Chinese_Traditional,
    ];

    public LocalizationFonts? languageFonts;

    public Sprite?[] languageNameSprites = [];

    public bool showLocalizationDebug;

    public UIText? debugText;

    private static readonly HashSet<string> _reported = [];
    private string _debugLines = string.Empty;
    private Action? _onLanguageChanged;
    private LanguageObject? _englishUI;
    private LanguageObject? _englishDialogs;

    public LanguageObject? languageUI { get; private set; }

    public LanguageObject? languageDialogs { get; private set; }

    public LanguageKelvaro currentLanguage { get; private set; }

    public int currentLanguageFontIndex { get; private set; } = -1;

    /// <summary>The language's regular face (the family of its script); the bold face is the same family drawn bold.</summary>
    public FontFamily? fontRegular { get; private set; }

    public FontFamily? fontBold => fontRegular;

    public FontProperties? currentFontProperties { get; private set; }

    /// <summary>Raised after a language switch made with notification; listeners re-apply their texts.</summary>
    public event Action? onLanguageChanged
    {
        add
        {
            Action? seen;
            do
            {
                seen = _onLanguageChanged;
            }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref _onLanguageChanged, (Action?)Delegate.Combine(seen, value), seen), seen));
        }
        remove
        {
            Action? seen;
            do
            {
                seen = _onLanguageChanged;
            }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref _onLanguageChanged, (Action?)Delegate.Remove(seen, value), seen), seen));
        }
    }

    /// <summary>The only right-to-left language.</summary>
    public bool isArabic => currentLanguage == LanguageKelvaro.Arabic;

    /// <summary>Only Chinese and Japanese also get the renderer's synthetic bold on bold texts.</summary>
    public bool isUseTextMeshBold => currentLanguage is LanguageKelvaro.Chinese_Simplified or LanguageKelvaro.Chinese_Traditional or LanguageKelvaro.Japanese;

    /// <summary>The first-run language for a device language; anything unlisted is English, and Canadian French is never picked.</summary>
    public static LanguageKelvaro systemLanguageToLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Portuguese => LanguageKelvaro.Portuguese,
        SystemLanguage.Spanish => LanguageKelvaro.Spanish,
        SystemLanguage.Dutch => LanguageKelvaro.Dutch,
        SystemLanguage.Arabic => LanguageKelvaro.Arabic,
        SystemLanguage.Turkish => LanguageKelvaro.Turkish,
        SystemLanguage.Russian => LanguageKelvaro.Russian,
        SystemLanguage.Korean => LanguageKelvaro.Korean,
        SystemLanguage.Japanese => LanguageKelvaro.Japanese,
        SystemLanguage.ChineseTraditional => LanguageKelvaro.Chinese_Traditional,
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => LanguageKelvaro.Chinese_Simplified,
        SystemLanguage.German => LanguageKelvaro.German,
        SystemLanguage.Italian => LanguageKelvaro.Italian,
        SystemLanguage.French => LanguageKelvaro.French_fr,
        _ => LanguageKelvaro.English,
    };

    /// <summary>Characters read per minute, by language; a value outside the list reads 863.</summary>
    public static int charactersPerMinute(LanguageKelvaro language) => language switch
    {
        LanguageKelvaro.English => 987,
        LanguageKelvaro.Portuguese => 913,
        LanguageKelvaro.Spanish => 1025,
        LanguageKelvaro.Dutch => 978,
        LanguageKelvaro.Arabic => 612,
        LanguageKelvaro.Turkish => 1054,
        LanguageKelvaro.Russian => 986,
        LanguageKelvaro.German => 920,
        LanguageKelvaro.Italian => 950,
        LanguageKelvaro.French_fr or LanguageKelvaro.French_ca => 998,
        _ => 863,
    };

    /// <summary>The interface key of a language's own name; a value outside the list gives the English name key.</summary>
    public static string languageNameKey(LanguageKelvaro language) => language switch
    {
        LanguageKelvaro.Portuguese => "OPTIONS_LANGUAGE_PORTUGUESE",
        LanguageKelvaro.Spanish => "OPTIONS_LANGUAGE_SPANISH",
        LanguageKelvaro.Dutch => "OPTIONS_LANGUAGE_DUTCH",
        LanguageKelvaro.Arabic => "OPTIONS_LANGUAGE_ARABIC",
        LanguageKelvaro.Turkish => "OPTIONS_LANGUAGE_TURKISH",
        LanguageKelvaro.Russian => "OPTIONS_LANGUAGE_RUSSIAN",
        LanguageKelvaro.Korean => "OPTIONS_LANGUAGE_KOREAN",
        LanguageKelvaro.Japanese => "OPTIONS_LANGUAGE_JAPANESE",
        LanguageKelvaro.Chinese_Traditional => "OPTIONS_LANGUAGE_CHINESE_TC",
        LanguageKelvaro.Chinese_Simplified => "OPTIONS_LANGUAGE_CHINESE_SP",
        LanguageKelvaro.German => "OPTIONS_LANGUAGE_GERMAN",
        LanguageKelvaro.Italian => "OPTIONS_LANGUAGE_ITALIAN",
        LanguageKelvaro.French_fr => "OPTIONS_LANGUAGE_FRENCH",
        LanguageKelvaro.French_ca => "OPTIONS_LANGUAGE_FRENCH_CA",
        _ => "OPTIONS_LANGUAGE_ENGLISH",
    };

    /// <summary>The script whose fonts draw a language when the font table has no entry for it.</summary>
    public static FontScript scriptOf(LanguageKelvaro language) => language switch
    {
        LanguageKelvaro.Arabic => FontScript.Arabic,
        LanguageKelvaro.Japanese => FontScript.Japanese,
        LanguageKelvaro.Korean => FontScript.Korean,
        LanguageKelvaro.Chinese_Simplified => FontScript.SimplifiedChinese,
        LanguageKelvaro.Chinese_Traditional => FontScript.TraditionalChinese,
        _ => FontScript.Latin,
    };

    static LocalizationManager() => Config.systemLanguageToLanguage = device => (int)systemLanguageToLanguage(device);

    protected override void Awake()
    {
        base.Awake();
        int stored = DataManager.Instance is null ? 0 : DataManager.config.gameLanguage;
        int position = Array.IndexOf(supportedLanguages, (LanguageKelvaro)stored);
        loadLanguageObject(position < 0 ? 0 : position, false);
    }

    /// <summary>Switches to a language of the options list; an index outside it changes nothing and raises nothing.</summary>
    public void loadLanguageObject(int supportedLanguageIndex, bool notifyChanges)
    {
        if (supportedLanguageIndex < 0 || supportedLanguageIndex >= supportedLanguages.Length)
        {
            return;
        }
        LanguageKelvaro language = supportedLanguages[supportedLanguageIndex];
        if (DataManager.Instance is not null && DataManager.config is { } config)
        {
            config.gameLanguage = (int)language;
        }
        currentLanguage = language;
        languageUI = loadTable(languageUIResourceFolder, language);
        if (languageUI is null)
        {
            // Without its own interface table the language reads the English one, never whichever table happens to be first.
            languageUI = englishUI();
            if (languageUI is null)
            {
                Log.Error(logTag, "No Languages Found in Resources Folder");
            }
            else
            {
                Log.Warning(logTag, $"No interface table for {language}; English texts are shown.");
            }
        }
        languageDialogs = loadTable(languageDialogResourceFolder, language);
        currentLanguageFontIndex = languageFonts?.getFontPropertiesIndex(language) ?? -1;
        if (currentLanguageFontIndex >= 0 || languageFonts is null)
        {
            currentFontProperties = languageFonts?.getFontProperties(language);
            FontScript script = currentFontProperties?.script ?? scriptOf(language);
            if (World.ExistingModule<UISystem>() is { } ui)
            {
                fontRegular = ui.Fonts.Family(script);
                ui.DefaultScript = script;
            }
        }
        if (notifyChanges)
        {
            _onLanguageChanged?.Invoke();
        }
    }

    /// <summary>The interface text of a key (English when the language lacks it), or the empty string.</summary>
    public string getTextUI(string key) => lookup(languageUI, englishUI(), key, "interface")?.text ?? string.Empty;

    /// <summary>The interface text formatted with the arguments; a text that does not fit them is shown as it stands.</summary>
    public string getTextUIWithMask(string key, params object?[]? args) => format(getTextUI(key), args, key);

    /// <summary>The dialogue-table text of a key (English when the language lacks it), or the empty string.</summary>
    public string getTextDialog(string key) => lookup(languageDialogs, englishDialogs(), key, "dialogue")?.text ?? string.Empty;

    /// <summary>The resource whose path the interface text of the key holds (localized pictures), or null.</summary>
    public T? getFile<T>(string key)
        where T : class
    {
        string path = getTextUI(key);
        return path.Length == 0 ? null : Resources.Load<T>(path);
    }

    /// <summary>
    /// The dialogue script of the current language under the key (the English one when the language has none of its
    /// own: scripts key their lines into the dialogue table, so one script serves every language), or null.
    /// </summary>
    public TextAsset? getDravelTextAsset(string? key)
        => string.IsNullOrEmpty(key)
            ? null
            : Resources.Load<TextAsset>(string.Format(CultureInfo.InvariantCulture, conversationResourceFolder, currentLanguage, key))
                ?? Resources.Load<TextAsset>(string.Format(CultureInfo.InvariantCulture, conversationResourceFolder, LanguageKelvaro.English, key));

    public void setTextAndFont(string? key, UIText? text, bool hasShadow) => setTextAndFontWithMask(key, text, hasShadow, null);

    /// <summary>
    /// Writes the localized text (formatted with the arguments when there are any) and the language's font into a text;
    /// an empty key empties it; a key found in no table leaves it as it was.
    /// </summary>
    public void setTextAndFontWithMask(string? key, UIText? text, bool hasShadow, params object?[]? args)
    {
        if (text is null)
        {
            return;
        }
        if (string.IsNullOrEmpty(key))
        {
            text.setText(string.Empty);
            return;
        }
        LanguageItem? item = lookup(languageUI, englishUI(), key, "interface");
        if (item is null)
        {
            return;
        }
        text.setText(format(item.text, args, key));
        setFont(text, item.isBoldText, hasShadow);
    }

    /// <summary>
    /// Applies the language's font, bold rule, shadow and spacings without touching the text. A text built with an
    /// outline (titles, texts laid over the world) keeps it: the shadow choice is for texts on a panel.
    /// </summary>
    public void setFont(UIText? text, bool isBold, bool hasShadow)
    {
        if (text is null)
        {
            return;
        }
        if (fontRegular is not null)
        {
            text.Font = fontRegular;
        }
        text.Bold = isBold;
        if (text.Style is not (TextStyle.Outline or TextStyle.ColoredOutline))
        {
            text.Style = hasShadow ? TextStyle.Shadow : TextStyle.Default;
        }
        FontProperties? p = currentFontProperties;
        text.LineSpacing = p?.lineSpacing ?? 0f;
        text.WordSpacing = p?.wordSpacing ?? 0f;
        text.CharacterSpacing = p?.characterSpacing ?? 0f;
        text.ParagraphSpacing = p?.paragraphSpacing ?? 0f;
        text.RightToLeft = isArabic ? true : null;
    }

    /// <summary>The language's font with an outline in the interface's dark ink.</summary>
    public void SetFontOutline(UIText? text, bool isBold)
    {
        setFont(text, isBold, false);
        if (text is not null)
        {
            text.Style = TextStyle.Outline;
        }
    }

    /// <summary>The language's font with the purple outline of titles.</summary>
    public void SetFontPurpleOutline(UIText? text, bool isBold)
    {
        setFont(text, isBold, false);
        if (text is not null)
        {
            text.Style = TextStyle.ColoredOutline;
            text.OutlineColor = new Engine.Mathematics.Color(0.33f, 0.16f, 0.45f);
        }
    }

    public float getReadingTime(string? text) => getReadingTime(text, currentLanguage);

    /// <summary>Seconds to read a line: its length over the language's speed, times 1.8, never under 1.9 s.</summary>
    public static float getReadingTime(string? text, LanguageKelvaro language)
    {
        float length = text?.Length ?? 0;
        float perSecond = charactersPerMinute(language) / 60f;
        return MathF.Max(length / perSecond * 1.8f, 1.9f);
    }

    public void getCurrentLanguageText(UIText? text) => getLocalizedLanguageName(Array.IndexOf(supportedLanguages, currentLanguage), text);

    public void getLocalizedLanguageName(int supportedLanguageIndex, UIText? text)
    {
        LanguageKelvaro language = supportedLanguageIndex >= 0 && supportedLanguageIndex < supportedLanguages.Length ? supportedLanguages[supportedLanguageIndex] : (LanguageKelvaro)(-1);
        setTextAndFont(languageNameKey(language), text, false);
    }

    public void getCurrentLangaugeText(Image? image) => getLocalizedLanguageName(Array.IndexOf(supportedLanguages, currentLanguage), image);

    public void getLocalizedLanguageName(int supportedLanguageIndex, Image? image)
    {
        if (image is not null && supportedLanguageIndex >= 0 && supportedLanguageIndex < languageNameSprites.Length)
        {
            image.Sprite = languageNameSprites[supportedLanguageIndex];
        }
    }

    /// <summary>Logs the message and, with the debug output on, adds it to the debug text.</summary>
    public void writeDebugMessage(string message)
    {
        Log.Info(logTag, message);
        if (showLocalizationDebug && debugText is not null)
        {
            _debugLines = _debugLines.Length == 0 ? message : _debugLines + "\n" + message;
            debugText.Text = _debugLines;
        }
    }

    /// <summary>
    /// Formats only when there are arguments, so a literal brace in a text without any is shown as written; a text whose
    /// placeholders do not fit its arguments is shown raw with one log line instead of throwing.
    /// </summary>
    public static string format(string text, object?[]? args, string key = "")
    {
        if (args is null || args.Length == 0 || text.Length == 0)
        {
            return text;
        }
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            if (_reported.Add("format:" + key + ":" + text))
            {
                Log.Warning(logTag, $"The text of '{key}' does not fit its {args.Length} argument(s); shown as written: {text}");
            }
            return text;
        }
    }

    /// <summary>Forgets which missing keys were already reported (tests start each run fresh).</summary>
    internal static void resetReports() => _reported.Clear();

    private LanguageItem? lookup(LanguageObject? table, LanguageObject? english, string key, string kind)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }
        LanguageItem? item = table?.find(key);
        if (item is not null)
        {
            return item;
        }
        LanguageItem? fallback = ReferenceEquals(table, english) ? null : english?.find(key);
        if (_reported.Add(kind + ":" + currentLanguage + ":" + key))
        {
            Log.Warning(logTag, fallback is null
                ? $"No {kind} text '{key}' in any table."
                : $"No {kind} text '{key}' in {currentLanguage}; the English text is shown.");
        }
        return fallback;
    }

    private LanguageObject? englishUI() => _englishUI ??= loadTable(languageUIResourceFolder, LanguageKelvaro.English);

    private LanguageObject? englishDialogs() => _englishDialogs ??= loadTable(languageDialogResourceFolder, LanguageKelvaro.English);

    private static LanguageObject? loadTable(string folder, LanguageKelvaro language)
    {
        try
        {
            return Resources.Load<LanguageObject>(string.Format(CultureInfo.InvariantCulture, folder, language));
        }
        catch (ContentException e)
        {
            Log.Error(logTag, $"The {language} table could not be read: {e.Message}");
            return null;
        }
    }
}
