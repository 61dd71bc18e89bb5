using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level;
using Kelvaro.Game.Level.Quests;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Enemies;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Challenges;

/// <summary>
/// One of the taskmaster's challenges on its own scene: the scene booted, the challenge started the way the
/// taskmaster's window starts it (the scene opens again and the challenge arms there, the hero at its arena's
/// checkpoint), and the verbs that win or lose it by what its tasks ask.
/// </summary>
internal sealed class ChallengeRun : IDisposable
{
    public const string folder = "Data/Quests/Challenges/Quest-Challenge-";

    public HeroLevel level { get; }

    public QuestChallengeData challenge { get; }

    public static QuestManager quests => QuestManager.Instance!;

    public ChallengeRun(int number, string scene)
    {
        string path = folder + number.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        level = new HeroLevel(scene, host => HeroLevel.seedSeenIntro(host, s => s.setTutorial(StringHelper.tutorialDeliveryQuest)));
        challenge = level.world.Module<ContentManager>().LoadAsset<QuestChallengeData>(path);
        Assert.Equal(scene, challenge.levelData!.sceneName.ToString());
        Assert.True(level.stepUntil(() => quests.isInitialized, 300), "the quest manager never started");
        Assert.True(quests.startQuest(challenge), "the challenge was refused");
        armed();
    }

    /// <summary>A challenge started elsewhere (the taskmaster's window), once its scene is opening.</summary>
    public ChallengeRun(HeroLevel level, QuestChallengeData challenge)
    {
        this.level = level;
        this.challenge = challenge;
        armed();
    }

    /// <summary>Waits until the challenge runs: armed, the hero spawned at its arena, the opening's freeze and count over.</summary>
    public void armed()
    {
        Assert.True(level.stepUntil(() => quests.hasQuestRunning && PlayerSpawner.Instance?.player is not null
            && MainManager.Instance is { isLoadingAndFading: false }, 1200), $"{challenge.id} never armed");
        level.dismissTitle();
        Assert.True(level.stepUntil(() => level.ui.hud?.hudQuest is { LockCoroutine: false, startSequences: > 0 }
            && level.world.Time.TimeScale >= 1f && !Player.lockGameplay, 900), $"{challenge.id} never let the hero go");
    }

    public void Dispose() => level.Dispose();

    public Checkpoint checkpoint => level.checkpoint(challenge.levelSaveState!.checkpointID!);

    /// <summary>The x of the arena's middle: the arenas of a scene stand side by side along x.</summary>
    public float arenaX => checkpoint.transform.Position.X;

    private bool inArena(Vector3 p) => MathF.Abs(p.X - arenaX) < 11f;

    private IEnumerable<T> here<T>()
        where T : Engine.Scenes.Component
        => level.world.FindObjectsOfType<T>().Where(c => c.SceneObject.ActiveInHierarchy && inArena(c.SceneObject.Transform.Position));

    private static bool isSheep(EnemyBase e) => e.SceneObject.Name.StartsWith("Sheep", StringComparison.Ordinal);

    public int success(int task = 0) => quests.successQuestTaskProgression[task];

    private int goal => challenge.successTasks[0].totalValue;

