/*
 * Checks that an area pauses the behaviours below it and hides its props while no part of the hero
 * is inside, and undoes both when one enters. The build method makes an area with counters that
 * record pause and resume calls, and heroPart makes the objects handed to the redirect. Several
 * tests call bodyEnter and bodyExit directly and so need no physics; the last one moves a real
 * hero through a trigger volume instead. The area list is static, so the tests ask whether their
 * own area is in it and not how long it is.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Visibility;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Core;

public sealed class VisibilityAreaTests
{
    /// <summary>
    /// The redirect's mask is 1 &lt;&lt; 9, or 512, so an object on layer 9 passes it and the enemy
    /// on layer 3, whose bit is 8, does not.
    /// </summary>
    private const int heroLayer = 9;

    private sealed class PauseCounter : Behaviour, IPausable
    {
        /// <summary>
        /// Counts calls, not changes of state: a second pause in a row raises it while paused stays
        /// true, so a test can notice a needless call.
        /// </summary>
        public int pauses;
        public int resumes;
        public bool paused;

        public void pause()
        {
            pauses++;
            paused = true;
        }

        public void resume()
        {
            resumes++;
            paused = false;
        }
    }

    private static (VisibilityArea area, VisibilityRedirect redirect, PauseCounter active, PauseCounter inactive, SceneObject prop) build(GameWorld game, string name = "Area")
    {
        // Children are built first with the area's object asleep, so the area is created with its contents in place.
        SceneObject root = game.world.CreateObject(name);
        root.SetActive(false);
        PauseCounter active = game.world.CreateObject("Spawner", root.Transform).AddComponent<PauseCounter>();
        SceneObject off = game.world.CreateObject("Off", root.Transform);
        // Asleep by its own flag, so waking the root below leaves it inactive, and the area must
        // neither pause nor resume its counter.
        off.SetActive(false);
        PauseCounter inactive = off.AddComponent<PauseCounter>();
        SceneObject prop = game.world.CreateObject("Tree", root.Transform);
        prop.AddComponent<VisibilityObject>();
        VisibilityArea area = root.AddComponent<VisibilityArea>();
        VisibilityRedirect redirect = root.AddComponent<VisibilityRedirect>();
        redirect.target = area;
        redirect.visibilityLayer = new(1 << heroLayer);
        // Comes last, so the area wakes with its children, its redirect's target and the layer
        // mask all set. The pause and the hiding happen within this call: the first test looks for
        // them without running a frame.
        root.SetActive(true);
        return (area, redirect, active, inactive, prop);
    }

    private static SceneObject heroPart(GameWorld game, string name, int layer = heroLayer)
    {
        SceneObject o = game.world.CreateObject(name);
        o.Layer = layer;
        return o;
    }

    [Fact]
    public void Creation_pauses_what_is_active_below_and_props_stay_hidden_until_the_hero_comes()
    {
        using var game = new GameWorld();
        (VisibilityArea area, VisibilityRedirect redirect, PauseCounter active, PauseCounter inactive, SceneObject prop) = build(game);

        Assert.Contains(area, VisibilityArea.areaList);
        Assert.False(area.isVisible);
        Assert.True(active.paused);
        Assert.False(prop.ActiveSelf);
        Assert.Equal(0, inactive.pauses);

        redirect.bodyEnter(heroPart(game, "Hero"));
        Assert.True(area.isVisible);
        Assert.False(active.paused);
        Assert.True(prop.ActiveSelf);
        Assert.Equal(0, inactive.resumes);
    }

    [Fact]
    public void The_area_is_left_only_when_the_last_hero_collider_goes_out()
    {
        using var game = new GameWorld();
        (VisibilityArea area, VisibilityRedirect redirect, PauseCounter active, _, _) = build(game);
        SceneObject body = heroPart(game, "Body");
        SceneObject feet = heroPart(game, "Feet");
        SceneObject enemy = heroPart(game, "Enemy", layer: 3);

        redirect.bodyEnter(body);
        redirect.bodyEnter(feet);
        // The body enters a second time and the count stays at 2 (body 1, feet 2, body again 2,
        // enemy ignored). Entries are held per object, so a single exit of the body is enough to
        // take it out.
        redirect.bodyEnter(body);
        redirect.bodyEnter(enemy);
        Assert.Equal(1, active.resumes);
        Assert.Equal(2, area.collidersInside);

        redirect.bodyExit(body);
        Assert.True(area.isVisible);
        Assert.False(active.paused);

        // The enemy was never counted, so its exit must not use up the place of the feet, which
        // are still inside; the area closes with the next line.
        redirect.bodyExit(enemy);
        redirect.bodyExit(feet);
        Assert.False(area.isVisible);
        Assert.True(active.paused);

        // An exit of something that is not inside changes nothing.
        int pauses = active.pauses;
        // The number of calls is compared because the paused flag is already true and would hide a
        // repeated pause.
        redirect.bodyExit(feet);
        Assert.Equal(pauses, active.pauses);
    }

    [Fact]
    public void Counts_are_kept_per_area()
    {
        using var game = new GameWorld();
        (VisibilityArea a, VisibilityRedirect ra, PauseCounter inA, _, _) = build(game, "A");
        (VisibilityArea b, VisibilityRedirect rb, PauseCounter inB, _, _) = build(game, "B");
        SceneObject body = heroPart(game, "Body");
        SceneObject feet = heroPart(game, "Feet");

        // The hero straddles the border: body in A, feet in both, then walks fully into B.
        ra.bodyEnter(body);
        ra.bodyEnter(feet);
        rb.bodyEnter(feet);
        // The feet leave A but stay in B. A still holds the body, so both areas are visible until
        // the body goes too; a count shared by the areas would mix these up.
        ra.bodyExit(feet);
        Assert.True(a.isVisible);
        Assert.True(b.isVisible);

        ra.bodyExit(body);
        Assert.False(a.isVisible);
        Assert.True(inA.paused);
        Assert.False(inB.paused);
    }

    [Fact]
    public void Warm_up_runs_every_paused_area_for_one_frame_and_keeps_the_visible_ones()
    {
        using var game = new GameWorld();
        (VisibilityArea here, VisibilityRedirect redirect, PauseCounter inHere, _, _) = build(game, "Here");
        (VisibilityArea away, _, PauseCounter inAway, _, _) = build(game, "Away");
        redirect.bodyEnter(heroPart(game, "Hero"));
        var seen = new List<bool>();

        // Samples the far counter in the same segment as the warm-up, so the list shows in how
        // many frames it was running. One resume and one running sample together mean one frame
        // awake, then paused again.
        game.world.Routines.Start(watch(inAway, seen), RoutineSegment.Update);
        game.world.Routines.Start(VisibilityArea.warmUp(), RoutineSegment.Update);
        game.world.RunFrames(3);

        Assert.True(here.isVisible);
        Assert.False(inHere.paused);
        Assert.False(away.isVisible);
        Assert.True(inAway.paused);
        Assert.Equal(1, inAway.resumes);
        Assert.Equal(1, seen.Count(running => running));
    }

    [Fact]
    public void A_destroyed_area_leaves_the_list()
    {
        using var game = new GameWorld();
        (VisibilityArea area, _, _, _, _) = build(game);
        game.world.Destroy(area.SceneObject);
        // The list is looked at after a frame has run, so the test does not ask for the area to be
        // gone as soon as Destroy returns.
        game.world.RunFrames(1);
        Assert.DoesNotContain(area, VisibilityArea.areaList);
    }

    [Fact]
    public void In_the_first_level_the_far_side_runs_only_while_the_hero_is_on_it()
    {
        using var level = new HeroLevel();
        // An area over the ground beyond the gap, built like a level's: a trigger volume with its redirect.
        SceneObject root = level.world.CreateObject("FarSide");
        root.SetActive(false);
        root.Transform.Position = new Vector3(0f, 1f, 32.5f);
        PauseCounter spawner = level.world.CreateObject("Spawner", root.Transform).AddComponent<PauseCounter>();
        SceneObject tree = level.world.CreateObject("Tree", root.Transform);
        tree.AddComponent<VisibilityObject>();
        BoxCollider volume = root.AddComponent<BoxCollider>();
        // Centred on the root at z 32.5 and 27 deep, the volume reaches from z 19 to 46. The
        // hero's stops at z 30 and 40 are inside it and the one at z 2 is outside.
        volume.Size = new Vector3(18f, 3f, 27f);
        volume.IsTrigger = true;
        VisibilityArea area = root.AddComponent<VisibilityArea>();
        VisibilityRedirect redirect = root.AddComponent<VisibilityRedirect>();
        redirect.target = area;
        redirect.visibilityLayer = new(1 << level.hero.SceneObject.Layer);
        root.SetActive(true);
        level.host.Step(2);
        Assert.True(spawner.paused);
        Assert.False(tree.ActiveSelf);

        level.teleport(new Vector3(0f, 0f, 30f));
        // Entry is reported by the physics here, so steps must run between a teleport and the
        // checks that follow it.
        level.host.Step(2);
        Assert.True(area.isVisible);
        Assert.False(spawner.paused);
        Assert.True(tree.ActiveSelf);

        level.teleport(new Vector3(0f, 0f, 2f));
        level.host.Step(2);
        Assert.False(area.isVisible);
        Assert.True(spawner.paused);
        Assert.False(tree.ActiveSelf);

        level.teleport(new Vector3(-2f, 0f, 40f));
        level.host.Step(2);
        Assert.True(area.isVisible);
        // One resume for the stop at z 30 and one for z 40; waking the area and leaving it bring
        // pauses only.
        Assert.Equal(2, spawner.resumes);
    }

    private static IEnumerator watch(PauseCounter counter, List<bool> seen)
    {
        for (int i = 0; i < 3; i++)
        {
            // Waits before each sample, so nothing is recorded at the start, and the routine ends
            // after three samples.
            yield return null;
            seen.Add(!counter.paused);
        }
    }
}
