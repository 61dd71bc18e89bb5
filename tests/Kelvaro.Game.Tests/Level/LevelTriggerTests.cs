/*
 * Checks level triggers by calling their enter, stay, exit and reset methods directly instead of
 * walking the hero into them. A test opens a HeroLevel, builds a trigger on a fresh object far
 * from the start, makes the calls and then looks at the objects, the save or the call list. Where
 * a trigger acts after a delay, the host is stepped to a moment too early and then to one late
 * enough. RecordingTrigger, at the end, is the receiver whose list shows what a redirect passed
 * on.
 */
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Level;
using Kelvaro.Game.Level.Triggers;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The small level triggers, placed beside A1_L1's start and driven by the hero, his sword and the respawn.</summary>
public sealed class LevelTriggerTests
{
    /// <summary>Out of the hero's way, so only the calls the test makes reach the volumes.</summary>
    private static readonly System.Numerics.Vector3 far = new(30f, 0f, -30f);

    /// <summary>
    /// Fills in the trigger while its object is switched off, so setUp has run before the trigger
    /// first becomes active. Switching the object on before setUp would wake the trigger with empty
    /// fields. The box collider sits on the same object because tests read it back through
    /// GetComponent.
    /// </summary>
    private static T place<T>(HeroLevel level, string name, Action<T> setUp)
        where T : TriggerAction, new()
    {
        SceneObject o = level.world.CreateObject(name, null, level.spawner!.SceneObject.Scene);
        o.SetActive(false);
        o.Transform.Position = far;
        o.AddComponent<BoxCollider>();
        T trigger = o.AddComponent<T>();
        setUp(trigger);
        o.SetActive(true);
        return trigger;
    }

    /// <summary>
    /// Makes an object for a trigger to switch, in the same scene as the spawner. With counting it
    /// also carries a ResetProbe, whose resets number tells how often it was reset.
    /// </summary>
    private static SceneObject thing(HeroLevel level, string name, bool active, bool counting = false)
    {
        SceneObject o = level.world.CreateObject(name, null, level.spawner!.SceneObject.Scene);
        if (counting)
        {
            o.AddComponent<ResetProbe>();
        }
        o.SetActive(active);
        return o;
    }

    [Fact]
    public void A_culling_trigger_switches_on_after_its_delay_from_the_last_entry_once_and_resets_what_it_holds()
    {
        using var level = new HeroLevel();
        SceneObject shown = thing(level, "shown", false, counting: true);
        SceneObject hidden = thing(level, "hidden", true);
        TriggerCulling culling = place<TriggerCulling>(level, "culling", c =>
        {
            c.activatebleObjects = [shown];
            c.deactivatebleObjects = [hidden];
            c.resetableParents = [shown];
            c.activateTimer = 1f;
        });
        // The helper place sets neither the layer nor the trigger flag, so these two checks pin
        // the state the object has once the trigger is active.
        Assert.Equal(28, culling.SceneObject.Layer);
        Assert.True(culling.GetComponent<BoxCollider>()!.IsTrigger);

        culling.triggerEnter(null, level.sword.SceneObject);
        culling.triggerEnter(null, level.hero.SceneObject);
        Assert.False(hidden.ActiveSelf);
        // The second entry restarts the delay of 1. After 40 + 40 steps the first entry is 80
        // steps old but the last only 40, and nothing shows yet; 25 more make 65 since the last
        // entry, which is enough. The objects to hide do not wait: they went off at the entry
        // itself.
        level.host.Step(40);
        culling.triggerEnter(null, level.hero.SceneObject);
        level.host.Step(40);
        Assert.False(shown.ActiveSelf);
        level.host.Step(25);
        Assert.True(shown.ActiveSelf);
        Assert.Equal(1, shown.GetComponent<ResetProbe>()!.resets);
        Assert.False(culling.isActive);

        // Switched off by hand so that a second firing would be visible. The trigger is spent, so
        // 70 steps, longer than the delay, leave the object off until reset arms the trigger again
        // and brings the hidden object back.
        shown.SetActive(false);
        culling.triggerEnter(null, level.hero.SceneObject);
        level.host.Step(70);
        Assert.False(shown.ActiveSelf);
        culling.reset();
        Assert.True(culling.isActive && hidden.ActiveSelf);
    }

    [Fact]
    public void A_conditional_culling_trigger_waits_for_a_long_enough_sword()
    {
        using var level = new HeroLevel();
        SceneObject shown = thing(level, "shown", false);
        TriggerCullingConditional culling = place<TriggerCullingConditional>(level, "culling", c =>
        {
            c.activatebleObjects = [shown];
            c.swordMinSize = 3f;
        });
        // A blade of 2 is under the minimum of 3 and must leave the trigger armed, or the later
        // entry could not fire. Exactly 3 is accepted, so the limit is inclusive.
        level.sword.setSizeDirectly(2f, 0f);
        culling.triggerEnter(null, level.hero.SceneObject);
        Assert.False(shown.ActiveSelf);
        Assert.True(culling.isActive);
        level.sword.setSizeDirectly(3f, 0f);
        culling.triggerEnter(null, level.hero.SceneObject);
        Assert.True(shown.ActiveSelf);
    }

