/*
 * Plays through the totem room built by PuzzleRooms. The Totem's activeModule is the lowest
 * unsolved piece; a hit through takeDamage or a key through attachableObjectColliderEnter solves
 * that piece only, after which it hides and the stack drops until the next piece stands on the
 * pivot. Tests therefore call settle between two pieces. Solved ids go into DataManager.data,
 * which carries progress over a respawn or a reload. The last tests cover the ice piece, which
 * places a block on the ground, and its height comparison.
 */
using System.Numerics;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Objectives;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>The totem room: pieces solved bottom first by their own kind of hit or delivery, the key carried from its spawner, the stack kept in the save.</summary>
public sealed class TotemRoomTests
{
    /// <summary>
    /// No owner is given, so the piece has only the effect and its place in the stack to go by. The
    /// result is true only if the hit solved it.
    /// </summary>
    private static bool hit(TotemDamage piece, DamageEffect effect)
        => piece.takeDamage(null, null, piece.transform.Position, Vector3.UnitZ, 10, effect, out _);

    /// <summary>Waits until the piece has hidden and the stack has dropped.</summary>
    private static void settle(PuzzleRooms rooms, Totem totem, TotemModule gone)
        => Assert.True(rooms.host.RunUntil(() => !gone.SceneObject.ActiveSelf && !totem.isAnimating, 300), $"{gone.SceneObject.Name} never went");

    /// <summary>
    /// Waits for a key that is both made and active, since the spawner's target alone may be
    /// missing or still switched off. The assertion on the wait is what makes the null-forgiving
    /// access below it hold.
    /// </summary>
    private static TotemKey nextKey(PuzzleRooms rooms, TotemKeySpawner spawner)
    {
        Assert.True(rooms.host.RunUntil(() => spawner.target is not null && spawner.target.SceneObject.ActiveInHierarchy, 600), "the spawner made no key");
        return spawner.target!.SceneObject.GetComponent<TotemKey>()!;
    }

