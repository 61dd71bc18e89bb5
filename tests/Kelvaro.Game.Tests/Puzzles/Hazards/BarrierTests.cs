/*
 * Builds a colour or fire barrier on a bare HazardBench and checks when it opens, closes, saves
 * and reacts to what touches it. The state comes either from a DummyPuzzle that the barrier
 * follows or, with no puzzle, from setState and the item callback. The tests read isDone and the
 * colliders' active flag separately, because the delay holds back the colliders but not the value.
 * CarriedStub plays an item on the sword and records whether the fire destroyed it.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Logic;

namespace Kelvaro.Game.Tests.Puzzles.Hazards;

/// <summary>Something carried on the sword, for the barriers to burn or be put out by.</summary>
public sealed class CarriedStub(AttachableObjectType type) : IAttachableObject
{
    public AttachableObjectType attachableType => type;

    public bool destroyed { get; private set; }

    public IAttachableObject? attachToSword(Sword sword) => this;

    public bool tryCombineWithSwordEffect(DamageEffect swordEffect) => true;

    public void detachFromSword(bool destroy) => destroyed |= destroy;
}

/// <summary>The colour and the fire barrier: following a puzzle, the delay, the save, the fire's own rules.</summary>
public sealed class BarrierTests
{
    /// <summary>
    /// Builds the barrier on an inactive object and activates it last, so that its fields are in
    /// place before it starts. A null puzzle leaves puzzleObject null, and the barrier then keeps
    /// its own state under id.
    /// </summary>
    private static T barrier<T>(HazardBench bench, DummyPuzzle? puzzle, bool startState = false, float delay = 0f, string id = "gate")
        where T : PuzzleBarrier, new()
    {
        SceneObject root = bench.obj(typeof(T).Name, Vector3.Zero);
        root.SetActive(false);
        SceneObject colliders = bench.obj("Colliders", Vector3.Zero, root.Transform);
        T b = root.AddComponent<T>();
        b.id = id;
        b.puzzleObject = puzzle?.SceneObject;
        b.startState = startState;
        b.delay = delay;
        b.colliders = colliders;
        root.SetActive(true);
        return b;
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_barrier_is_open_exactly_when_its_start_state_and_its_puzzle_differ(bool startState, bool puzzleDone, bool open)
    {
        using var bench = new HazardBench();
        DummyPuzzle lever = bench.puzzle();
        ColorBarrier color = barrier<ColorBarrier>(bench, lever, startState);
        FireBarrier fire = barrier<FireBarrier>(bench, lever, startState);
        // Two frames let both barriers settle on the unset switch first, so set(true) reaches them
        // as a change. Open is startState != puzzleDone: with both true the barrier is closed and
        // its colliders are on.
        bench.run(2);
        lever.set(puzzleDone);
        bench.run(2);
        foreach (PuzzleBarrier b in new PuzzleBarrier[] { color, fire })
        {
            Assert.Equal(open, b.isDone);
            Assert.Equal(!open, b.colliders!.ActiveSelf);
        }
    }

    [Fact]
    public void A_barrier_waits_for_a_save_before_it_follows_its_puzzle()
    {
        using var bench = new HazardBench(withSave: false);
        DummyPuzzle lever = bench.puzzle();
        // The switch is on before the barrier exists, so only the absent save can hold the barrier
        // back.
        lever.set(true);
        ColorBarrier b = barrier<ColorBarrier>(bench, lever);
        bench.run(5);
        Assert.False(b.isActive);
        Assert.False(b.isDone);
        Kelvaro.Game.Save.DataManager.data = new Kelvaro.Game.Save.SaveState();
        bench.run(3);
        Assert.True(b.isActive);
        Assert.True(b.isDone);
    }

    [Fact]
    public void A_puzzle_flipping_within_the_delay_gives_one_change_after_the_last_flips_delay_and_the_barriers_value_follows_at_once()
    {
        using var bench = new HazardBench();
        DummyPuzzle lever = bench.puzzle();
        ColorBarrier b = barrier<ColorBarrier>(bench, lever, delay: 1f);
        bench.run(2);
        int changes = b.stateChanges;

        lever.set(true);
        bench.run(10);
        Assert.True(b.isDone);
        Assert.True(b.colliders!.ActiveSelf);
        lever.set(false);
        bench.run(10);
        lever.set(true);
        // The last flip comes 20 frames after the first. The 1 s delay is 50 frames, so opening is
        // due 49 to 52 frames from here; a timer still running from the first flip would open it
        // at about 30.
        int opened = bench.framesUntil(() => !b.colliders.ActiveSelf, 200);
        Assert.InRange(opened, HazardBench.frames(1f) - 1, HazardBench.frames(1f) + 2);
        // Twice the delay is run again, so that a second, left-over change would show in the
        // count.
        bench.run(100);
        Assert.Equal(changes + 1, b.stateChanges);
    }

    [Fact]
    public void A_barrier_without_a_puzzle_keeps_its_opening_in_the_save_and_is_open_again_after_a_reset_but_a_closing_is_not_kept()
    {
        using var bench = new HazardBench();
        ColorBarrier b = barrier<ColorBarrier>(bench, null, id: "colourGate");
        bench.run(2);
        Assert.False(b.isDone);
        b.setState(true);
        Assert.Contains("colourGate", bench.save.puzzlesDone);
        b.setState(false);
        // setState(false) left the id in puzzlesDone, and the reset takes the state from there, so
        // the barrier opens again.
        b.reset();
        Assert.True(b.isDone);
        Assert.False(b.colliders!.ActiveSelf);

        // With a puzzle nothing is written.
        DummyPuzzle lever = bench.puzzle();
        ColorBarrier follower = barrier<ColorBarrier>(bench, lever, id: "follower");
        bench.run(2);
        follower.setState(true);
        Assert.DoesNotContain("follower", bench.save.puzzlesDone);
    }

    [Fact]
    public void A_carried_ice_block_puts_the_fire_out_and_is_spent_while_a_bomb_burns_and_the_fire_goes_on()
    {
        using var bench = new HazardBench();
        FireBarrier fire = barrier<FireBarrier>(bench, null, id: "fireGate");
        bench.run(2);
        Assert.Equal(DamageEffect.Fire, fire.effect);

        var bomb = new CarriedStub(AttachableObjectType.Bomb);
        // The callback is called directly, with no collision needed. The bomb goes first because
        // the ice block ends the fire.
        fire.attachableObjectColliderEnter(bomb);
        Assert.True(bomb.destroyed);
        Assert.False(fire.isDone);

        var ice = new CarriedStub(AttachableObjectType.IceBlock);
        fire.attachableObjectColliderEnter(ice);
        Assert.True(ice.destroyed);
        Assert.True(fire.isDone);
        Assert.False(fire.colliders!.ActiveSelf);
        Assert.Contains("fireGate", bench.save.puzzlesDone);
    }

    [Fact]
    public void A_fire_barrier_that_comes_back_keeps_its_block_hidden_until_the_hero_has_left_its_box()
    {
        using var bench = new HazardBench();
        DummyPuzzle lever = bench.puzzle();
        FireBarrier fire = barrier<FireBarrier>(bench, lever);
        SceneObject block = bench.obj("Block", new Vector3(0, 1, 0), fire.transform);
        block.Transform.LocalScale = new Vector3(2, 2, 1);
        fire.blockCollider = block.AddComponent<BoxCollider>();
        // A mask of -1 has every bit set, so the hero counts whatever its layer.
        fire.playerMask = new LayerMask(-1);
        SceneObject hero = bench.obj("Hero", new Vector3(0, 1, 0));
        hero.AddComponent<SphereCollider>().Radius = 0.3f;
        // Kinematic, so gravity does not carry the hero out of the box during the frames that
        // follow.
        hero.AddComponent<Rigidbody>().IsKinematic = true;
        bench.run(2);

        lever.set(true);
        bench.run(2);
        Assert.False(block.ActiveSelf);
        lever.set(false);
        bench.run(10);
        Assert.False(fire.isDone);
        // The barrier is closed again, but the solid block would appear around the hero, so it
        // stays hidden.
        Assert.False(block.ActiveSelf);

        hero.Transform.Position = new Vector3(5, 1, 0);
        hero.GetComponent<Rigidbody>()!.Position = hero.Transform.Position;
        bench.run(5);
        Assert.True(block.ActiveSelf);
    }
}
