using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Bosses.Caverns;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Bosses.Caverns;

/// <summary>
/// The caverns fight played by steering from the arena's checkpoint: into the arena (the boss wakes), then, band
/// after band, the switch that sinks a block of the row before the lit bomb spawner, through the gap, the bomb
/// picked up on the blade and carried back into the middle until the boss meets it; at 100 the blade itself; then
/// the reward and the way out to the level's end. The hero is kept from harm (as a cheat would), so the run is about
/// the fight's course, not about dodging. Its recorded input replays twice to the same state hashes. With
/// KELVARO_WRITE_RECORDING set to a folder, the steered run is written there.
/// </summary>
public sealed class CavernsFightTests
{
    private const string recordingName = "A3_L4_Boss-fight.input";

    private static string recording => Path.Combine(AppContext.BaseDirectory, "Bosses", "Recordings", recordingName);

    /// <summary>The middle band's line, and its ends: the hero walks between the rows along it.</summary>
    private const float middleZ = 8f;

    private static bool levelCompleted() => Kelvaro.Game.UI.GameplayUI.Instance?.levelCompleteWindow?.isOpen ?? false;

    /// <summary>The steered run: plays the fight to the level's end and gives back its recorded input.</summary>
    private sealed class Bot(HeroLevel level)
    {
        private readonly List<string> _lines = [InputRecordingFormat.Header];
        private readonly InputSystem _input = level.world.Module<InputSystem>();
        private string _last = string.Empty;
        private readonly Queue<Vector3> _route = new();

        public BossCaverns boss { get; } = level.world.FindObjectOfType<BossCaverns>()!;

        public BossCavernsPuzzle puzzle => boss.bossPuzzle!;

        public List<string> lines => _lines;

        /// <summary>Every band the boss was seen in, in order.</summary>
        public List<int> bands { get; } = [];

        public List<string> events { get; } = [];

        private bool _wasCarrying;

        /// <summary>The x of the gap last gone through into a strip.</summary>
        private float _gapX = 18.5f;

        private bool carrying => level.sword.currentAttachableObject is { attachableType: AttachableObjectType.Bomb };

        public bool step(Func<bool> done, Action keys, int most)
        {
            for (int i = 0; i < most; i++)
            {
                if (done())
                {
                    return true;
                }
                level.releaseAll();
                keys();
                level.host.Step(1);
                _last = RouteBot.capture(_input, level.host.Frame, _last, _lines);
                int band = BossCaverns.band(boss.health);
                if (boss.isActive && (bands.Count == 0 || bands[^1] != band))
                {
                    bands.Add(band);
                    events.Add($"band {band} at {level.host.Frame}");
                }
                if (carrying != _wasCarrying)
                {
                    _wasCarrying = carrying;
                    events.Add($"{(carrying ? "picked" : "lost")} at {level.host.Frame} hero {level.hero.transform.Position} boss {boss.transform.Position} health {boss.health}");
                }
            }
            return done();
        }

        /// <summary>Walks the queued route, point by point.</summary>
        private void walk()
        {
            while (_route.Count > 0 && GrasslandsFightReplayTests.steer(level, _route.Peek(), 0.45f))
            {
                _route.Dequeue();
            }
        }

        /// <summary>The row before the lit spawner: its z, the spawner, and the strip's walking line beyond it.</summary>
        private (float RowZ, Vector3 Spawner, float StripZ)? litRow()
        {
            DummyPuzzle? top = puzzle.topBombSpawner;
            DummyPuzzle? bottom = puzzle.bottomBombSpawner;
            List<BombSpawner> spawners = level.world.FindObjectsOfType<BombSpawner>();
            if (bottom is { isDone: true })
            {
                return (3f, spawners.Single(s => s.transform.Position.Z < 0f).transform.Position, -2.5f);
            }
            if (top is { isDone: true })
            {
                return (13f, spawners.Single(s => s.transform.Position.Z > 10f).transform.Position, 18.5f);
            }
            return null;
        }

        /// <summary>One decision of the fight: what to walk to next.</summary>
        private void plan()
        {
            if (_route.Count > 0)
            {
                return;
            }
            Vector3 hero = level.hero.transform.Position;
            if (carrying && (hero.Z < 1.35f || hero.Z > 14.65f))
            {
                // Back the way in, through the gap, before going for the boss.
                float strip = hero.Z < middleZ ? -2.5f : 18.5f;
                _route.Enqueue(new Vector3(_gapX, 0f, strip));
                _route.Enqueue(new Vector3(_gapX, 0f, middleZ));
                return;
            }
            if (boss.isVulnerable || carrying)
            {
                // In the middle band, under the boss: the stomps bring it down on the blade.
                Vector3 b = boss.transform.Position;
                _route.Enqueue(new Vector3(Math.Clamp(b.X, 5f, 32f), 0f, Math.Clamp(b.Z, 5.6f, 10.4f)));
                return;
            }
            if (!puzzle.switchPuzzle!.isDone || litRow() is not (float rowZ, Vector3 spawner, float stripZ))
            {
                _route.Enqueue(new Vector3(Math.Clamp(hero.X, 6f, 31f), 0f, middleZ));
                return;
            }
            bool beyond = rowZ < middleZ ? hero.Z < rowZ - 1.65f : hero.Z > rowZ + 1.65f;
            if (beyond)
            {
                _route.Enqueue(spawner with { Y = 0f, Z = stripZ });
                return;
            }
            // The nearest block of that row that is sunk, or that its switch would sink.
            BossBarrier? open = null;
            BossBarrier? switchable = null;
            foreach (BossBarrier? b in puzzle.barrierList.OrderBy(b => MathF.Abs(b!.transform.Position.X - spawner.X)))
            {
                if (MathF.Abs(b!.transform.Position.Z - rowZ) > 0.1f)
                {
                    continue;
                }
                if (b.isDone)
                {
                    open ??= b;
                }
                else if (b.currentColor != BarrierColor.None)
                {
                    switchable ??= b;
                }
            }
            if (open is not null)
            {
                float x = open.transform.Position.X;
                _gapX = x;
                _route.Enqueue(new Vector3(x, 0f, middleZ));
                _route.Enqueue(new Vector3(x, 0f, stripZ));
                _route.Enqueue(spawner with { Y = 0f, Z = stripZ });
                return;
            }
            if (switchable?.puzzleOf(switchable.currentColor) is SwitchBoss sw && sw.waitTimer <= 0f)
            {
                Vector3 at = sw.transform.Position;
                _route.Enqueue(new Vector3(Math.Clamp(at.X, 6f, 31f), 0f, middleZ));
                _route.Enqueue(at with { Y = 0f });
            }
        }

