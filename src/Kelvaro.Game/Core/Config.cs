using System.Globalization;
using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Core.Touch;

namespace Kelvaro.Game.Core;

/// <summary>
/// The player's settings, in front of the preference store (they belong to the device, not to a save slot). Each
/// setting is read from the store the first time it is asked for, with its default when the key is absent, and kept;
/// each change is written to the store and the store saved at once. Booleans are kept and stored as 0 and 1, enums
/// as their numbers. One object serves the whole run (the save code reaches it as <c>DataManager.config</c>).
/// The stored numbers are the player's file, hand-edited or damaged as it may be: the volumes, the opacity, the button
/// height and the slot weights are kept to their ranges when read (a value that is not a finite number reads as the default),
/// and a stored value out of its range is written back as it reads.
/// </summary>
public sealed class Config
{
    /// <summary>The touch-button order used when the stored one cannot be laid out.</summary>
    public static readonly TouchDirections[] defaultButtonOrder = [TouchDirections.Left, TouchDirections.Right, TouchDirections.Foward];

    public const float defaultLeftWeight = 0.33f;
    public const float defaultRightWeight = 0.67f;
    public const float defaultForwardWeight = 1f;

    /// <summary>
    /// The largest slot weight kept: ten times the widest default slot. A stored weight past it is damage, and three
    /// of them near the float limit would add up to infinity and lay every button out at no width.
    /// </summary>
    public const float maxWeight = 10f;

    /// <summary>
    /// The narrowest share a touch slot is laid out with: a weight of nothing would lay its button out at no width,
    /// where no finger can reach it. The editor's weight sliders start here.
    /// </summary>
    public const float minWeight = 0.05f;

    /// <summary>
    /// The game language (0 to 14) for the device's language; the localization code installs its mapping here.
    /// Until it does, every device language maps to 0.
    /// </summary>
    public static Func<SystemLanguage, int> systemLanguageToLanguage = _ => 0;

    private const int languageCount = 15;

    private readonly Func<PreferenceStore?> _store;
    private readonly List<TouchDirections> _inputButtonOrder = [];
    private PreferenceStore? _readFrom;

    private int _firstGame = -1;
    private int _gameReviewed = -1;
    private float _musicVolume = -1;
    private float _sfxVolume = -1;
    private int _isVibrationEnabled = -1;
    private int _isCameraShakeEnabled = -1;
    private int _gameLanguage = -1;
    private int _textSpeed = -1;
    private int _qualityType = -1;
    private int _resolutionIndex = -1;
    private int _keyboardType = -1;
    private float _inputAlpha = -1;
    private float _inputLeftWeight = -1;
    private float _inputRightWeight = -1;
    private float _inputForwardWeight = -1;
    private int _invertHealthSkill = -1;
    private float _healthSkillPosition = -1;

    /// <summary>Settings over the running world's preference store.</summary>
    public Config()
        : this(() => World.Current?.Module<PreferenceStore>())
    {
    }

    /// <summary>Settings over the given store (tests, tools).</summary>
    public Config(PreferenceStore store)
        : this(() => store)
    {
    }

    private Config(Func<PreferenceStore?> store) => _store = store;

    /// <summary>The one settings object of the run; the save code's <c>DataManager.config</c> is this object.</summary>
    public static Config instance { get; set; } = new();

    /// <summary>While set the hero loses no health when hit; the debug window toggles it and it is never stored.</summary>
    public bool debugInvul
    {
        get => RunState.part<RunFields>().debugInvul;
        set => RunState.part<RunFields>().debugInvul = value;
    }