    /// <summary>
    /// The explosion on TotemBlast is that piece's own kind of hit and fails only because
    /// TotemSword still lies below it; the sword row on it is wrong on both counts.
    /// </summary>
    public static TheoryData<string, DamageEffect, bool> Hits => new()
    {
        // piece, effect of the hit, solved: only the lowest piece, only by its own kind of hit
        { "TotemSword", DamageEffect.Sword, true },
        { "TotemSword", DamageEffect.Fire, false },
        { "TotemSword", DamageEffect.Explosion, false },
        { "TotemSword", DamageEffect.Enemy, false },
        { "TotemBlast", DamageEffect.Explosion, false },
        { "TotemBlast", DamageEffect.Sword, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_piece_is_solved_only_as_the_lowest_one_and_only_by_its_own_kind_of_hit(string name, DamageEffect effect, bool solved)
    {
        using var rooms = new PuzzleRooms();
        TotemDamage piece = rooms.component<TotemDamage>(name);
        Assert.Equal(solved, hit(piece, effect));
        Assert.Equal(solved, piece.isDone);
        // The id is in the save as soon as the hit returns, with no step run, so progress does not
        // wait for the piece to hide.
        Assert.Equal(solved, DataManager.data!.puzzlesDone.Contains(piece.id));
    }

    [Fact]
    public void The_stack_is_solved_bottom_first_the_key_delivered_and_the_crown_shows_its_reward_after_respawns_and_a_reload()
    {
        // Not a using declaration, because reload hands back a new PuzzleRooms that takes this
        // variable's place; the finally block disposes whichever one is current.
        var rooms = new PuzzleRooms();
        try
        {
            Totem totem = rooms.component<Totem>("Totem");
            TotemDamage sword = rooms.component<TotemDamage>("TotemSword");
            TotemDamage blast = rooms.component<TotemDamage>("TotemBlast");
            TotemHead head = rooms.component<TotemHead>("TotemHead");
            TotemTop top = rooms.component<TotemTop>("TotemTop");
            TotemKeySpawner spawner = rooms.component<TotemKeySpawner>("TotemKeySpawner");
            // Noted before anything drops: each next piece must come to rest at exactly this
            // position.
            Vector3 pivot = totem.modulePivot!.Position;
            Assert.Same(sword, totem.activeModule);
            Assert.False(top.target!.ActiveSelf);

            Assert.True(hit(sword, DamageEffect.Sword));
            // The effect is right and the sword piece is solved, but the stack is still moving, so
            // the hit is refused. The same hit succeeds after settle.
            Assert.False(hit(blast, DamageEffect.Explosion), "a piece was solved while the stack dropped");
            settle(rooms, totem, sword);
            Assert.Same(blast, totem.activeModule);
            Assert.Equal(pivot, blast.transform.Position);
            Assert.True(hit(blast, DamageEffect.Explosion));
            settle(rooms, totem, blast);

            // A key carried to the head: taken off the sword whole, the head hidden with time paused, the spawner done.
            TotemKey key = nextKey(rooms, spawner);
            // The delivery is called directly, with no player carrying the key. The spawner is
            // done at once, while the head still has its show to play.
            head.attachableObjectColliderEnter(key);
            Assert.True(head.isShowing);
            Assert.True(spawner.isDone);
            // The count rises to 1 while the show holds time and must be back at 0 when it ends; a
            // count left over would keep the room paused.
            Assert.True(rooms.host.RunUntil(() => TimeManager.Instance!.count == 1, 10));
            Assert.True(rooms.host.RunUntil(() => !head.isShowing, 300));
            Assert.Equal(0, TimeManager.Instance!.count);
            Assert.Equal(1, totem.deliveredPieces);
            settle(rooms, totem, head);
            Assert.Same(top, totem.activeModule);
            Assert.True(top.target!.ActiveSelf, "the crown hid its reward with every piece below it solved");
            Assert.Equal(pivot, top.transform.Position);

            // A respawn clears the count of delivered pieces but keeps the solved ones: the sword
            // piece stays hidden, the crown stays lowest and the spawner stays done.
            rooms.respawn();
            Assert.Same(top, totem.activeModule);
            Assert.False(sword.SceneObject.ActiveSelf);
            Assert.True(top.target!.ActiveSelf);
            Assert.Equal(0, totem.deliveredPieces);
            Assert.True(spawner.isDone);

            // The components fetched so far belong to the room before the reload, so each one is
            // looked up again before it is read.
            rooms = rooms.reload();
            rooms.host.Step(2);
            totem = rooms.component<Totem>("Totem");
            top = rooms.component<TotemTop>("TotemTop");
            Assert.Same(top, totem.activeModule);
            Assert.True(top.target!.ActiveSelf);
            Assert.Equal(totem.modulePivot!.Position, top.transform.Position);
            spawner = rooms.component<TotemKeySpawner>("TotemKeySpawner");
            Assert.True(spawner.isDone);
            // Gives the spawner ample time to act; a finished one must still have no key after the
            // reload.
            rooms.host.Step(240);
            Assert.Null(spawner.target);
        }
        finally
        {
            rooms.Dispose();
        }
    }

    [Fact]
    public void A_key_at_a_head_that_is_not_yet_the_lowest_breaks_and_the_spawner_brings_another()
    {
        using var rooms = new PuzzleRooms();
        TotemHead head = rooms.component<TotemHead>("TotemHead");
        TotemDamage sword = rooms.component<TotemDamage>("TotemSword");
        TotemKeySpawner spawner = rooms.component<TotemKeySpawner>("TotemKeySpawner");
        TotemKey key = nextKey(rooms, spawner);
        // The sword and blast pieces still lie under the head, so the delivery fails: the key
        // breaks, the head stays unsolved, and the spawner, not being done, goes on to make a new
        // key.
        head.attachableObjectColliderEnter(key);
        Assert.False(head.isDone);
        Assert.False(key.isActive);
        Assert.False(spawner.isDone);
        TotemKey again = nextKey(rooms, spawner);
        Assert.True(again.isActive);
        // A key or a bomb touching a damage piece breaks too.
        sword.attachableObjectColliderEnter(again);
        Assert.False(again.isActive);
    }

    [Fact]
    public void A_respawn_during_the_delivery_show_frees_time_and_keeps_the_head_solved()
    {
        using var rooms = new PuzzleRooms();
        Totem totem = rooms.component<Totem>("Totem");
        TotemDamage sword = rooms.component<TotemDamage>("TotemSword");
        TotemDamage blast = rooms.component<TotemDamage>("TotemBlast");
        TotemHead head = rooms.component<TotemHead>("TotemHead");
        Assert.True(hit(sword, DamageEffect.Sword));
        settle(rooms, totem, sword);
        Assert.True(hit(blast, DamageEffect.Explosion));
        settle(rooms, totem, blast);
        head.attachableObjectColliderEnter(nextKey(rooms, rooms.component<TotemKeySpawner>("TotemKeySpawner")));
        // Twenty steps land in the middle of the show, and the next assertion guards that; if the
        // show were over, the respawn would have nothing to break off.
        rooms.host.Step(20);
        Assert.True(head.isShowing);
        rooms.respawn();
        Assert.False(head.isShowing);
        // The respawn has to give back the hold on time that the show took, since the show no
        // longer reaches its own end.
        Assert.Equal(0, TimeManager.Instance!.count);
        Assert.False(head.SceneObject.ActiveSelf);
        Assert.Same(rooms.component<TotemTop>("TotemTop"), totem.activeModule);
        // Runs on for a while so that anything left of the broken-off show would have had its
        // chance to change the time scale.
        rooms.host.Step(120);
        Assert.Equal(1f, rooms.world.Time.TimeScale);
    }
    [Fact]
    public void An_ice_piece_sets_its_block_on_the_ground_under_it_and_saves_the_place_once()
    {
        using var rooms = new PuzzleRooms();
        Kelvaro.Engine.Scenes.Scene scene = rooms.obj("Totem").Scene;
        Kelvaro.Engine.Scenes.SceneObject blockObject = rooms.world.CreateObject("Ice", null, scene);
        // Switched off while its id, ground layer and loop setting are filled in, so that they are
        // all in place when the block is activated.
        blockObject.SetActive(false);
        blockObject.Transform.Position = new Vector3(64f, 3f, 4f);
        IceBlock block = blockObject.AddComponent<IceBlock>();
        block.id = "PUZZLEROOMS-TEST-ICE";
        block.groundLayer = Kelvaro.Engine.Physics.LayerMask.Of("Ground");
        block.notOnBehaviorManager = true;
        blockObject.SetActive(true);
        Kelvaro.Engine.Scenes.SceneObject pieceObject = rooms.world.CreateObject("IcePiece", null, scene);
        pieceObject.Transform.Position = new Vector3(66f, 0.5f, -3f);
        TotemIceBlock piece = pieceObject.AddComponent<TotemIceBlock>();
        piece.target = block;

        // The block takes x and z from the piece and its height from the ground below: a piece at
        // (66, 0.5, -3) puts it at (66, 0, -3), whatever its own place was before.
        piece.initialize();
        Assert.Equal(new Vector3(66f, 0f, -3f), block.transform.Position);
        Assert.Equal(new Vector3(66f, 0f, -3f), DataManager.data!.getIceBlock(block.id)!.position);
        // Pushed away on the same ground, the block comes back to its saved place, at the ground's height already: left there.
        block.updatePosition(new Vector3(62f, 0f, 2f));
        piece.initialize();
        // Placing the block under the piece again would give x 66; 62 shows that the second call
        // respected the place it already had.
        Assert.Equal(new Vector3(62f, 0f, 2f), block.transform.Position);
    }

    /// <summary>
    /// The tolerance grows with the heights. Near 100 the next float up is about 0.0000076 away,
    /// more than a flat millionth, yet the pair counts as equal because a millionth of 100 is
    /// 0.0001. The pair -2 and 2 checks that the sign is not lost.
    /// </summary>
    public static TheoryData<float, float, bool> Heights => new()
    {
        { 0f, 0f, true },
        { 1f, 1.0000001f, true },
        { 100f, 100.00001f, true },
        { 1f, 1.001f, false },
        { 0f, 0.001f, false },
        { -2f, 2f, false },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void Two_heights_count_as_one_within_a_millionth(float a, float b, bool same)
        => Assert.Equal(same, TotemIceBlock.sameHeight(a, b));
}