    /// <summary>Plays the challenge to its win by what its first success task asks.</summary>
    public void win()
    {
        switch (challenge.successTasks[0])
        {
            case EnemyDamageTargetTaskData:
                killUntil(() => success() >= goal, e => !isSheep(e));
                break;
            case CollectItemTaskData:
                // Each coin waits under its button: stand on the button and the coin comes to the hero.
                foreach (GroundButton button in here<GroundButton>().OrderBy(b => b.transform.Position.Z).ToList())
                {
                    int before = success();
                    level.teleport(button.transform.Position, 0f);
                    Assert.True(level.stepUntil(() => success() > before || !quests.hasQuestRunning, 240), $"the coin of {button.id} never came");
                }
                break;
            case FindObjectTaskData:
                foreach (QuestLevelObject bell in here<QuestLevelObject>().ToList())
                {
                    level.teleport(bell.transform.Position + new Vector3(0.3f, 0f, 0f), 0f);
                    level.stepUntil(() => bell.hasBeenFound && !bell.isPlayingAnimation, 120);
                }
                break;
            case DamageTargetTaskData:
                foreach (BreakableObject crate in here<BreakableObject>().ToList())
                {
                    level.teleport(crate.transform.Position - new Vector3(0f, 0f, 1.5f), 0f);
                    for (int i = 0; i < 20 && crate.isAlive; i++)
                    {
                        level.sword.processHit(crate, crate.transform.Position, Vector3.UnitZ);
                        level.host.Step(12);
                    }
                    Assert.False(crate.isAlive, $"{crate.SceneObject.Name} never broke");
                }
                break;
            case ReachDestinyTaskData:
                // Straight up the arena's middle lane, by the stick, to the gate.
                level.teleport(checkpoint.transform.Position, 0f);
                level.hold(Engine.Input.Key.W);
                level.stepUntil(() => success() >= 1, 900);
                level.releaseAll();
                break;
            case DeliveryTaskData:
                QuestSwordItemSpawner parcels = here<QuestSwordItemSpawner>().Single();
                DeliveryTarget post = here<DeliveryTarget>().Single();
                while (success() < goal && quests.hasQuestRunning)
                {
                    QuestSwordItem parcel = level.spawned<QuestSwordItem>(parcels);
                    level.pickUp(parcel);
                    int before = success();
                    level.tipAt(post.transform.Position);
                    Assert.True(level.stepUntil(() => success() > before, 120), "the post never took the parcel");
                }
                break;
            default:
                Assert.Fail($"no way to win {challenge.successTasks[0].GetType().Name}");
                break;
        }
    }

    /// <summary>Loses the challenge by what its failure task watches: the clock, a hit, a sheep.</summary>
    public void lose()
    {
        switch (challenge.failureTasks[0])
        {
            case TaskData_Time time:
                // Nothing done but keeping out of reach: the clock runs out.
                int frames = (time.TimeInSeconds - 5) * 60;
                for (int f = 0; f < frames; f += 5)
                {
                    Assert.True(quests.hasQuestRunning, $"the challenge ended before its clock, {f / 60} s in, health {level.hero.health}");
                    dodge();
                    level.host.Step(5);
                }
                break;
            case PlayerTakeHitTaskData:
                Engine.Scenes.SceneObject spikes = level.world.FindObjectsOfType<DamageArea>().First(d => inArena(d.transform.Position)).SceneObject;
                level.teleport(spikes.Transform.Position, 0f);
                break;
            case DamageTargetTaskData:
                killUntil(() => !quests.hasQuestRunning, isSheep);
                break;
            default:
                Assert.Fail($"no way to lose {challenge.failureTasks[0].GetType().Name}");
                break;
        }
    }

    /// <summary>Steps to the corner of the arena farthest from the nearest enemy when one comes close.</summary>
    private void dodge()
    {
        Vector3 hero = level.hero.transform.Position;
        EnemyBase? near = here<EnemyBase>().Where(e => e.isAlive).MinBy(e => Vector3.Distance(e.transform.Position, hero));
        if (near is null || Vector3.Distance(near.transform.Position, hero) > 5f)
        {
            return;
        }
        Vector3 from = near.transform.Position;
        Vector3[] corners = [new(arenaX - 8f, 0f, 2f), new(arenaX + 8f, 0f, 2f), new(arenaX - 8f, 0f, 21f), new(arenaX + 8f, 0f, 21f)];
        level.teleport(corners.MaxBy(c => Vector3.Distance(c, from)), 0f);
    }

    private void killUntil(Func<bool> done, Func<EnemyBase, bool> which)
    {
        for (int guard = 0; guard < 200 && !done(); guard++)
        {
            EnemyBase? enemy = null;
            level.stepUntil(() => (enemy = here<EnemyBase>().FirstOrDefault(e => e.isAlive && which(e))) is not null || done(), 600);
            if (enemy is null)
            {
                break;
            }
            level.swordKill(enemy);
            level.host.Step(2);
        }
        Assert.True(done(), $"{challenge.id}: the kills never did it ({string.Join(",", quests.successQuestTaskProgression)})");
    }
}
