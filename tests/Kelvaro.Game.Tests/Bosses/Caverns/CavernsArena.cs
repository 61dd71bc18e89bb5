using System.Numerics;
using Kelvaro.Engine.Audio;
using Kelvaro.Game.Bosses.Caverns;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Bosses.Caverns;

/// <summary>The caverns arena opened for a scenario: the hero kept from harm, stood in the arena's middle band.</summary>
internal sealed class CavernsArena : IDisposable
{
    public static readonly Vector3 middle = new(10f, 0f, 8f);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-caverns-" + Guid.NewGuid().ToString("N"));
    private HeadlessAudio? _audio;

    /// <param name="wake">Wake the boss at once.</param>
    /// <param name="sound">Run the sound system (the music and the loops), mixing into a file that is thrown away.</param>
    public CavernsArena(bool wake = false, bool sound = false)
    {
        level = new HeroLevel("A3_L4_Boss", sound ? host =>
        {
            Directory.CreateDirectory(_folder);
            _audio = HeadlessAudio.Install(host.World, Path.Combine(_folder, "mix.wav"));
            AudioContent.LoadGameAudio(host.World);
        }
        : null);
        Player.invulnerable = true;
        boss = level.world.FindObjectOfType<BossCaverns>()!;
        puzzle = level.world.FindObjectOfType<BossCavernsPuzzle>()!;
        level.teleport(middle, 0f);
        level.host.Step(2);
        if (wake)
        {
            this.wake();
        }
    }

    public HeroLevel level { get; }

    public BossCaverns boss { get; }

    public BossCavernsPuzzle puzzle { get; }

    /// <summary>Wakes the boss and steps until the fight is on (its line said, the first puzzle started).</summary>
    public void wake()
    {
        boss.activate();
        Assert.True(level.host.RunUntil(() => boss.isActive, 60 * 10), "the boss never woke");
    }

    /// <summary>A bomb blast on the boss.</summary>
    public bool blast(int damage = 200, DamageEffect effect = DamageEffect.Explosion)
        => boss.takeDamage(null, typeof(BombSword), boss.transform.Position, Vector3.UnitZ, damage, effect, out _);

    public bool swordHit()
        => boss.takeDamage(null, typeof(Sword), boss.transform.Position, Vector3.UnitZ, 100, DamageEffect.Sword, out _);

    /// <summary>Steps until the hit show and its enraged attack are over and the boss takes blasts again.</summary>
    public void untilHittable(int most = 60 * 30)
        => Assert.True(level.host.RunUntil(() => !boss.isAnimating && boss.hitTimer <= 0f, most), $"the boss stayed in its hit show (health {boss.health})");

    /// <summary>The hero dies where he stands and plays again: the respawn at the approach's checkpoint.</summary>
    public void die()
    {
        Player.invulnerable = false;
        level.hero.kill();
        Assert.True(level.host.RunUntil(() => level.ui.isGameOverOpen, 400), "no game over");
        var gameOver = (Kelvaro.Game.UI.Popups.GameOverWindow)level.ui.gameOverWindow!;
        Assert.True(level.host.RunUntil(() => !gameOver.isAnimating, 900), "play again never became available");
        level.press(Kelvaro.Engine.Input.Key.Enter, 3);
        Assert.True(level.host.RunUntil(() => level.ui.isResetting, 30), "play again started no respawn");
        Assert.True(level.host.RunUntil(() => !level.ui.isResetting, 400), "the respawn never finished");
        Player.invulnerable = true;
    }

    public void Dispose()
    {
        level.Dispose();
        _audio?.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
