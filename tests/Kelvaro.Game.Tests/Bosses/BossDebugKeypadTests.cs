/*
 * Starts each boss fight in its own arena, keeps the boss from attacking by itself and presses one
 * keypad key, once with cheats and once without. The cheat flag is static: it is set before the
 * level is built and cleared in a finally block, after the level has been disposed, so that no
 * later test inherits it. Every test first asserts an idle boss, so an attack seen afterwards
 * comes from the key.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Bosses.Caverns;
using Kelvaro.Game.Bosses.Grasslands;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>The developers' manual attacks: with cheats on and the boss told to wait, the keypad starts its attacks; without cheats it does nothing.</summary>
public sealed class BossDebugKeypadTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_keypad_starts_the_grasslands_bosss_attacks_only_with_cheats_on(bool cheats)
    {
        MainManager.startWithCheats = cheats;
        try
        {
            using var level = new HeroLevel("A1_L4_Boss");
            Player.invulnerable = true;
            BossGrasslands boss = level.world.FindObjectOfType<BossGrasslands>()!;
            BossFlower flower = level.world.FindObjectOfType<BossFlower>()!;
            level.teleport(new Vector3(0f, 0f, 2f), 0f);
            // Set before the boss wakes, so that it never gets to choose an attack of its own.
            boss.debugManualAttack = true;
            // The hit on the flower wakes the boss; the step after it covers the wake time plus
            // half a second.
            flower.takeDamage(null, typeof(Sword), flower.transform.Position, Vector3.UnitZ, 1000, DamageEffect.Sword, out _);
            level.host.Step((int)(BossGrasslands.wakeTime * 60) + 30);
            Assert.False(boss.isAttacking);
            level.press(Key.Keypad2, 2);
            Assert.Equal(cheats, boss.isAttacking);
            Assert.Equal(cheats, boss.currentAttack is BossMeteorAttack);
        }
        finally
        {
            MainManager.startWithCheats = false;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_keypad_starts_the_caverns_bosss_attacks_only_with_cheats_on(bool cheats)
    {
        MainManager.startWithCheats = cheats;
        try
        {
            using var level = new HeroLevel("A3_L4_Boss");
            Player.invulnerable = true;
            BossCaverns boss = level.world.FindObjectOfType<BossCaverns>()!;
            level.teleport(new Vector3(10f, 0f, 8f), 0f);
            boss.debugManualAttack = true;
            boss.activate();
            // The activated boss still goes through its first puzzle, so the key has to wait until
            // that is over.
            Assert.True(level.host.RunUntil(() => boss.isActive && !boss.isAttacking, 60 * 20), "the first puzzle never ended");
            level.host.Step(300);
            Assert.False(boss.isAttacking);
            level.press(Key.Keypad4, 2);
            Assert.Equal(cheats, boss.isAttacking);
            // Without cheats both sides are null, so in that run the isAttacking check above
            // decides.
            Assert.Equal(cheats ? boss.bombAttackList[1] : null, cheats ? boss.currentAttack : null);
        }
        finally
        {
            MainManager.startWithCheats = false;
        }
    }
}