    /// <summary>The settings that belong to the run, not to the device (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public bool debugInvul;
    }

    public bool firstGame
    {
        get => readInt(ref _firstGame, StringHelper.firstGame, 1) == 1;
        set => writeInt(ref _firstGame, StringHelper.firstGame, value ? 1 : 0);
    }

    /// <summary>Written false each time the main menu starts; nothing reads it back.</summary>
    public bool firstRun
    {
        set
        {
            int cache = 0;
            writeInt(ref cache, StringHelper.firstRun, value ? 1 : 0);
        }
    }

    /// <summary>Read through to the store on every call, so another writer's change is seen at once.</summary>
    public bool hasShownAnalyticsMessage
    {
        get => store?.GetInt(StringHelper.hasShownAnalyticsMessage, 0) == 1;
        set
        {
            int cache = 0;
            writeInt(ref cache, StringHelper.hasShownAnalyticsMessage, value ? 1 : 0);
        }
    }

    public bool gameReviewed
    {
        get => readInt(ref _gameReviewed, StringHelper.gameReviewed, 0) == 1;
        set => writeInt(ref _gameReviewed, StringHelper.gameReviewed, value ? 1 : 0);
    }

    public float musicVolume
    {
        get => readFloat(ref _musicVolume, StringHelper.musicVolume, 1f, 1f);
        set => writeFloat(ref _musicVolume, StringHelper.musicVolume, value);
    }

    public float sfxVolume
    {
        get => readFloat(ref _sfxVolume, StringHelper.sfxVolume, 1f, 1f);
        set => writeFloat(ref _sfxVolume, StringHelper.sfxVolume, value);
    }

    public bool isVibrationEnabled
    {
        get => readInt(ref _isVibrationEnabled, StringHelper.isVibrationEnabled, 1) == 1;
        set => writeInt(ref _isVibrationEnabled, StringHelper.isVibrationEnabled, value ? 1 : 0);
    }

    public bool isCameraShakeEnabled
    {
        get => readInt(ref _isCameraShakeEnabled, StringHelper.isCameraShakeEnabled, 1) == 1;
        set => writeInt(ref _isCameraShakeEnabled, StringHelper.isCameraShakeEnabled, value ? 1 : 0);
    }

    /// <summary>The language, 0 to 14; a stored value outside that range is replaced by the device's language and written back.</summary>
    public int gameLanguage
    {
        get
        {
            int device = systemLanguageToLanguage(World.Current?.ExistingModule<PlatformServices>()?.Device.Language ?? SystemLanguage.Unknown);
            if (device < 0 || device >= languageCount)
            {
                device = 0;
            }
            readInt(ref _gameLanguage, StringHelper.gameLanguage, device);
            if (_gameLanguage < 0 || _gameLanguage >= languageCount)
            {
                writeInt(ref _gameLanguage, StringHelper.gameLanguage, device);
            }
            return _gameLanguage;
        }
        set => writeInt(ref _gameLanguage, StringHelper.gameLanguage, value);
    }

    public int textSpeed
    {
        get => readInt(ref _textSpeed, StringHelper.textSpeed, 0);
        set => writeInt(ref _textSpeed, StringHelper.textSpeed, value);
    }

    /// <summary>
    /// Any stored number is kept; only <see cref="QualityType.Low"/> counts as low. A change moves the renderer to
    /// the matching level at once (<see cref="QualityLevels"/>); the scene selectors follow in scenes loaded later.
    /// </summary>
    public QualityType qualityType
    {
        get => (QualityType)readInt(ref _qualityType, StringHelper.qualityType, (int)DeviceQuality.defaultFor(World.Current));
        set
        {
            writeInt(ref _qualityType, StringHelper.qualityType, (int)value);
            QualityLevels.applySetting();
        }
    }

    /// <summary>The options window's resolution choice; -1 (none chosen) is read again on every call.</summary>
    public int resolutionIndex => readInt(ref _resolutionIndex, StringHelper.resolutionIndex, -1);

    public KeyboardType keyboardType
    {
        get => (KeyboardType)readInt(ref _keyboardType, StringHelper.keyboardType, (int)KeyboardType.Qwerty);
        set => writeInt(ref _keyboardType, StringHelper.keyboardType, (int)value);
    }

    public float inputAlpha
    {
        get => readFloat(ref _inputAlpha, StringHelper.inputAlpha, 1f, 1f);
        set => writeFloat(ref _inputAlpha, StringHelper.inputAlpha, value);
    }

    public float inputLeftWeight
    {
        get => readFloat(ref _inputLeftWeight, StringHelper.inputLeftWeight, defaultLeftWeight, maxWeight);
        set => writeFloat(ref _inputLeftWeight, StringHelper.inputLeftWeight, value);
    }

    public float inputRightWeight
    {
        get => readFloat(ref _inputRightWeight, StringHelper.inputRightWeight, defaultRightWeight, maxWeight);
        set => writeFloat(ref _inputRightWeight, StringHelper.inputRightWeight, value);
    }

    public float inputForwardWeight
    {
        get => readFloat(ref _inputForwardWeight, StringHelper.inputForwardWeight, defaultForwardWeight, maxWeight);
        set => writeFloat(ref _inputForwardWeight, StringHelper.inputForwardWeight, value);
    }

    /// <summary>
    /// The direction of each touch-button slot, leftmost first (the same list object each time; callers must not
    /// change it). A stored order that is not one of each direction would lose a button, so it reads as the default.
    /// A new order that is not one of each direction is ignored; a good one is written and the store saved.
    /// </summary>
    public List<TouchDirections> inputButtonOrder
    {
        get
        {
            PreferenceStore? s = store;
            if (_inputButtonOrder.Count <= 2)
            {
                TouchDirections[] stored =
                [
                    (TouchDirections)(s?.GetInt(StringHelper.inputButtonOrderLeft, 1) ?? 1),
                    (TouchDirections)(s?.GetInt(StringHelper.inputButtonOrderRight, 2) ?? 2),
                    (TouchDirections)(s?.GetInt(StringHelper.inputButtonOrderFoward, 3) ?? 3),
                ];
                _inputButtonOrder.Clear();
                _inputButtonOrder.AddRange(isCompleteOrder(stored) ? stored : defaultButtonOrder);
            }
            return _inputButtonOrder;
        }
        set
        {
            if (value is null || value.Count != 3 || !isCompleteOrder(value))
            {
                return;
            }
            PreferenceStore? s = store;
            if (s is not null)
            {
                s.SetInt(StringHelper.inputButtonOrderLeft, (int)value[0]);
                s.SetInt(StringHelper.inputButtonOrderRight, (int)value[1]);
                s.SetInt(StringHelper.inputButtonOrderFoward, (int)value[2]);
                s.Save();
            }
            _inputButtonOrder.Clear();
            _inputButtonOrder.AddRange(value);
        }
    }

    public bool invertHealthSkill
    {
        get => readInt(ref _invertHealthSkill, StringHelper.invertHealthSkill, 0) == 1;
        set => writeInt(ref _invertHealthSkill, StringHelper.invertHealthSkill, value ? 1 : 0);
    }

    public float healthSkillPosition
    {
        get => readFloat(ref _healthSkillPosition, StringHelper.healthSkillPosition, 0f, 1f);
        set => writeFloat(ref _healthSkillPosition, StringHelper.healthSkillPosition, value);
    }

    /// <summary>
    /// The three slot weights for laying out the touch buttons. A weight that is negative or not a number, or weights
    /// that add up to nothing, would collapse or divide by zero, so then the defaults are used.
    /// </summary>
    public (float left, float right, float forward) touchWeights
    {
        get
        {
            float l = inputLeftWeight, r = inputRightWeight, f = inputForwardWeight;
            bool usable = float.IsFinite(l) && float.IsFinite(r) && float.IsFinite(f) && l >= 0f && r >= 0f && f >= 0f && l + r + f > 0f;
            return usable ? (l, r, f) : (defaultLeftWeight, defaultRightWeight, defaultForwardWeight);
        }
    }

    /// <summary>A flag read from the store on every call (default off), for values another writer may change.</summary>
    public bool readFlag(string key) => store?.GetInt(key, 0) == 1;

    /// <summary>Writes a flag and saves the store.</summary>
    public void writeFlag(string key, bool value)
    {
        int cache = 0;
        writeInt(ref cache, key, value ? 1 : 0);
    }

    /// <summary>Whether the order holds each of the three directions exactly once.</summary>
    public static bool isCompleteOrder(IReadOnlyList<TouchDirections> order)
    {
        if (order.Count != 3)
        {
            return false;
        }
        int seen = 0;
        foreach (TouchDirections d in order)
        {
            if (d is < TouchDirections.Left or > TouchDirections.Foward)
            {
                return false;
            }
            seen |= 1 << (int)d;
        }
        return seen == 0b1110;
    }

    /// <summary>
    /// The store the settings live in now. The values kept in hand belong to the store they were read from: when a
    /// different store takes its place (another world, so another player's preferences), they are read again.
    /// </summary>
    private PreferenceStore? store
    {
        get
        {
            PreferenceStore? s = _store();
            if (s is not null && !ReferenceEquals(s, _readFrom))
            {
                if (_readFrom is not null)
                {
                    forgetKept();
                }
                _readFrom = s;
            }
            return s;
        }
    }

    private void forgetKept()
    {
        _inputButtonOrder.Clear();
        _firstGame = _gameReviewed = _isVibrationEnabled = _isCameraShakeEnabled = _gameLanguage = _textSpeed = -1;
        _qualityType = _resolutionIndex = _keyboardType = _invertHealthSkill = -1;
        _musicVolume = _sfxVolume = _inputAlpha = _inputLeftWeight = _inputRightWeight = _inputForwardWeight = _healthSkillPosition = -1;
    }

    private int readInt(ref int cache, string key, int defaultValue)
    {
        PreferenceStore? s = store;
        if (cache < 0)
        {
            cache = s?.GetInt(key, defaultValue) ?? defaultValue;
        }
        return cache;
    }

    /// <summary>
    /// A cached read of a number kept to 0..<paramref name="max"/>: a stored value that is not a finite number reads
    /// as the default, one out of range as the nearest end, and either is written back as it reads (so the file and the game
    /// agree from then on).
    /// </summary>
    private float readFloat(ref float cache, string key, float defaultValue, float max)
    {
        PreferenceStore? s = store;
        if (cache < 0f || !(cache <= max))
        {
            float stored = s?.GetFloat(key, defaultValue) ?? defaultValue;
            float kept = clampSetting(stored, defaultValue, max);
            if (s is not null && s.HasKey(key) && !kept.Equals(stored))
            {
                Log.Warning("Preferences", $"{key}: the stored {stored.ToString(CultureInfo.InvariantCulture)} is not a setting from 0 to {max.ToString(CultureInfo.InvariantCulture)}; it reads as {kept.ToString(CultureInfo.InvariantCulture)}.");
                s.SetFloat(key, kept);
                s.Save();
            }
            cache = kept;
        }
        return cache;
    }

    /// <summary>A setting kept to 0..<paramref name="max"/>; not a finite number (NaN, an infinity) gives the default.</summary>
    public static float clampSetting(float value, float defaultValue, float max)
        => float.IsFinite(value) ? Math.Clamp(value, 0f, max) : defaultValue;

    private void writeInt(ref int cache, string key, int value)
    {
        PreferenceStore? s = store;
        cache = value;
        // The value the file already holds is not written again (the game sets its language on every start).
        if (s is not null && !(s.HasKey(key) && s.GetInt(key, ~value) == value && !s.HasUnsavedChanges))
        {
            s.SetInt(key, value);
            s.Save();
        }
    }

    private void writeFloat(ref float cache, string key, float value)
    {
        PreferenceStore? s = store;
        cache = value;
        // Written as given; the next read keeps it to its range (a cache outside it is read again).
        if (s is not null && !(s.HasKey(key) && s.GetFloat(key, float.NaN).Equals(value) && !s.HasUnsavedChanges))
        {
            s.SetFloat(key, value);
            s.Save();
        }
    }
}
