/*
 * Runs both boss arenas with the game's audio loaded and checks what survives a scene change, then
 * when the grasslands music reaches its last stage. The leaving tests bring the fight to a busy
 * moment, keep references and routine tags, call leave to go to the main menu, and look for
 * anything still running. The music test lands two hits of chosen size and reads the stage before
 * and after the delay. The recorder that arena puts in _audio is disposed with the test, before
 * its folder is deleted.
 */
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Routines;
using Kelvaro.Game.Bosses;
using Kelvaro.Game.Bosses.Caverns;
using Kelvaro.Game.Bosses.Grasslands;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>The boss frame across scenes: leaving an arena mid-fight leaves nothing of the fight running, and the grasslands music's last stage.</summary>
public sealed class BossSceneChangeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-bossfr-" + Guid.NewGuid().ToString("N"));
    private HeadlessAudio? _audio;

    public void Dispose()
    {
        _audio?.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private HeroLevel arena(string scene) => new(scene, host =>
    {
        Directory.CreateDirectory(_folder);
        _audio = HeadlessAudio.Install(host.World, Path.Combine(_folder, "mix.wav"));
        AudioContent.LoadGameAudio(host.World);
    });

    private static void leave(HeroLevel level)
    {
        MainManager.Instance!.openScene(SceneName.MainMenu);
        // Both conditions are needed: the menu must be the current scene and the fade must have
        // ended. Five more frames then run in the menu before the callers look for leftovers.
        Assert.True(level.host.RunUntil(() => !MainManager.Instance.isLoadingAndFading && MainManager.Instance.currentSceneName == SceneName.MainMenu, 1200), "the menu never came");
        level.host.Step(5);
    }

    [Fact]
    public void Leaving_the_caverns_arena_mid_attack_leaves_no_routine_loop_or_running_attack_behind()
    {
        using HeroLevel level = arena("A3_L4_Boss");
        Player.invulnerable = true;
        BossCaverns boss = level.world.FindObjectOfType<BossCaverns>()!;
        BossCavernsPuzzle puzzle = level.world.FindObjectOfType<BossCavernsPuzzle>()!;
        level.teleport(new System.Numerics.Vector3(10f, 0f, 8f), 0f);
        level.host.Step(2);
        boss.activate();
        // The end of the first puzzle attack: the boss flies on (its loop playing) while the attack's last wait runs.
        Assert.True(level.host.RunUntil(() => boss.currentAttack is BossPuzzleAttack { isRunning: true } && boss.flyingLoop is { IsPlaying: true }, 60 * 20), "the puzzle attack never reached its end");
        // The handle, the attack and the tags are taken while the fight is on, because the boss
        // and its puzzle go away with the scene.
        SoundHandle loop = boss.flyingLoop!;
        BossCavernsAttackBase running = boss.currentAttack!;
        string bossTag = boss.guid;
        string puzzleTag = puzzle.guid;
        // Proves that a puzzle routine is running beforehand; otherwise a count of zero after
        // leaving would show nothing.
        Assert.True(level.world.Routines.CountByTag(puzzleTag) > 0);
        // Gathers the attacks from all these lists, so that one left marked as running is found
        // even if it was not the current attack.
        BossBehavior<BossCaverns>[] assets = [.. boss.stompAttackList, .. boss.diveAttackList, .. boss.bombAttackList, .. boss.enrageAttackList, boss.lastAttack!, .. puzzle.bossPuzzleAttacks!];

        leave(level);
        RoutineScheduler routines = level.world.Routines;
        Assert.Equal(0, routines.CountByTag(bossTag));
        Assert.Equal(0, routines.CountByTag(puzzleTag));
        Assert.False(running.isRunning);
        Assert.All(assets, a => Assert.False(a.isRunning));
        Assert.False(loop.IsPlaying);
        // The static reference must be cleared too, or later code would reach the boss of an arena
        // that is gone.
        Assert.Null(BossCaverns.Instance);
    }

    [Fact]
    public void Leaving_the_grasslands_arena_mid_wave_leaves_no_routine_behind()
    {
        using HeroLevel level = arena("A1_L4_Boss");
        Player.invulnerable = true;
        BossGrasslands boss = level.world.FindObjectOfType<BossGrasslands>()!;
        BossFlower flower = level.world.FindObjectOfType<BossFlower>()!;
        level.teleport(new System.Numerics.Vector3(0f, 0f, 2f), 0f);
        level.host.Step(2);
        flower.takeDamage(null, typeof(Sword), flower.transform.Position, System.Numerics.Vector3.UnitZ, 1000, DamageEffect.Sword, out _);
        // Waits until an attack is under way, so that the scene change interrupts it.
        Assert.True(level.host.RunUntil(() => boss.isProcessingAttacking, 60 * 30), "no attack began");
        string bossTag = boss.guid;
        leave(level);
        Assert.Equal(0, level.world.Routines.CountByTag(bossTag));
        Assert.Null(BossGrasslands.Instance);
    }

    /// <summary>
    /// The first hit is always 100 and the cases sit on the limits. With a full health of 300,
    /// second hits of 99, 100, 199 and 200 leave 101, 100, 1 and 0, and only the middle two fall
    /// within 1 to 100.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(199, true)]
    [InlineData(200, false)]
    public void The_grasslands_music_turns_to_its_last_stage_a_second_after_a_hit_that_leaves_1_to_100(int secondHit, bool lastStage)
    {
        using HeroLevel level = arena("A1_L4_Boss");
        Player.invulnerable = true;
        BossGrasslands boss = level.world.FindObjectOfType<BossGrasslands>()!;
        BossFlower flower = level.world.FindObjectOfType<BossFlower>()!;
        level.teleport(new System.Numerics.Vector3(0f, 0f, 2f), 0f);
        level.host.Step(2);
        flower.takeDamage(null, typeof(Sword), flower.transform.Position, System.Numerics.Vector3.UnitZ, 1000, DamageEffect.Sword, out _);
        Assert.True(level.host.RunUntil(() => BossFrame.music is not null, 60), "no boss music");
        int before = -1;
        foreach (int damage in new[] { 100, secondHit })
        {
            // A hit is only tried while the boss is tired and one of its hitboxes is active, and
            // each hit may wait up to 90 seconds for that.
            Assert.True(level.host.RunUntil(() => boss.isTired && boss.hitbox.Any(h => h!.ActiveSelf), 60 * 90), "the boss never tired");
            // Read again before each hit, so after the loop it holds the stage just before the
            // second one.
            before = BossFrame.music!.stage;
            Assert.True(boss.takeDamage(null, typeof(Sword), boss.transform.Position, System.Numerics.Vector3.UnitZ, damage, DamageEffect.Sword, out _));
        }
        Assert.Equal(BossGrasslands.fullHealth - 100 - secondHit, boss.health);
        level.host.Step(30);
        // The call waits a second after the hit; a hit that leaves more than 100, or kills, makes none.
        Assert.Equal(before, BossFrame.music!.stage);
        // 30 + 40 = 70 frames are about 1.17 seconds after the hit, just past the one-second wait,
        // while the check at 30 frames came well before it.
        level.host.Step(40);
        Assert.Equal(lastStage ? 2 : before, BossFrame.music!.stage);
    }
}
