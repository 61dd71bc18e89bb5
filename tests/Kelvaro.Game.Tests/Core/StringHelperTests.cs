using System.Reflection;
using Kelvaro.Engine.Animation;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;

namespace Kelvaro.Game.Tests.Core;

public sealed class StringHelperTests
{
    [Fact]
    public void Animator_hashes_are_the_engine_hash_of_their_names_computed_once()
    {
        int first = StringHelper.hide;
        int computed = StringHelper.hashesComputed;
        Assert.Equal(Animator.StringToHash("hide"), first);
        Assert.Equal(first, StringHelper.hide);
        Assert.Equal(computed, StringHelper.hashesComputed);

        // The interface toolkit's button states keep their own capitalised names.
        Assert.Equal(Animator.StringToHash("Highlight"), StringHelper.highlighted);
        Assert.Equal(Animator.StringToHash("Disabled"), StringHelper.disabled);
    }

    [Fact]
    public void The_parameter_vocabulary_lists_exactly_the_hash_properties()
    {
        // Every hash property has its name in the vocabulary and vice versa, so the content check and the code agree.
        string[] properties = [.. typeof(StringHelper).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(int))
            .Select(p => p.Name)];
        Assert.Equal(69, properties.Length);
        Assert.Equal(69, StringHelper.animatorParameterNames.Length);
        Assert.Equal(StringHelper.animatorParameterNames.Length, StringHelper.animatorParameterNames.Distinct().Count());
        foreach (string property in properties)
        {
            int hash = (int)typeof(StringHelper).GetProperty(property)!.GetValue(null)!;
            Assert.Contains(StringHelper.animatorParameterNames, name => Animator.StringToHash(name) == hash);
        }
    }

    [Theory]
    [InlineData(SceneName.A2_L3, "LEVEL_TITLE_A2_L3")]
    [InlineData(SceneName.DLC_One_A1, "LEVEL_TITLE_DLC_ONE_A1")]
    [InlineData(SceneName.MG01_Butcher, "LEVEL_TITLE_MG01_BUTCHER")]
    public void Level_title_keys_are_the_scene_name_in_upper_case(SceneName scene, string key)
        => Assert.Equal(key, StringHelper.getCurrentLevelName(scene));

    [Theory]
    [InlineData(SceneName.A1_L1, "MAP_AREA_GRASSLANDS")]
    [InlineData(SceneName.A1_L4_Boss, "MAP_AREA_GRASSLANDS")]
    [InlineData(SceneName.A2_L1, "MAP_AREA_MOUNTAINS")]
    [InlineData(SceneName.A2_L4_Boss, "MAP_AREA_MOUNTAINS")]
    [InlineData(SceneName.A3_L1, "MAP_AREA_CAVERNS")]
    [InlineData(SceneName.A4_L4_Boss, "MAP_AREA_CASTLE")]
    [InlineData(SceneName.Challenges_A3, "MAP_AREA_GRASSLANDS")]
    [InlineData(SceneName.DLC_One_A1, "MAP_AREA_GRASSLANDS")]
    [InlineData(SceneName.DLC_One_A2, "MAP_AREA_MOUNTAINS")]
    [InlineData(SceneName.DLC_One_A3, "MAP_AREA_CAVERNS")]
    [InlineData(SceneName.DLC_One_A4, "MAP_AREA_CASTLE")]
    [InlineData(SceneName.HUB, "MAP_AREA_GRASSLANDS")]
    [InlineData(SceneName.MG04_Archer, "MAP_AREA_GRASSLANDS")]
    public void Area_title_keys_follow_the_scene_ranges(SceneName scene, string key)
        => Assert.Equal(key, StringHelper.getAreaName(scene));

    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(75f, "01:15")]
    [InlineData(59.9996f, "01:00")]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(3675f, "1:01:15")]
    [InlineData(90000f, "25:00:00")]
    [InlineData(-5f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    [InlineData(36000000f, "10000:00:00")]
    [InlineData(1e30f, "999999:59:59")]
    [InlineData(float.MaxValue, "999999:59:59")]
    public void Durations_show_hours_once_there_are_any(float seconds, string text)
        => Assert.Equal(text, StringHelper.parseTimeToTextFormat(seconds));

    [Theory]
    [InlineData("20240102T030405Z", 2024, 1, 2, 3, 4, 5)]
    [InlineData("20240102T03:04:05Z", 2024, 1, 2, 3, 4, 5)]
    [InlineData("20240102T03.04.05Z", 2024, 1, 2, 3, 4, 5)]
    public void Save_stamps_parse_as_utc_in_each_of_the_three_spellings(string stamp, int y, int mo, int d, int h, int mi, int s)
    {
        DateTime parsed = StringHelper.parseDate(stamp);
        Assert.Equal(new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc), parsed);
        Assert.Equal(DateTimeKind.Utc, parsed.Kind);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("2024-01-02")]
    [InlineData("20241302T030405Z")]
    public void Stamps_that_fit_no_pattern_give_the_minimum_date(string? stamp)
        => Assert.Equal(DateTime.MinValue, StringHelper.parseDate(stamp));

    [Fact]
    public void Written_stamps_read_back()
    {
        var when = new DateTime(2026, 12, 27, 15, 4, 5, DateTimeKind.Utc);
        string stamp = when.ToString(StringHelper.iso8601DateTime, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(when, StringHelper.parseDate(stamp));
    }

    [Fact]
    public void Every_layout_action_has_both_variants_and_the_key_arrays_keep_their_order()
    {
        Assert.Contains(StringHelper.leftAzerty, StringHelper.inputActionNames);
        Assert.Equal("UITabRightAltAzerty", StringHelper.uiTabRightAltAzerty);
        Assert.Equal(StringHelper.inputActionNames.Length, StringHelper.inputActionNames.Distinct().Count());
        Assert.Equal(11, StringHelper.characterNames.Length);
        Assert.Equal("CHAR_QUEEN_DESCRIPTION", StringHelper.characterDescription[10]);
        Assert.Equal("LOADING_MESSAGE_AREA_CASTLE", StringHelper.loadingMessage[10]);
        Assert.Equal("OPTIONS_INPUT_BUTTON_ORDER_06", StringHelper.optionsThreeButtonOrder[5]);
    }
}
