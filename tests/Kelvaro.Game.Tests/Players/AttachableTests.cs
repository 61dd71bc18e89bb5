/*
 * Runs sword-carried objects through their life in the arena: spawned, touched by the blade, flown
 * to the tip, carried, then delivered or destroyed. Each test builds its own level, gets an object
 * from a spawner through the AttachablePen helpers, and steps frames until a state is reached or a
 * frame limit fails the test. Waits written in seconds are turned into frames at 60 a second. The
 * spawner tests check both sides of a delay, so an object that comes too early fails as surely as
 * one that comes too late.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Game.Level.Quests;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Enemies;

namespace Kelvaro.Game.Tests.Players;

/// <summary>Objects the blade picks up: the flight to the tip, the ride, the receivers they touch, their spawners.</summary>
public sealed class AttachableTests
{
    /// <summary>
    /// Needs World.Current, since the target type is loaded through its content manager, so the
    /// level must exist before this is called. The task is also handed out on its own.
    /// </summary>
    private static QuestData deliveryQuest(int deliveries, out DeliveryTaskData task)
    {
        task = new DeliveryTaskData { targetType = World.Current!.Module<ContentManager>().LoadAsset<GenericTargetType>("Data/Quests/Objects/ParcelTargetType"), totalValue = deliveries };
        return new QuestData { id = "Quest-Pieces-Delivery", successTasks = [task] };
    }

    [Fact]
    public void A_parcel_flies_to_the_tip_rides_it_and_delivered_at_its_post_completes_the_delivery_task()
    {
        using var level = new HeroLevel(AttachablePen.scene);
        // The delivery tutorial (which holds the game) has been seen.
        Kelvaro.Game.Save.DataManager.data!.setTutorial(Kelvaro.Game.Core.StringHelper.tutorialDeliveryQuest);
        // The quest is started before a parcel is awaited, with a single delivery asked for, so
        // one parcel is enough to finish the task.
        EnemyRooms.quests.debugQuest(deliveryQuest(1, out DeliveryTaskData task));
        QuestSwordItemSpawner spawner = level.find<QuestSwordItemSpawner>("ParcelSpawner");
        QuestSwordItem parcel = level.spawned<QuestSwordItem>(spawner);
        Assert.Same(spawner, parcel.parent);
        Vector3 lying = parcel.transform.Position;

        // Moves the hero rather than the parcel, so the pick-up comes from the blade's own contact
        // in the next frames.
        level.tipAt(lying);
        Assert.True(level.stepUntil(() => parcel.isAttaching, 10), "the blade did not pick the parcel up");
        Assert.True(parcel.body!.ActiveSelf);
        // During the flight the parcel is visible but its hitbox is off; the flight has to end
        // before the sword is checked for what it carries.
        Assert.False(parcel.hitbox!.ActiveSelf);
        Assert.True(level.stepUntil(() => !parcel.isAttaching, 30));
        Assert.Same(parcel, level.sword.currentAttachableObject);
        Assert.False(parcel.rigidbody!.IsKinematic);

        // Walking off with it: it stays on the tip.
        level.teleport(level.hero.transform.Position + new Vector3(2f, 0f, -2f), 0f);
        level.host.Step(5);
        Assert.True(Vector3.Distance(parcel.transform.Position, level.sword.swordTipPivot.Position) < 0.05f, "the parcel does not ride the tip");

        // The tip, not the hero, is put on the post, because the parcel rides the tip and has to
        // touch the post there.
        level.tipAt(level.world.FindObject("DeliveryPost")!.Transform.Position + new Vector3(0f, 0f, 0f));
        Assert.True(level.stepUntil(() => !parcel.SceneObject.ActiveInHierarchy, 30), "the post never took the parcel");
        Assert.Null(level.sword.currentAttachableObject);
        Assert.Equal(1, EnemyRooms.quests.successQuestTaskProgression[0]);
        Assert.True(spawner.isDone, "the parcel's spawner did not stop after the delivery");
        // Five seconds without a new parcel show that the spawner has really stopped and is not
        // just waiting out a cooldown.
        level.host.Step(5 * 60);
        Assert.DoesNotContain(level.world.FindObjectsOfType<QuestSwordItem>(), p => p.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_charged_blade_breaks_what_it_touches_and_a_bomb_touching_a_delivery_post_is_destroyed()
    {
        using var level = new HeroLevel(AttachablePen.scene);
        BombSword bomb = level.lyingBomb();
        // A false result means the bomb did not take on the effect; it is destroyed within the
        // same call, as no frame is stepped before the next check.
        Assert.False(bomb.tryCombineWithSwordEffect(DamageEffect.Fire));
        Assert.False(bomb.isActive);

        BombSword next = level.lyingBomb();
        level.pickUp(next);
        // Calls the post's contact handler directly, so this covers what the post does with a bomb
        // and not the collision that leads there.
        level.find<DeliveryTarget>("DeliveryPost").attachableObjectColliderEnter(next);
        Assert.False(next.isActive);
        Assert.Null(level.sword.currentAttachableObject);
    }

    /// <summary>
    /// Zero and negative cooldowns both fall back to five seconds rather than meaning an instant
    /// respawn.
    /// </summary>
    public static TheoryData<float, float> Restocks => new()
    {
        // The cooldown, and when the next object comes after the last one is gone.
        { 3f, 3f },
        { 0f, 5f },
        { -1f, 5f },
    };

    [Theory]
    [MemberData(nameof(Restocks))]
    public void A_spawner_brings_a_new_object_its_cooldown_after_the_last_is_destroyed_and_one_without_a_cooldown_after_five_seconds(float cooldown, float wait)
    {
        using var level = new HeroLevel(AttachablePen.scene);
        BombSpawner spawner = level.find<BombSpawner>("BombSpawner");
        BombSword bomb = level.lyingBomb();
        // Set while the first bomb still lies there, so the wait that starts at its destruction
        // already uses the new value.
        spawner.respawnCooldown = cooldown;

        bomb.destroy();
        Assert.Null(spawner.target);
        // With a wait of 3 this is 175 frames without a bomb, and the next line allows 15 more, so
        // the bomb must come between frames 176 and 190. A wait of 5 gives 295 and 310.
        level.host.Step((int)(wait * 60) - 5);
        Assert.Null(spawner.target);
        Assert.True(level.stepUntil(() => spawner.target is not null, 15), $"no new bomb {wait} s after the last");

        // And again after the next one: the spawner never goes idle.
        level.host.Step(2);
        spawner.target!.SceneObject.GetComponent<BombSword>()!.destroy();
        Assert.True(level.stepUntil(() => spawner.target is not null, (int)(wait * 60) + 15), "the spawner went idle after its second object");
    }

    [Fact]
    public void A_spawner_waiting_on_an_unsolved_puzzle_never_spawns_and_spawns_once_it_is_solved()
    {
        using var level = new HeroLevel(AttachablePen.scene);
        Kelvaro.Engine.Scenes.SceneObject gate = level.world.CreateObject("Gate");
        var puzzle = gate.AddComponent<Kelvaro.Game.Puzzles.Logic.DummyPuzzle>();
        Kelvaro.Engine.Scenes.SceneObject o = level.world.CreateObject("GatedBombs");
        // The object stays off until the template, cooldown and puzzle are set, so the spawner
        // does not start running half configured.
        o.SetActive(false);
        o.Transform.Position = new Vector3(-19f, 0f, -19f);
        BombSpawner spawner = o.AddComponent<BombSpawner>();
        spawner.spawnTemplate = level.find<BombSpawner>("BombSpawner").spawnTemplate;
        spawner.respawnCooldown = 1f;
        spawner.puzzleObject = gate;
        o.SetActive(true);

        // Twenty seconds is far beyond the one-second cooldown, so only the unsolved puzzle can be
        // holding the spawner back.
        level.host.Step(20 * 60);
        Assert.Null(spawner.target);

        puzzle.set(true);
        // 75 frames leave room for the full one-second cooldown plus a quarter of a second.
        Assert.True(level.stepUntil(() => spawner.target is not null, 75), "the solved puzzle did not let the spawner go on");
    }

    public static TheoryData<string, bool> Flights => new()
    {
        // What stands in the way, and whether the flight gets there.
        { "wall", false },
        { "ignored wall", true },
        { "cannon", true },
        { "nothing", true },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_flight_that_watches_for_walls_is_called_off_by_a_wall_but_not_by_a_cannon_or_the_wall_it_was_told_to_ignore(string between, bool arrives)
    {
        using var level = new HeroLevel(AttachablePen.scene);
        BombSword bomb = level.lyingBomb();
        Vector3 start = bomb.transform.Position;
        Vector3 destiny = start + new Vector3(0f, 0f, -4f);
        Kelvaro.Engine.Physics.BoxCollider? wall = null;
        if (between != "nothing")
        {
            Kelvaro.Engine.Scenes.SceneObject o = level.world.CreateObject("Obstacle");
            // The obstacle sits halfway along the 4-unit flight. Being 0.4 deep and 4 wide and
            // high, it covers z from -1.8 to -2.2 relative to the start, so a straight path cannot
            // miss it.
            o.Transform.Position = start + new Vector3(0f, 1f, -2f);
            wall = o.AddComponent<Kelvaro.Engine.Physics.BoxCollider>();
            wall.Size = new Vector3(4f, 4f, 0.4f);
            if (between == "cannon")
            {
                o.AddComponent<Kelvaro.Game.Puzzles.Cannon>();
            }
        }
        // Two frames pass before the flight starts, so the obstacle is in place when the path is
        // first checked.
        level.host.Step(2);
        bool reached = false;
        bool canceled = false;

        bomb.startRoutine(bomb._attachAnimation(destiny, 0.5f, 1.5f, true, false, () => reached = true, () => canceled = true, null,
            between == "ignored wall" ? wall : null), Kelvaro.Engine.Routines.RoutineSegment.LateUpdate);
        level.host.Step(45);

        Assert.Equal(arrives, reached);
        // Exactly one of the two callbacks may run: a flight either arrives or is called off, and
        // in both cases isAttaching must be cleared.
        Assert.Equal(!arrives, canceled);
        Assert.False(bomb.isAttaching);
        if (arrives)
        {
            Assert.True(Vector3.Distance(bomb.transform.Position, destiny) < 0.01f);
        }
    }
}
