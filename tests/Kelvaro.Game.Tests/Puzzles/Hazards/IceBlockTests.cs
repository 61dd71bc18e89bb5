/*
 * Tests the ice block by itself on a HazardBench, with walls and ground placed by hand so that
 * stopping distances can be worked out. The block helper builds a configured block, and a test
 * then starts it with takeDamage or move, or gives it a place directly. Running the bench carries
 * it through the slide, the stop at a wall and the short glide back, after which its place is
 * written to the save. Resetting the bench's manager stands for a respawn and puts the block at
 * its saved place, or at its start if it has none.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Puzzles.Hazards;

/// <summary>The sliding ice block: where a hit sends it, how it stops at a wall, and the resting place kept in the save.</summary>
public sealed class IceBlockTests
{
    private const float speed = 6f;
    private const float glide = 0.3f;

    private static IceBlock block(HazardBench bench, Vector3 at, bool ground = true, string id = "ice1")
    {
        if (ground)
        {
            // Centred at -0.5 with height 1, so the top of the ground lies at y 0, where the
            // blocks are placed.
            bench.wall("Ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        }
        SceneObject o = bench.obj("IceBlock", at);
        // Kept inactive until its fields are set, so the block first wakes with its id, speed and
        // layers in place. The test of saved places relies on this, since the id picks the save
        // entry.
        o.SetActive(false);
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.6f, 1.6f, 1.6f);
        // Half the height, which puts the bottom of the box at the object's origin. The sides lie
        // 0.8 from the centre.
        box.Center = new Vector3(0, 0.8f, 0);
        o.AddComponent<Rigidbody>().IsKinematic = true;
        IceBlock b = o.AddComponent<IceBlock>();
        b.id = id;
        b.maxHealth = 100;
        b.movementVelocity = speed;
        b.timeToStop = glide;
        b.offset = 1.1f;
        // -1 has all bits set, so the mask takes in each layer.
        b.groundLayer = new LayerMask(-1);
        b.collisionLayer = new LayerMask(-1);
        o.SetActive(true);
        return b;
    }

    /// <summary>
    /// Pairs a direction with the axis it must give. The slanted rows are unit vectors, x being the
    /// square root of 1 - z * z, with z close to the cosine of 45 degrees, about 0.70711. On the
    /// positive side 0.7072 goes along z and 0.7071 along x; on the negative side -0.7071 already
    /// goes along z and -0.7070 along x. A zero direction still gives an axis, -x.
    /// </summary>
    public static TheoryData<Vector3, Vector3> axes => new()
    {
        // The block moves away from the side it was struck on.
        { new Vector3(0, 0, 1), Vector3.UnitZ },
        { new Vector3(0, 0, -1), -Vector3.UnitZ },
        { new Vector3(1, 0, 0), Vector3.UnitX },
        { new Vector3(-1, 0, 0), -Vector3.UnitX },
        { new Vector3(MathF.Sqrt(1f - (0.7072f * 0.7072f)), 0, 0.7072f), Vector3.UnitZ },
        { new Vector3(MathF.Sqrt(1f - (0.7071f * 0.7071f)), 0, 0.7071f), Vector3.UnitX },
        { new Vector3(-MathF.Sqrt(1f - (0.7071f * 0.7071f)), 0, 0.7071f), -Vector3.UnitX },
        { new Vector3(MathF.Sqrt(1f - (0.7070f * 0.7070f)), 0, -0.7070f), Vector3.UnitX },
        { new Vector3(MathF.Sqrt(1f - (0.7071f * 0.7071f)), 0, -0.7071f), -Vector3.UnitZ },
        { new Vector3(-MathF.Sqrt(1f - (0.7072f * 0.7072f)), 0, -0.7072f), -Vector3.UnitZ },
        { new Vector3(0, 0, 0), -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(axes))]
    public void A_push_goes_along_z_only_past_45_degrees_else_along_x(Vector3 away, Vector3 axis)
        => Assert.Equal(axis, IceBlock.axisOf(away));

    [Fact]
    public void A_hit_from_one_side_slides_the_block_to_the_wall_then_it_glides_back_and_its_resting_place_is_saved()
    {
        using var bench = new HazardBench();
        IceBlock b = block(bench, Vector3.Zero);
        // The wall is 1 thick around x 6.5, so the block meets its face at x 6.
        bench.wall("Wall", new Vector3(6.5f, 1, 0), new Vector3(1, 2, 4));
        bench.run(2);
        Assert.InRange(b.transform.Position.Y, -0.05f, 0.001f);

        // Struck on its -x face: it slides along +x. The hit counts and the block never breaks.
        Assert.True(b.takeDamage(null, typeof(Sword), new Vector3(-1, 0.5f, 0.2f), Vector3.UnitX, 100, DamageEffect.Sword, out _));
        Assert.True(b.isMoving);
        Assert.Equal(Vector3.UnitX, b.movementDirection);
        Assert.True(b.isAlive);

        int stopped = bench.framesUntil(() => !b.isMoving, 200);
        Assert.True(stopped > 0);
        float atWall = b.transform.Position.X;
        // The range is 4.7 to 5.01: the block's centre ends about 1 from the wall's face, or up to
        // its offset of 1.1 plus a small margin.
        Assert.InRange(atWall, 6f - 1.1f - 0.2f, 6f - 1f + 0.01f);
        // The direction turns round at the moment of stopping, because the glide that follows
        // leads away from the wall.
        Assert.Equal(-Vector3.UnitX, b.movementDirection);
        // Nothing is saved yet: the block is still gliding, and this is not where it will rest.
        Assert.Null(bench.save.getIceBlock("ice1"));

        // The glide back covers about speed x time / 2, then the place is saved.
        bench.run(HazardBench.frames(glide) + 2);
        Assert.True(b.stopTimer <= 0f);
        float back = atWall - b.transform.Position.X;
        // Speed falls evenly to zero, so the distance is 6 * 0.3 / 2 = 0.9, allowed here from 0.75
        // to 1.05.
        Assert.InRange(back, (speed * glide / 2f) - 0.15f, (speed * glide / 2f) + 0.15f);
        IceBlockState saved = Assert.Single(bench.save.iceBlockStateList);
        Assert.Equal(b.transform.Position, saved.position);
        Assert.True(DataManager.hasChanged);

        // A respawn finds it where it rested.
        b.transform.Position = new Vector3(-3, 0, 0);
        // The block was moved by hand without a save, so only the saved entry can bring it back.
        bench.manager.reset();
        Assert.Equal(saved.position, b.transform.Position);
    }

    [Fact]
    public void Stopping_near_a_wall_backs_the_block_off_along_its_slide_and_never_moves_it_up_or_down()
    {
        using var bench = new HazardBench();
        // Built without ground, because a block on the ground may settle by a few hundredths and
        // this test wants y to stay exactly 0.
        IceBlock b = block(bench, Vector3.Zero, ground: false);
        // Fast enough that the wall is first seen 0.8 away, nearer than the 1 the block keeps from it.
        b.movementVelocity = 20f;
        // The near face is at x 4, the number the last check measures from.
        bench.wall("Wall", new Vector3(4.5f, 1, 0), new Vector3(1, 2, 4));
        bench.run(1);
        b.move(Vector3.UnitX);
        Assert.True(bench.framesUntil(() => !b.isMoving, 200) > 0);
        Assert.Equal(0f, b.transform.Position.Y);
        Assert.Equal(0f, b.transform.Position.Z);
        // Backed off to 1 from the wall, less the first step of the glide back.
        float glideStep = 20f * HazardBench.frame;
        Assert.InRange(4f - b.transform.Position.X, 1f + glideStep - 0.05f, 1f + glideStep + 0.05f);
    }

    [Fact]
    public void A_second_sword_hit_during_a_slide_changes_nothing_a_bomb_turns_it_and_hits_come_no_closer_than_0_6_s()
    {
        using var bench = new HazardBench();
        // No wall is built, so the block slides throughout: about 1.2 s at speed 6 is some 7
        // units, well within the ground's 30 on each side.
        IceBlock b = block(bench, Vector3.Zero);
        bench.run(1);
        b.takeDamage(null, typeof(Sword), new Vector3(-1, 0.5f, 0), Vector3.UnitX, 100, DamageEffect.Sword, out _);
        Assert.Equal(IceBlock.hitCooldown, b.hitTimer);
        // Half a second is less than the cooldown of 0.6 s, so even the explosion that follows is
        // ignored.
        bench.run(HazardBench.frames(0.5f));
        b.takeDamage(null, typeof(Sword), b.transform.Position + new Vector3(0, 0.5f, -1), Vector3.UnitZ, 100, DamageEffect.Explosion, out _);
        Assert.Equal(Vector3.UnitX, b.movementDirection);

        // Now just over 0.6 s have passed since the first hit. The cooldown is over, so what keeps
        // the sword from turning the block is that it is still sliding.
        bench.run(HazardBench.frames(0.1f) + 1);
        b.takeDamage(null, typeof(Sword), b.transform.Position + new Vector3(0, 0.5f, -1), Vector3.UnitZ, 100, DamageEffect.Sword, out _);
        Assert.Equal(Vector3.UnitX, b.movementDirection);
        // Waits out a whole cooldown again, in case the sword hit restarted it; otherwise the bomb
        // could be refused for the wrong reason.
        bench.run(HazardBench.frames(0.6f) + 1);
        b.takeDamage(null, null, b.transform.Position + new Vector3(0, 0.5f, -1), Vector3.UnitZ, 100, DamageEffect.Explosion, out _);
        Assert.Equal(Vector3.UnitZ, b.movementDirection);
    }

    [Fact]
    public void A_block_against_a_wall_on_the_push_side_stays_but_the_hit_still_starts_the_cooldown()
    {
        using var bench = new HazardBench();
        IceBlock b = block(bench, Vector3.Zero);
        // The face is at x 1, within the block's offset of 1.1 from its centre, so the way is
        // blocked before the slide begins.
        bench.wall("Wall", new Vector3(1.5f, 1, 0), new Vector3(1, 2, 4));
        bench.run(1);
        Assert.True(b.takeDamage(null, typeof(Sword), new Vector3(-1, 0.5f, 0), Vector3.UnitX, 100, DamageEffect.Sword, out _));
        Assert.False(b.isMoving);
        Assert.False(b.hasBeingHit);
        // The first hit was accepted although the block could not move, so this one is refused by
        // the cooldown. No step runs in between, which is why the timer still shows its full
        // value.
        Assert.False(b.takeDamage(null, typeof(Sword), new Vector3(-1, 0.5f, 0), Vector3.UnitX, 100, DamageEffect.Sword, out _));
        Assert.Equal(IceBlock.hitCooldown, b.hitTimer);
    }

    [Fact]
    public void A_respawn_mid_slide_puts_the_block_at_its_last_resting_place_with_nothing_left_running()
    {
        using var bench = new HazardBench();
        IceBlock b = block(bench, new Vector3(0, 0, 0));
        bench.run(1);
        // Starts the slide directly, without a hit, so no damage or cooldown plays a part.
        b.move(Vector3.UnitZ);
        bench.run(10);
        Assert.True(b.isMoving);
        bench.manager.reset();
        // The block has not come to rest since it was built, so its last resting place is its
        // start.
        Assert.Equal(Vector3.Zero, b.transform.Position);
        Assert.False(b.isMoving);
        Assert.False(b.slideSoundPlaying);
        Assert.Equal(0f, b.stopTimer);
        // Twenty more frames would carry the block off again if any of the slide or glide had
        // survived the reset.
        bench.run(20);
        Assert.Equal(Vector3.Zero, b.transform.Position);
    }

    /// <summary>
    /// The second value tells whether the place is accepted. NaN needs its own row because each
    /// ordered comparison with it is false, so a plain check for too far away would let it through.
    /// The last row lies just 1 beyond the limit.
    /// </summary>
    public static TheoryData<Vector3, bool> savedPlaces => new()
    {
        { new Vector3(3, 0, -2), true },
        { new Vector3(float.NaN, 0, 0), false },
        { new Vector3(0, float.PositiveInfinity, 0), false },
        { new Vector3(IceBlock.maxSavedDistance + 1f, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(savedPlaces))]
    public void A_saved_place_is_taken_only_when_it_is_a_finite_place_in_the_blocks_level(Vector3 place, bool taken)
    {
        using var bench = new HazardBench();
        // Added before the block is built, because the block takes up its saved place as it wakes;
        // no step or reset follows here.
        bench.save.iceBlockStateList.Add(new IceBlockState("ice1", place));
        IceBlock b = block(bench, new Vector3(1, 0, 1), ground: false);
        // A refused place leaves the block where the scene put it, at (1, 0, 1).
        Assert.Equal(taken ? place : new Vector3(1, 0, 1), b.transform.Position);
    }

    [Fact]
    public void The_blocks_resting_places_survive_a_write_and_a_read_of_the_save()
    {
        using var bench = new HazardBench();
        IceBlock b = block(bench, Vector3.Zero, ground: false);
        // Records a resting place under the block's id without a slide.
        b.updatePosition(new Vector3(2.5f, 0, -4f));
        string text = SaveText.write(bench.save);
        SaveState read = SaveText.read(text, "slot").state!;
        Assert.Equal(new Vector3(2.5f, 0, -4f), read.getIceBlock("ice1")!.position);

        // Makes the copy read back from text the current save, so the reset below cannot draw on
        // the object that was written.
        DataManager.data = read;
        b.transform.Position = Vector3.Zero;
        bench.manager.reset();
        Assert.Equal(new Vector3(2.5f, 0, -4f), b.transform.Position);
    }
}