        public void fight()
        {
            Vector3 last = level.hero.transform.Position;
            int stuck = 0;
            Assert.True(step(() => boss.isActive, () => GrasslandsFightReplayTests.steer(level, new Vector3(8f, 0f, middleZ)), 60 * 30), $"the boss never woke (hero at {level.hero.transform.Position})");
            bool carried = false;
            Assert.True(step(() => !boss.isAlive, () =>
            {
                // A bomb picked up or delivered, or a switch struck, changes the plan.
                if (carrying != carried)
                {
                    carried = carrying;
                    _route.Clear();
                }
                if (++stuck % 120 == 0)
                {
                    if (Vector3.Distance(last, level.hero.transform.Position) < 0.3f)
                    {
                        _route.Clear();
                    }
                    last = level.hero.transform.Position;
                }
                Vector3 at = level.hero.transform.Position;
                if (boss.isVulnerable || (carrying && at.Z is > 4.65f and < 11.35f))
                {
                    _route.Clear();
                }
                plan();
                walk();
            }, 60 * 60 * 6), $"the boss was not beaten (health {boss.health}, boss at {boss.transform.Position}, hero at {level.hero.transform.Position}, carrying {carrying}; {string.Join("; ", events.TakeLast(8))})");
            SaveState save = DataManager.data!;
            Assert.True(step(() => save.hasReceivedReward(boss.id), () => GrasslandsFightReplayTests.steer(level, boss.dropPivot!.Position with { Y = 0f }, 1.2f), 60 * 40), "the reward was never gathered");
            Assert.True(step(() => boss.isDone, () => { }, 60 * 10), "the boss never reported done");
            _route.Clear();
            _route.Enqueue(new Vector3(33f, 0f, middleZ));
            _route.Enqueue(new Vector3(44f, 0f, middleZ));
            Assert.True(step(levelCompleted, walk, 60 * 40), $"the level was never completed (hero at {level.hero.transform.Position})");
            step(() => false, () => { }, 30);
            _lines.Add($"{{\"end\":{level.host.Frame}}}");
        }
    }

    [Fact]
    public void Steering_from_the_checkpoint_beats_the_boss_band_by_band_gathers_its_reward_and_completes_the_level()
    {
        using var level = new HeroLevel("A3_L4_Boss");
        Player.invulnerable = true;
        var bot = new Bot(level);
        bot.fight();
        Assert.False(bot.boss.isAlive);
        // Every armour band was fought in, from the whole machine to the stripped one.
        Assert.Equal([0, 1, 2, 3, 4, -1], bot.bands);
        Assert.True(DataManager.data!.hasReceivedReward(bot.boss.id));
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } folder && Directory.Exists(folder))
        {
            File.WriteAllLines(Path.Combine(folder, recordingName), bot.lines);
        }
    }

    private static string reached = string.Empty;

    private static (List<ulong> Hashes, bool Completed) replay()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var device = ReplayInputDevice.FromFile(recording);
        host.World.Module<InputSystem>().SetDevice(device);
        Assert.Null(GameBoot.start(host.World, "A3_L4_Boss"));
        var hashes = new List<ulong>();
        long spawnedAt = -1;
        while (!device.Finished)
        {
            Player.invulnerable = true;
            host.Step(1);
            // The steered run began in play, the level's name banner taken away as the hero stood: so does this one.
            if (spawnedAt < 0 && PlayerSpawner.Instance?.player is not null && !(MainManager.Instance?.isLoadingAndFading ?? true))
            {
                spawnedAt = host.Frame;
            }
            if (spawnedAt >= 0 && host.Frame == spawnedAt + 2 && Kelvaro.Game.UI.GameplayUI.Instance?.titleFeedbackWindow is { isOpen: true } title)
            {
                title.killRoutines();
                title.closeWindow();
            }
            if (host.Frame % 30 == 0 && PlayerSpawner.Instance is PlayerSpawner spawner)
            {
                hashes.Add(spawner.stateHash());
            }
        }
        host.Step(1);
        bool completed = levelCompleted();
        reached = $"boss {BossCaverns.Instance?.health} at frame {host.Frame}, hero {PlayerSpawner.Instance?.player?.transform.Position}";
        Kelvaro.Game.Tests.Core.GameStatics.unloadScenes(host.World);
        return (hashes, completed);
    }

    [Fact]
    public void The_recorded_fight_replays_to_the_same_hashes_and_completes_the_level()
    {
        (List<ulong> hashes, bool completed) first = replay();
        (List<ulong> hashes, bool completed) second = replay();
        Assert.True(first.completed, $"the replayed fight did not complete the level ({reached})");
        Assert.True(first.hashes.Count > 50);
        Assert.Equal(first.hashes, second.hashes);
    }

}
