/*
 * Checks which dressing ThemeProgression leaves active in a minigame arena. The place helper
 * creates four active dressings and a ThemeProgression that holds them, then steps two frames so
 * that its choice on load can happen. Completed levels must be in the save before that call,
 * because they decide which dressings are available.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Minigames;

namespace Kelvaro.Game.Tests.Minigames;

/// <summary>The arena's dressing by the areas reached, and the forced dressing of the authors.</summary>
public sealed class MiniGameThemeTests
{
    private static (ThemeProgression themes, SceneObject[] dressings) place(MiniGameRig rig, int force = -1, bool onLoad = true)
    {
        Scene scene = rig.level.hero.SceneObject.Scene;
        SceneObject[] dressings = [.. Enumerable.Range(0, 4).Select(i => rig.level.world.CreateObject("Theme" + i, null, scene))];
        SceneObject o = rig.level.world.CreateObject("Themes", null, scene);
        // The object stays inactive until its fields are set, so that the choice made on load
        // finds the dressings and the forced index already there.
        o.SetActive(false);
        ThemeProgression themes = o.AddComponent<ThemeProgression>();
        themes.terrainThemes = dressings;
        themes.forceThemeEditor = force;
        themes.chooseThemeOnLoad = onLoad;
        o.SetActive(true);
        rig.step(2);
        return (themes, dressings);
    }

    /// <summary>
    /// Dressing 0 is available from the start; A2_L1 adds 1, A3_L1 adds 2 and A4_L1 adds 3. A2_L2
    /// is not the first level of its area and adds nothing.
    /// </summary>
    [Theory]
    [InlineData(new SceneName[0], new[] { 0 })]
    [InlineData(new[] { SceneName.A3_L1 }, new[] { 0, 2 })]
    [InlineData(new[] { SceneName.A2_L1, SceneName.A4_L1 }, new[] { 0, 1, 3 })]
    [InlineData(new[] { SceneName.A2_L1, SceneName.A3_L1, SceneName.A4_L1, SceneName.A2_L2 }, new[] { 0, 1, 2, 3 })]
    public void The_arena_shows_one_of_the_areas_whose_first_level_is_completed(SceneName[] completed, int[] available)
    {
        using var rig = new MiniGameRig(timeToStartCountdown: 60f);
        rig.save.completedLevels = [.. completed];
        (ThemeProgression themes, SceneObject[] dressings) = place(rig);

        Assert.Equal(available, themes.availableThemes);
        // Exactly one dressing may be active; which of the available ones it is stays open.
        int shown = Assert.Single(Enumerable.Range(0, 4), i => dressings[i].ActiveSelf);
        Assert.Contains(shown, available);
        // Here currentTheme is a position in availableThemes, not a dressing number: with 0 and 2
        // available, position 1 means dressing 2.
        Assert.Equal(themes.availableThemes[themes.currentTheme], shown);
    }

    /// <summary>
    /// The arena holds dressings 0 to 3, so 4 is one past the end and gives dressing 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 0, 0)]
    public void A_forced_dressing_is_shown_for_every_index_the_arena_holds(int force, int shown, int answered)
    {
        using var rig = new MiniGameRig(timeToStartCountdown: 60f);
        (ThemeProgression themes, SceneObject[] dressings) = place(rig, force);
        // With a forced dressing, currentTheme is the dressing's own index, unlike the position in
        // the list of available ones.
        Assert.Equal(answered, themes.currentTheme);
        Assert.Equal(shown, Assert.Single(Enumerable.Range(0, 4), i => dressings[i].ActiveSelf));
    }

    [Fact]
    public void Without_a_choice_on_load_the_dressings_stay_as_placed()
    {
        using var rig = new MiniGameRig(timeToStartCountdown: 60f);
        (_, SceneObject[] dressings) = place(rig, onLoad: false);
        Assert.All(dressings, d => Assert.True(d.ActiveSelf));
    }
}