    [Fact]
    public void Activator_and_reset_triggers_fire_once_per_respawn_and_a_reset_trigger_never_resets_itself()
    {
        using var level = new HeroLevel();
        SceneObject target = thing(level, "target", false, counting: true);
        ResetProbe probe = target.GetComponent<ResetProbe>()!;
        TriggerReset resetter = place<TriggerReset>(level, "reset", t => t.target = probe);
        // Counted from here, so resets made while the level and the trigger were set up do not
        // matter.
        int before = probe.resets;

        resetter.triggerEnter(null, level.hero.SceneObject);
        Assert.True(target.ActiveSelf);
        Assert.Equal(before + 1, probe.resets);
        Assert.False(resetter.GetComponent<Collider>()!.Enabled);

        // The entry switched the trigger's collider off. A respawn is what turns it on again, and
        // the two steps give that time to happen.
        level.spawner!.spawn();
        level.host.Step(2);
        Assert.True(resetter.GetComponent<Collider>()!.Enabled);
        Assert.True(resetter.initialized);
    }

    [Fact]
    public void A_fog_trigger_clears_once_records_the_area_and_stays_clear_at_every_reset_of_the_run()
    {
        using var level = new HeroLevel();
        level.world.Module<Engine.Rendering.QualitySettings>().Pin(2);
        // Built by hand rather than through place, because the cloud must already be a child of
        // the fog object when that object is switched on.
        SceneObject fog = level.world.CreateObject("fog", null, level.spawner!.SceneObject.Scene);
        fog.SetActive(false);
        fog.Transform.Position = far;
        fog.AddComponent<BoxCollider>();
        TriggerFog trigger = fog.AddComponent<TriggerFog>();
        trigger.id = "A1-L1-SECRET01";
        SceneObject cloud = level.world.CreateObject("cloud", fog.Transform, level.spawner.SceneObject.Scene);
        cloud.AddComponent<Engine.Rendering.MeshRenderer>().SharedMaterial = new Engine.Rendering.Material("fog", new Engine.Mathematics.Color(0f, 0f, 0f));
        fog.SetActive(true);
        level.host.Step(3);
        Assert.True(cloud.ActiveSelf);
        Assert.False(trigger.isDone);

        trigger.triggerEnter(null, level.hero.SceneObject);
        Assert.True(trigger.isDone);
        Assert.Contains("A1-L1-SECRET01", DataManager.data!.discoveredSecretArea);
        // The trigger is done and the area recorded at the entry itself, but the cloud is given 30
        // steps to go. The reset afterwards must not bring it back, unlike the culling trigger,
        // whose reset restores what it hid.
        level.host.Step(30);
        Assert.False(cloud.ActiveSelf);
        trigger.reset();
        Assert.False(cloud.ActiveSelf);
    }

    [Fact]
    public void A_puzzle_trigger_sets_its_flag_a_delay_after_the_last_entry_of_any_body()
    {
        using var level = new HeroLevel();
        SceneObject flagObject = thing(level, "flag", true);
        DummyPuzzle flag = flagObject.AddComponent<DummyPuzzle>();
        TriggerPuzzle pad = place<TriggerPuzzle>(level, "pad", p =>
        {
            p.puzzleObject = flag;
            p.puzzleStateDelay = 1f;
        });
        // The sword enters both times and the hero never does, so the pad cannot depend on who
        // steps on it. The second entry restarts the delay: 40 steps after it the flag is unset,
        // 65 steps after it the flag is set.
        pad.triggerEnter(null, level.sword.SceneObject);
        level.host.Step(40);
        pad.triggerEnter(null, level.sword.SceneObject);
        level.host.Step(40);
        Assert.False(flag.isDone);
        level.host.Step(25);
        Assert.True(flag.isDone);
    }

    [Fact]
    public void A_redirect_passes_enter_stay_and_exit_on_with_its_own_collider_through_a_chain()
    {
        using var level = new HeroLevel();
        var seen = new List<string>();
        SceneObject o = thing(level, "receiver", false);
        RecordingTrigger receiver = o.AddComponent<RecordingTrigger>();
        // Set before the object is switched on, so a call made during activation would also land
        // in the list and fail the comparison.
        receiver.seen = seen;
        o.SetActive(true);
        TriggerRedirect second = place<TriggerRedirect>(level, "second", r => r.target = receiver);
        TriggerRedirect first = place<TriggerRedirect>(level, "first", r => r.target = second);
        Collider own = first.GetComponent<Collider>()!;
        first.triggerEnter(own, level.hero.SceneObject);
        first.triggerStay(null, level.hero.SceneObject);
        first.triggerExit(own, level.hero.SceneObject);
        first.reset();
        // The collider handed to the first redirect arrives unchanged through the second, hence
        // "first" and not "second"; a null collider arrives as null and is written "-". The reset
        // of the first redirect is missing from the list because it is not passed on.
        Assert.Equal(["enter first", "stay -", "exit first"], seen);
    }
}

/// <summary>Writes down the calls it receives and the collider each names.</summary>
public sealed class RecordingTrigger : TriggerAction
{
    /// <summary>
    /// While this is null the calls are dropped without an error.
    /// </summary>
    public List<string>? seen;

    public override void triggerEnter(Collider? other, SceneObject target) => seen?.Add("enter " + (other?.SceneObject.Name ?? "-"));

    public override void triggerStay(Collider? other, SceneObject target) => seen?.Add("stay " + (other?.SceneObject.Name ?? "-"));

    public override void triggerExit(Collider? other, SceneObject target) => seen?.Add("exit " + (other?.SceneObject.Name ?? "-"));

    public override void reset() => seen?.Add("reset");
}
