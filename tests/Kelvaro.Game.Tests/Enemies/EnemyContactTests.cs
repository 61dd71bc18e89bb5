/*
 * Checks which of a minion's colliders the physics pairs with other things. The theory runs one
 * meeting per case, mostly by putting two things together and waiting for the effect in play, such
 * as lost health, a dropped bomb or a counted trigger. The last test does the reverse: it forces
 * two minions into each other and asks the physics directly that their hitboxes and bites do not
 * pair, then lets their bodies separate.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>
/// What a minion's colliders meet through the physics, now that hitboxes and bites have layers of their own: the
/// blade, the hero, carried objects and trigger volumes still reach them; neighbouring minions' hitboxes and bites
/// no longer see each other, while their bodies still push each other apart.
/// </summary>
public sealed class EnemyContactTests
{
    /// <summary>
    /// Each value selects one branch of the switch below, so a failing case names the contact that
    /// broke.
    /// </summary>
    public enum Meeting
    {
        BladeOnHitbox,
        BiteOnHero,
        CarriedBombOnHitbox,
        TriggerVolume,
    }

    /// <summary>
    /// Counts each enter it receives, whichever collider caused it, so a single minion may add more
    /// than one.
    /// </summary>
    private sealed class EnterCounter : TriggerAction
    {
        public int enters;

        public override void triggerEnter(Collider? other, SceneObject target) => enters++;
    }

    [Theory]
    [InlineData(Meeting.BladeOnHitbox)]
    [InlineData(Meeting.BiteOnHero)]
    [InlineData(Meeting.CarriedBombOnHitbox)]
    [InlineData(Meeting.TriggerVolume)]
    public void A_minion_is_still_met_by_everything_the_fight_needs(Meeting meeting)
    {
        // The bomb case needs the scene with the bomb and its target spawners; the others run in
        // the first level.
        using var level = new HeroLevel(meeting == Meeting.CarriedBombOnHitbox ? AttachablePen.scene : "A1_L1");
        switch (meeting)
        {
            case Meeting.BladeOnHitbox:
                {
                    EnemyMelee minion = level.firstMinion();
                    // Placing the minion where it already stands stops its movement, so the point
                    // the blade tip is sent to stays valid.
                    level.place(minion, minion.transform.Position);
                    float size = level.sword.size;
                    level.tipAt(minion.transform.Position + new Vector3(0f, 0.6f, 0f));
                    Assert.True(level.stepUntil(() => minion.health < minion.stats!.maxHealth, 10), "the blade went through the minion's hitbox without a hit");
                    Assert.True(level.sword.size > size, "the hit did not grow the sword");
                    break;
                }
            case Meeting.BiteOnHero:
                {
                    EnemyMelee minion = level.firstMinion();
                    int health = level.hero.health;
                    // Nothing is placed here: the minion has to reach the hero and bite by itself,
                    // hence up to 900 steps, or 15 seconds.
                    Assert.True(level.stepUntil(() => level.hero.health < health, 900), $"the bite never reached the hero (state {minion.state})");
                    break;
                }
            case Meeting.CarriedBombOnHitbox:
                {
                    EnemySpawner spawner = level.spawner("BombTarget1");
                    spawner.spawn();
                    EnemyBase minion = level.first<EnemyBase>("BombTarget1");
                    BombSword bomb = level.lyingBomb();
                    level.pickUp(bomb);
                    // Takes the sword tip's X and Z but sets Y to 0, which stands the minion on
                    // the ground beneath the carried bomb.
                    level.place(minion, level.sword.swordTipPivot.Position with { Y = 0f });
                    Assert.True(level.stepUntil(() => level.sword.currentAttachableObject is null, 10), "a carried bomb touched the minion and stayed on the blade");
                    Assert.False(bomb.isActive);
                    break;
                }
            case Meeting.TriggerVolume:
                {
                    EnemyMelee minion = level.firstMinion();
                    level.place(minion, minion.transform.Position);
                    // The room's own volumes (its music) hold the minion already.
                    int inRoom = minion.triggerCount;
                    // Built in the hero's scene, 3 units along X from the minion. The box is 1
                    // wide, so it begins 2.5 units away, and the zero count below confirms that it
                    // starts empty.
                    SceneObject volume = level.world.CreateObject("Volume", null, level.hero.SceneObject.Scene);
                    volume.Transform.Position = minion.transform.Position + new Vector3(3f, 0f, 0f);
                    BoxCollider box = volume.AddComponent<BoxCollider>();
                    box.Size = new Vector3(1f, 4f, 1f);
                    box.IsTrigger = true;
                    EnterCounter counter = volume.AddComponent<EnterCounter>();
                    level.host.Step(2);
                    Assert.Equal(0, counter.enters);
                    level.place(minion, volume.Transform.Position);
                    Assert.True(level.stepUntil(() => counter.enters > 0, 5), "the volume never heard the minion come in");
                    Collider hitbox = minion.transform.Find("Hitbox")!.SceneObject.GetComponent<Collider>()!;
                    // An enter could have come from the body alone, so the hitbox is asked about
                    // separately.
                    Assert.True(level.world.Module<PhysicsWorld>().AreOverlapping(hitbox, box), "the hitbox no longer meets trigger volumes");
                    // The minion's own count must rise by as many enters as the volume heard, on
                    // top of those the room had already caused.
                    Assert.Equal(inRoom + counter.enters, minion.triggerCount);
                    break;
                }
        }
    }

    [Fact]
    public void Two_minions_side_by_side_pair_neither_hitboxes_nor_bites_nor_bodies_with_hitboxes_but_still_push_apart()
    {
        using var level = new HeroLevel();
        level.enterMinionRoom();
        PhysicsWorld physics = level.world.Module<PhysicsWorld>();
        Vector3 at = level.hero.transform.Position + new Vector3(4f, 0f, 0f);
        // The two spawn 0.4 apart, close enough for their colliders to overlap. The spread fills
        // the array at once, so both minions exist before the helpers below use them.
        EnemyBase[] pair = [.. new[] { at, at + new Vector3(0.4f, 0f, 0f) }.Select(p => level.spawnAwake<EnemyBase>("Templates/Enemies/SimpleMinion", p, Quaternion.Identity))];
        // The body is the one collider on the root that is not a trigger; Single throws if there
        // is none or more than one.
        Collider body(EnemyBase e) => e.SceneObject.GetComponents<Collider>().Single(c => !c.IsTrigger);
        Collider hitbox(EnemyBase e) => e.transform.Find("Hitbox")!.SceneObject.GetComponent<Collider>()!;
        Collider bite(EnemyBase e) => e.transform.Find("Model/AttackArea")!.SceneObject.GetComponent<Collider>()!;
        foreach (EnemyBase e in pair)
        {
            // Switched on by hand so the bite takes part in the physics without waiting for an
            // attack.
            bite(e).SceneObject.SetActive(true);
        }
        level.host.Step(2);

        (string What, Collider A, Collider B)[] apart =
        [
            ("hitbox / hitbox", hitbox(pair[0]), hitbox(pair[1])),
            ("hitbox / body", hitbox(pair[0]), body(pair[1])),
            ("body / hitbox", body(pair[0]), hitbox(pair[1])),
            ("bite / body", bite(pair[0]), body(pair[1])),
            ("bite / hitbox", bite(pair[0]), hitbox(pair[1])),
            ("bite / bite", bite(pair[0]), bite(pair[1])),
        ];
        foreach ((string what, Collider a, Collider b) in apart)
        {
            // The bounds must intersect first; otherwise a pair that is merely apart would pass
            // the next assert and prove nothing.
            Assert.True(a.Bounds.Intersects(b.Bounds), $"{what}: the fixture does not put them into each other");
            Assert.False(physics.AreOverlapping(a, b), $"{what} still pair");
        }
        // From 0.4 apart they must get beyond 0.65 within 60 steps, which shows that the bodies
        // still collide although the trigger pairs are ignored.
        Assert.True(level.stepUntil(() => Vector3.Distance(pair[0].transform.Position, pair[1].transform.Position) > 0.65f, 60), "the two bodies stayed inside each other");
    }
}
