/*
 * Checks that Config reads, corrects and saves player settings through a PreferenceStore backed by
 * a JSON file. A restart is played by building a second store and a second Config on the same
 * file, so a value that lived only in memory would be missed. Settings are mostly reached by
 * property name through reflection, which lets one test body cover many of them. Tests that swap
 * the static members of Config put them back in a finally block, because other tests in the
 * process share them.
 */
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Core.Touch;

namespace Kelvaro.Game.Tests.Core;

public sealed class ConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own empty folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvaro-config-").FullName;

    /// <summary>
    /// Creating the folder does not create this file. It appears only once a store writes, which
    /// lets the tests use its existence as proof of a write.
    /// </summary>
    private string file => Path.Combine(_folder, PreferenceStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Values travel as boxed objects, so each literal must have the exact type of its property: 1f
    /// rather than 1 for a float, an enum member rather than its number.
    /// </summary>
    public static TheoryData<string, object> defaults => new()
    {
        { nameof(Config.firstGame), true },
        { nameof(Config.hasShownAnalyticsMessage), false },
        { nameof(Config.gameReviewed), false },
        { nameof(Config.musicVolume), 1f },
        { nameof(Config.sfxVolume), 1f },
        { nameof(Config.isVibrationEnabled), true },
        { nameof(Config.isCameraShakeEnabled), true },
        { nameof(Config.gameLanguage), 0 },
        { nameof(Config.textSpeed), 0 },
        { nameof(Config.qualityType), QualityType.Low },
        { nameof(Config.resolutionIndex), -1 },
        { nameof(Config.keyboardType), KeyboardType.Qwerty },
        { nameof(Config.inputAlpha), 1f },
        { nameof(Config.inputLeftWeight), 0.33f },
        { nameof(Config.inputRightWeight), 0.67f },
        { nameof(Config.inputForwardWeight), 1f },
        { nameof(Config.invertHealthSkill), false },
        { nameof(Config.healthSkillPosition), 0f },
    };

    /// <summary>
    /// Each value differs from the default of its setting. With an equal one the test could pass
    /// without anything having been saved. Language 14 is also the neighbour of 15, which is
    /// refused further down.
    /// </summary>
    public static TheoryData<string, object> changes => new()
    {
        { nameof(Config.firstGame), false },
        { nameof(Config.hasShownAnalyticsMessage), true },
        { nameof(Config.gameReviewed), true },
        { nameof(Config.musicVolume), 0.25f },
        { nameof(Config.sfxVolume), 0f },
        { nameof(Config.isVibrationEnabled), false },
        { nameof(Config.isCameraShakeEnabled), false },
        { nameof(Config.gameLanguage), 14 },
        { nameof(Config.textSpeed), 2 },
        { nameof(Config.qualityType), QualityType.Default },
        { nameof(Config.keyboardType), KeyboardType.Azerty },
        { nameof(Config.inputAlpha), 0.4f },
        { nameof(Config.inputLeftWeight), 0.5f },
        { nameof(Config.inputRightWeight), 2f },
        { nameof(Config.inputForwardWeight), 0.1f },
        { nameof(Config.invertHealthSkill), true },
        { nameof(Config.healthSkillPosition), 0.4f },
    };

    [Theory]
    [MemberData(nameof(defaults))]
    public void An_empty_store_gives_every_default_and_reading_writes_nothing(string setting, object expected)
    {
        var store = new PreferenceStore(file);
        var config = new Config(store);

        Assert.Equal(expected, read(config, setting));
        // The two checks cover both places a write could show: a change still pending in the
        // store, and one already put on disk.
        Assert.False(store.HasUnsavedChanges);
        Assert.False(File.Exists(file));
    }

    [Theory]
    [MemberData(nameof(changes))]
    public void A_change_is_saved_at_once_and_read_back_after_a_restart(string setting, object value)
    {
        var config = new Config(new PreferenceStore(file));
        // No save call follows, so the property setter itself has to bring the value to disk
        // before the next store opens the file.
        typeof(Config).GetProperty(setting)!.SetValue(config, value);

        // A new run: a fresh store from the file and a fresh cache.
        var restarted = new Config(new PreferenceStore(file));
        Assert.Equal(value, read(restarted, setting));
    }

    [Theory]
    [InlineData(nameof(Config.gameLanguage), 4, 5)]
    [InlineData(nameof(Config.musicVolume), 0.5f, 0.75f)]
    public void Setting_the_value_the_file_holds_writes_nothing_and_a_new_one_is_written(string setting, object stored, object changed)
    {
        var config = new Config(new PreferenceStore(file));
        typeof(Config).GetProperty(setting)!.SetValue(config, stored);
        // With the file gone, any later write shows up as the file coming back. For language,
        // setting 4 again must leave it absent, and setting 5 must create it with 5 inside.
        File.Delete(file);

        typeof(Config).GetProperty(setting)!.SetValue(config, stored);
        Assert.False(File.Exists(file));

        typeof(Config).GetProperty(setting)!.SetValue(config, changed);
        Assert.Equal(changed, read(new Config(new PreferenceStore(file)), setting));
    }

    [Fact]
    public void The_analytics_message_flag_is_read_through_so_another_writer_is_seen()
    {
        var store = new PreferenceStore(file);
        var config = new Config(store);
        // This first read matters: if Config kept the false it returns here, the second read would
        // miss the 1 put straight into the shared store.
        Assert.False(config.hasShownAnalyticsMessage);

        store.SetInt(StringHelper.hasShownAnalyticsMessage, 1);
        Assert.True(config.hasShownAnalyticsMessage);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_stored_language_out_of_range_is_replaced_by_the_device_language_and_repaired(int stored)
    {
        var store = new PreferenceStore(file);
        // Writing through the store goes round the Config setter, so the bad number really reaches
        // the file.
        store.SetInt(StringHelper.gameLanguage, stored);
        store.Save();
        // The converter is a static delegate, so it is kept here and restored even when an
        // assertion fails.
        Func<SystemLanguage, int> previous = Config.systemLanguageToLanguage;
        // A fixed answer of 3 makes the result independent of the machine's language, and differs
        // from the default language 0.
        Config.systemLanguageToLanguage = _ => 3;
        try
        {
            var config = new Config(new PreferenceStore(file));
            Assert.Equal(3, config.gameLanguage);
            // The fallback -9 tells a missing key from a repaired one: only a 3 actually written
            // to the file passes.
            Assert.Equal(3, new PreferenceStore(file).GetInt(StringHelper.gameLanguage, -9));
        }
        finally
        {
            Config.systemLanguageToLanguage = previous;
        }
    }

    [Fact]
    public void A_new_button_order_is_saved_and_a_short_one_is_ignored()
    {
        var config = new Config(new PreferenceStore(file));
        config.inputButtonOrder = [TouchDirections.Foward, TouchDirections.Left, TouchDirections.Right];
        // Two entries cannot place three buttons, so this assignment must change neither the value
        // in memory nor the saved one.
        config.inputButtonOrder = [TouchDirections.Right, TouchDirections.Left];

        Assert.Equal([TouchDirections.Foward, TouchDirections.Left, TouchDirections.Right], config.inputButtonOrder);
        Assert.Equal([TouchDirections.Foward, TouchDirections.Left, TouchDirections.Right], new Config(new PreferenceStore(file)).inputButtonOrder);
    }

    /// <summary>
    /// Some rows repeat a number, as 1, 1, 3 does. Others have no repeat but hold a number that is
    /// refused, such as the 4 in 1, 2, 4. One bad entry discards the whole order rather than being
    /// patched alone.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(1, 2, 4)]
    [InlineData(0, 2, 3)]
    [InlineData(-7, 2, 3)]
    [InlineData(3, 3, 3)]
    public void A_stored_order_that_would_lose_a_button_reads_as_the_default(int left, int right, int forward)
    {
        var store = new PreferenceStore(file);
        store.SetInt(StringHelper.inputButtonOrderLeft, left);
        store.SetInt(StringHelper.inputButtonOrderRight, right);
        store.SetInt(StringHelper.inputButtonOrderFoward, forward);
        var config = new Config(store);

        Assert.Equal(Config.defaultButtonOrder, config.inputButtonOrder);

        // Writing a duplicate order is refused too.
        config.inputButtonOrder = [TouchDirections.Left, TouchDirections.Left, TouchDirections.Right];
        // Left given twice would leave no place for the forward button, so the setter drops the
        // order and the default still stands.
        Assert.Equal(Config.defaultButtonOrder, config.inputButtonOrder);
    }

    /// <summary>
    /// Each weight is first corrected alone, then the three are judged together. So -1, 1, 1
    /// becomes 0, 1, 1 and stays, since a single zero still leaves width to share, while 0, 0, 0
    /// brings back all three defaults.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.33f, 0.67f, 1f)]                       // nothing to share the width: the defaults
    [InlineData(-1f, 1f, 1f, 0f, 1f, 1f)]                            // a negative weight reads as 0
    [InlineData(float.NaN, 1f, 1f, 0.33f, 1f, 1f)]                   // not a number: that weight's default
    [InlineData(1f, float.PositiveInfinity, 1f, 1f, 0.67f, 1f)]
    [InlineData(3e38f, 3e38f, 3e38f, 10f, 10f, 10f)]                 // would add up to infinity
    public void Weights_are_kept_to_their_range_and_ones_that_cannot_be_laid_out_fall_back_to_the_defaults(float left, float right, float forward, float l, float r, float f)
    {
        var config = new Config(new PreferenceStore(file)) { inputLeftWeight = left, inputRightWeight = right, inputForwardWeight = forward };
        // The weights come back as they are, not scaled to a sum of 1: three weights cut to 10
        // read as 10, 10, 10.
        Assert.Equal((l, r, f), config.touchWeights);
    }

    /// <summary>
    /// Two rules apply. A finite number moves to the nearest end of its range, so -0.25 gives 0 and
    /// 10.5 gives 10. A number that is not finite takes the default of its setting, so -1e999 for
    /// musicVolume gives 1, not the lower end 0.
    /// </summary>
    [Theory]
    [InlineData(nameof(Config.musicVolume), "1e999", 1f)]             // too big for a float: infinity
    [InlineData(nameof(Config.musicVolume), "-1e999", 1f)]
    [InlineData(nameof(Config.sfxVolume), "\"NaN\"", 1f)]
    [InlineData(nameof(Config.sfxVolume), "1.5", 1f)]
    [InlineData(nameof(Config.sfxVolume), "-0.25", 0f)]
    [InlineData(nameof(Config.inputAlpha), "\"Infinity\"", 1f)]
    [InlineData(nameof(Config.inputAlpha), "7", 1f)]
    [InlineData(nameof(Config.healthSkillPosition), "\"-Infinity\"", 0f)]
    [InlineData(nameof(Config.healthSkillPosition), "1.0001", 1f)]
    [InlineData(nameof(Config.inputLeftWeight), "\"NaN\"", 0.33f)]
    [InlineData(nameof(Config.inputRightWeight), "1e999", 0.67f)]
    [InlineData(nameof(Config.inputForwardWeight), "-3", 0f)]
    [InlineData(nameof(Config.inputForwardWeight), "10.5", 10f)]
    public void A_stored_number_out_of_its_range_reads_kept_to_it_and_is_written_back(string setting, string stored, float expected)
    {
        // The JSON is written by hand so that unusual number text reaches the reader unchanged.
        // The doubled braces come out single, as in { "version": 1, "floats": { "sfxVolume": 1.5 }
        // }. The property name serves as the stored key.
        File.WriteAllText(file, $"{{ \"version\": 1, \"floats\": {{ \"{setting}\": {stored} }} }}");
        var config = new Config(new PreferenceStore(file));

        Assert.Equal(expected, (float)read(config, setting));
        // The correction must be on disk after the read above. The fallback -99 would show up if
        // the key had been dropped instead.
        Assert.Equal(expected, new PreferenceStore(file).GetFloat(setting, -99f));
    }

    /// <summary>
    /// The values 0, 1 and 10 lie exactly on the ends of their ranges, so the ends count as valid
    /// and must not set off a repair.
    /// </summary>
    [Theory]
    [InlineData(nameof(Config.musicVolume), 0f)]
    [InlineData(nameof(Config.sfxVolume), 1f)]
    [InlineData(nameof(Config.healthSkillPosition), 0.5f)]
    [InlineData(nameof(Config.inputRightWeight), 10f)]
    public void A_stored_number_in_its_range_is_read_as_it_is_and_the_file_is_left_alone(string setting, float stored)
    {
        var store = new PreferenceStore(file);
        store.SetFloat(setting, stored);
        store.Save();
        // Bytes alone would miss a rewrite with the same content, so the write time is compared as
        // well.
        DateTime written = File.GetLastWriteTimeUtc(file);
        byte[] before = File.ReadAllBytes(file);

        Assert.Equal(stored, (float)read(new Config(new PreferenceStore(file)), setting));
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
    }

    [Fact]
    public void The_analytics_permission_is_read_through_and_saved_at_once()
    {
        Config previous = Config.instance;
        // The replacement has to be in place before the game world is built and used, because the
        // permission is read and saved through this static instance.
        Config.instance = new Config(new PreferenceStore(file));
        try
        {
            // Being declared inside the try block, the world is disposed before the finally block
            // puts the earlier Config back.
            using var game = new GameWorld();
            Assert.False(game.main.hasPlayerGiveAnalyticsPermission);
            game.main.hasPlayerGiveAnalyticsPermission = true;
            Assert.Equal(1, new PreferenceStore(file).GetInt(StringHelper.hasPlayerGiveAnalyticsPermission, 0));
        }
        finally
        {
            Config.instance = previous;
        }
    }

    /// <summary>
    /// The lookup finds public properties only. A wrong name gives null and fails here with a
    /// NullReferenceException, so callers pass nameof.
    /// </summary>
    private static object read(Config config, string setting) => typeof(Config).GetProperty(setting)!.GetValue(config)!;
}
