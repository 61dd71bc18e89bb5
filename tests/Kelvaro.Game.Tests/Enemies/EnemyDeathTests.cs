using System.Numerics;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>
/// A pooled enemy dies again and again on the same kept run, waits and tweens. Each death must play as the first
/// one did: a tween not rewound, a step counter left over or a half left where the last death dropped it would show
/// as other poses on some frame.
/// </summary>
public sealed class EnemyDeathTests
{
    private const float tolerance = 1e-4f;

    /// <summary>The room's first minion with nothing else about: no next minion from the spawner, and the hero out of the room.</summary>
    private static (EnemyMelee minion, EnemySpawner spawner) minionAlone(HeroLevel level)
    {
        EnemyMelee minion = level.firstMinion();
        EnemySpawner spawner = level.spawner("SimpleMinion");
        spawner.SceneObject.SetActive(false);
        level.teleport(EnemyRooms.startArea);
        return (minion, spawner);
    }

    [Theory]
    [InlineData(DamageEffect.Sword)]
    [InlineData(DamageEffect.Stomper)]
    public void A_minion_killed_again_after_it_went_back_to_the_pool_dies_with_the_same_poses_frame_by_frame(DamageEffect effect)
    {
        using var level = new HeroLevel();
        (EnemyMelee minion, EnemySpawner spawner) = minionAlone(level);
        Vector3 at = minion.transform.Position;
        Quaternion facing = minion.transform.Rotation;

        List<Pose> first = deathOf(level, minion, at, facing, effect);
        // The pool hands out the copy it took back last.
        Assert.Same(minion.SceneObject, PoolManager.Instance!.spawn(PoolType.Enemy, spawner.template!, at, facing)!.SceneObject);
        minion.activate();
        List<Pose> again = deathOf(level, minion, at, facing, effect);

        Assert.Equal(first.Count, again.Count);
        for (int frame = 0; frame < first.Count; frame++)
        {
            Assert.True(first[frame].near(again[frame]), $"frame {frame} of the death: {first[frame]} the first time, {again[frame]} again");
        }
        // Both deaths sank what they left (a sink that played nothing would be the same both times, too).
        EnemyAnimator look = minion.animator!;
        Pose lying = first[(int)((look.enemy!.stats!.timeToDeactivateModels + 0.1f) * 60f)];
        Pose last = first[^1];
        float sunk = effect == DamageEffect.Stomper ? lying.model.Y - last.model.Y : lying.top.Y - last.top.Y;
        Assert.True(sunk > 2f, $"the remains sank only {sunk:F2}");
        if (effect == DamageEffect.Stomper)
        {
            Assert.True(last.scale.Y < 0.2f, "the crushed model was not flattened");
        }
        else
        {
            Assert.False(look.topModel!.SceneObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The death pushes its pieces with the kind's forces (175 along the hit and 175 up); as instant kicks they
    /// threw pieces of mass 1 at about 250 m/s, hundreds of metres up and out of the level.
    /// </summary>
    [Fact]
    public void The_top_half_of_a_split_minion_hops_up_and_comes_down_on_the_floor_near_where_it_died()
    {
        using var level = new HeroLevel();
        (EnemyMelee minion, _) = minionAlone(level);
        Vector3 at = minion.transform.Position;

        List<Pose> death = deathOf(level, minion, at, minion.transform.Rotation, DamageEffect.Sword);

        int lying = (int)(minion.stats!.timeToDeactivateModels * 60f);
        float highest = death.Take(lying).Max(p => p.top.Y);
        Assert.InRange(highest - at.Y, 0.5f, 3f);
        Vector3 landed = death[lying].top;
        Assert.InRange(landed.Y - at.Y, -0.1f, 0.6f);
        Assert.InRange(Vector2.Distance(new Vector2(landed.X, landed.Z), new Vector2(at.X, at.Z)), 0.2f, 8f);
    }

    [Fact]
    public void The_summoners_parts_hop_up_and_come_down_on_the_floor_near_where_it_died()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(new Vector3(-26f, 0f, -29f), 0f);
        EnemySummoner summoner = level.first<EnemySummoner>("Summoner");
        summoner.stateMachine!.Enabled = false;
        Vector3 at = new(-42f, 0f, -22f);
        level.place(summoner, at);
        var parts = ((EnemySummonerAnimator)summoner.animator!).objectList;
        float[] highest = new float[parts.Length];

        summoner.kill(Vector3.UnitX, DamageEffect.Sword);
        int lying = (int)(summoner.stats!.timeToDeactivateModels * 60f);
        for (int frame = 0; frame < lying; frame++)
        {
            level.host.Step(1);
            for (int i = 0; i < parts.Length; i++)
            {
                highest[i] = MathF.Max(highest[i], parts[i].Transform.Position.Y);
            }
        }

        for (int i = 0; i < parts.Length; i++)
        {
            Vector3 p = parts[i].Transform.Position;
            string part = parts[i].SceneObject.Name;
            Assert.True(highest[i] - at.Y < 4f, $"the {part} flew {highest[i] - at.Y:F1} up");
            Assert.True(p.Y - at.Y < 1f, $"the {part} has not come down ({p.Y - at.Y:F1} up)");
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)) < 8f, $"the {part} lies {Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)):F1} away");
        }
    }

    /// <summary>Puts the minion at a point and kills it there, then records its remains every frame until it is back in the pool.</summary>
    private static List<Pose> deathOf(HeroLevel level, EnemyMelee minion, Vector3 at, Quaternion facing, DamageEffect effect)
    {
        level.place(minion, at);
        minion.transform.Rotation = facing;
        minion.animator!.setDirection(Vector3.Transform(Vector3.UnitZ, facing), true);
        // The physics steps fall in the frames in a pattern; both deaths start at the same point of it.
        Engine.Timing.Time time = level.world.Time;
        Assert.True(level.stepUntil(() => Math.Abs(time.TimeSinceStart - time.FixedTime) < 1e-3, 30), "the physics steps never met the frame");
        Assert.True(minion.takeDamage(null, null, at, Vector3.UnitX, 1000, effect, out _));
        Assert.False(minion.isAlive);
        EnemyAnimator look = minion.animator;
        var poses = new List<Pose>();
        Assert.True(level.stepUntil(() =>
        {
            if (!minion.SceneObject.ActiveSelf)
            {
                return true;
            }
            poses.Add(new Pose(look.topModel!.Transform.Position, look.bottomModel!.Transform.Position, look.topModel.Transform.Rotation, look.model!.Transform.Position, look.model.Transform.LocalScale));
            return false;
        }, 900), "the minion never went back to the pool");
        return poses;
    }

    private readonly record struct Pose(Vector3 top, Vector3 bottom, Quaternion topTurn, Vector3 model, Vector3 scale)
    {
        public bool near(Pose other)
            => close(top, other.top) && close(bottom, other.bottom) && close(model, other.model) && close(scale, other.scale)
                && MathF.Abs(Quaternion.Dot(topTurn, other.topTurn)) > 1f - tolerance;

        private static bool close(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;
    }
}
