/*
 * Checks each scene's fall height against its data, then three activators built by hand in a
 * HeroLevel. Most of these objects are made inactive, given their components and settings, and
 * only then activated, so the activator starts with its final values. The tests step a few frames
 * and read whether the target is active or its particles play. The height test relies on the fall
 * height of the level HeroLevel loads by default, and the progress test on that level's save and
 * quest manager.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Level.Activators;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// The scene's fall height, one value per scene in its data, and the three activators that show objects by scene,
/// by height and by the save's progress.
/// </summary>
public sealed class LevelActivatorTests
{
    /// <summary>
    /// The ranges compare enum values, so they depend on the order in which SceneName declares its
    /// scenes: one inserted inside a range takes that range's height. The "and" binds tighter than
    /// the "or", and a scene matched by neither arm expects -10.
    /// </summary>
    public static TheoryData<SceneName, float> fallHeights()
    {
        var rows = new TheoryData<SceneName, float>();
        // Walks the whole enum, so a newly added scene gets a row and needs a data asset of its
        // own.
        foreach (SceneName s in Enum.GetValues<SceneName>())
        {
            float expected = s switch
            {
                >= SceneName.A1_L1 and <= SceneName.A1_L4_Boss or SceneName.Challenges_A1 or SceneName.Challenges_Progression_A1 or SceneName.DLC_One_A1 => -2.5f,
                >= SceneName.A3_L1 and <= SceneName.A3_L4_Boss or SceneName.Challenges_A3 or SceneName.DLC_One_A3 => -6.5f,
                _ => -10f,
            };
            rows.Add(s, expected);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(fallHeights))]
    public void Every_scene_states_its_fall_height_in_its_data(SceneName scene, float expected)
    {
        var content = new ContentManager(new Engine.World(), ContentManager.FindContentRoot());
        // The asset is found by the enum member's name, so the two must be spelt alike.
        SceneData data = content.LoadAsset<SceneData>($"Scenes/SceneData/{scene}");
        Assert.Equal(expected, data.fallHeight);
    }

    /// <summary>
    /// Pass active as false when components still have to be added or set before the object starts.
    /// </summary>
    private static SceneObject make(HeroLevel level, string name, bool active = true)
    {
        SceneObject o = level.world.CreateObject(name, null, level.spawner!.SceneObject.Scene);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// The middle row is the boundary: a height equal to the fall height already silences the
    /// effect, and -2.4 is just above it.
    /// </summary>
    [Theory]
    [InlineData(-2.4f, true)]
    [InlineData(-2.5f, false)]
    [InlineData(-6f, false)]
    public void A_particle_effect_at_or_under_the_fall_height_falls_silent_and_plays_again_when_lifted(float y, bool plays)
    {
        using var level = new HeroLevel();
        // The rows are chosen around -2.5, so this guards them against a change in the level's
        // data.
        Assert.Equal(-2.5f, SceneData.currentFallHeight);
        SceneObject o = make(level, "foam", active: false);
        o.Transform.Position = new System.Numerics.Vector3(30f, y, -30f);
        ParticleSystem particles = o.AddComponent<ParticleSystem>();
        ParticlesHeightActivator activator = o.AddComponent<ParticlesHeightActivator>();
        o.SetActive(true);
        level.host.Step(3);
        // The test never assigns this field; the activator has to find the particle system on its
        // own object.
        Assert.Same(particles, activator.particles);
        Assert.Equal(plays, particles.IsPlaying);

        o.Transform.Position = new System.Numerics.Vector3(30f, 1f, -30f);
        level.host.Step(2);
        Assert.True(particles.IsPlaying);
    }

    [Fact]
    public void A_shared_object_shows_only_in_the_scenes_it_lists()
    {
        using var level = new HeroLevel();
        SceneObject listed = make(level, "listed");
        SceneObject other = make(level, "other");
        // The activator sits on a separate holder, so hiding the target does not switch off the
        // activator as well.
        SceneObject holderA = make(level, "holderA", active: false);
        LevelActivator a = holderA.AddComponent<LevelActivator>();
        a.target = listed;
        // The loaded scene stands second, so looking at the first entry alone would not pass.
        a.sceneList = [SceneName.A2_L1, SceneName.A1_L1];
        SceneObject holderB = make(level, "holderB", active: false);
        LevelActivator b = holderB.AddComponent<LevelActivator>();
        b.target = other;
        b.sceneList = [SceneName.A1_L2];
        holderA.SetActive(true);
        holderB.SetActive(true);
        // Activation hides both targets at once; the listed one comes back only after the next
        // frame.
        Assert.False(listed.ActiveSelf);
        Assert.False(other.ActiveSelf);
        level.host.Step(1);
        Assert.True(listed.ActiveSelf);
        Assert.False(other.ActiveSelf);
    }

    /// <summary>
    /// An empty condition is met and one that needs A4_L3 is not, and invert flips the answer. In
    /// the last row, unmet and inverted gives shown.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void A_progression_object_shows_by_the_save_and_keeps_its_scene_state_during_a_quest(bool invert, bool needsHub, bool shown)
    {
        using var level = new HeroLevel();
        var condition = new ProgressionCondition { invert = invert };
        if (needsHub)
        {
            condition.completedLevels = [SceneName.A4_L3];
        }
        SceneObject o = make(level, "progress", active: false);
        o.AddComponent<ProgressionState>().condition = condition;
        o.SetActive(true);
        level.host.Step(2);
        Assert.Equal(shown, o.ActiveSelf);

        // With a quest active, even an inverted empty condition, which hides its object in the
        // second row, leaves the object as it was.
        QuestManager.Instance!.activeQuest = new QuestData { id = "Quest-Challenge-01" };
        SceneObject during = make(level, "during", active: false);
        during.AddComponent<ProgressionState>().condition = new ProgressionCondition { invert = true };
        during.SetActive(true);
        level.host.Step(2);
        Assert.True(during.ActiveSelf);
        // Clears the quest again, so it does not outlast the check that needed it.
        QuestManager.Instance!.activeQuest = null;
    }
}
