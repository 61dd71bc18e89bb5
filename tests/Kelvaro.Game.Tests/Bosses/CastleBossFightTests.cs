using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Bosses.Castle;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Enemies;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Frontend;
using Kelvaro.Game.UI.Results;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>The queen in her arena as it ships: what hurts her, the pillar hits that cost her health, the end of the game and a fight restarted by a death.</summary>
public sealed class CastleBossFightTests
{
    /// <summary>Where the hero stands so that the queen's run from the arena's middle meets a pillar: beyond it, seen from the middle.</summary>
    internal static Vector3 behind(BossPillar pillar)
    {
        var center = new Vector3(BossCastle.arenaCenterX, 0f, BossCastle.arenaCenterZ);
        Vector3 p = pillar.transform.Position with { Y = 0f };
        return center + ((p - center) * 1.5f);
    }

    /// <summary>One round: the charged sword's hit, the hero beyond a standing pillar, the super charge into it.</summary>
    internal static void pillarHit(CastleArena arena, BossPillar pillar)
    {
        BossCastle boss = arena.boss;
        int health = boss.health;
        Assert.True(arena.level.host.RunUntil(() => boss.hitTimer <= 0f && !boss.isStunnedByPillar, 60 * 10), "the queen never came out of her last hit");
        Assert.True(arena.strike(DamageEffect.SwordEnergy), "the charged sword's hit was not taken");
        arena.level.teleport(behind(pillar), 0f);
        Assert.True(arena.level.host.RunUntil(() => boss.health < health, 60 * 20), $"the super charge never struck {pillar.SceneObject.Name} (queen at {boss.transform.Position}, attack {boss.currentAttack})");
        Assert.False(pillar.isAlive);
    }

    /// <summary>Steps until <paramref name="done"/>, reading the story's conversations line by line as a player does.</summary>
    private static bool readUntil(HeroLevel level, Func<bool> done)
    {
        for (int i = 0; i < 60 * 60 && !done(); i++)
        {
            level.host.Step(1);
            if (i % 40 == 39 && (Kelvaro.Game.Dialogue.Conversation.DialogManager.Instance?.isConversationOpen ?? false))
            {
                level.press(Key.Enter, 2);
            }
        }
        return done();
    }

    [Theory]
    [InlineData(DamageEffect.Sword)]
    [InlineData(DamageEffect.Fire)]
    [InlineData(DamageEffect.Explosion)]
    [InlineData(DamageEffect.Stomper)]
    public void Only_the_charged_sword_makes_her_react_and_never_twice_within_her_hit_delay(DamageEffect other)
    {
        using var arena = new CastleArena();
        BossCastle boss = arena.boss;
        Assert.False(arena.strike(other));
        Assert.False(boss.isPhaseTransition);
        Assert.Equal(400, boss.health);

        Assert.True(arena.strike(DamageEffect.SwordEnergy));
        Assert.True(boss.isPhaseTransition);
        Assert.False(arena.strike(DamageEffect.SwordEnergy), "a second charged hit within the hit delay was taken");
        Assert.Equal(400, boss.health);

        // The next chooser run starts the super charge instead of the next item, and the band's sequence from its start.
        int before = boss.firedTriggerCount;
        Assert.True(arena.level.host.RunUntil(() => boss.firedTriggerCount > before, 60 * 10), "the chooser never ran after the hit");
        Assert.Equal(before + 1, boss.firedTriggerCount);
        Assert.Equal(Kelvaro.Engine.Animation.Animator.StringToHash("attack10"), boss.lastFiredTrigger);
        Assert.Equal(0, boss.currentAttackIndex);
        Assert.False(boss.isPhaseTransition);
    }

    [Fact]
    public void Four_pillar_hits_beat_her_the_defeat_opens_the_end_of_the_story_and_pays_its_coins_once()
    {
        using var arena = new CastleArena();
        BossCastle boss = arena.boss;
        SaveState save = DataManager.data!;
        int coins = save.coins;
        var bands = new List<BossCastle.AttackType[]?>();
        foreach (BossPillar pillar in boss.pilarList!)
        {
            pillarHit(arena, pillar!);
            bands.Add(boss.currentAttackSequence);
        }
        Assert.Equal([BossCastle.attackSequence02, BossCastle.attackSequence03, BossCastle.attackSequence04, BossCastle.attackSequence04], bands);
        Assert.Equal(0, boss.health);
        Assert.True(arena.level.host.RunUntil(() => boss.isDefeated, 60 * 10), "the last stun never ended the fight");
        Assert.True(Player.lockGameplay);
        Assert.True(arena.level.host.RunUntil(() => arena.level.ui.isPlayingEndGame, 60 * 10), $"the end of the story never opened (window {arena.level.ui.endGameWindow is not null}, scene {Kelvaro.Game.Core.Boot.MainManager.Instance?.currentSceneName})");
        Assert.True(boss.isDone);
        Assert.Equal(coins + boss.rewardCoins, save.coins);
        Assert.True(save.hasReceivedReward(boss.rewardId));

        // A later defeat of the same save pays nothing.
        boss.grantReward();
        Assert.Equal(coins + boss.rewardCoins, save.coins);

        // The story to its end: the choice, the panels, the credits held away, the closing scene, then the village.
        HeroLevel level = arena.level;
        var story = (EndGameWindow)level.ui.endGameWindow!;
        Assert.True(readUntil(level, () => story.choicePanel!.ActiveSelf), "the choice never came");
        story.choose(true);
        for (int i = 0; i < 12 && !story.isDone; i++)
        {
            Assert.True(readUntil(level, () => story.skipWait <= 0f && !story.hideInput && !BaseBehavior.lockInterface && !story.isWriting), "the story never took a press");
            level.press(Key.Enter, 2);
            level.host.Step(1);
        }
        Assert.True(story.isDone, "the story never reached its credits");
        CreditsWindow credits = story.creditsWindow!;
        Assert.True(level.stepUntil(() => credits.isOpen && credits.isScrolling, 300), "the credits never rolled");
        level.input.Hold(Key.Enter);
        Assert.True(level.stepUntil(() => MainManager.Instance!.currentSceneName == SceneName.GameComplete, 600), "the credits never led to the closing scene");
        level.input.Release(Key.Enter);
        Assert.Contains(SceneName.A4_L4_Boss, DataManager.data!.completedLevels);
        GameComplete closing;
        Assert.True(level.stepUntil(() => level.world.FindObjectOfType<GameComplete>() is { isReady: true }, 60 * 20), "the closing scene never took a press");
        closing = level.world.FindObjectOfType<GameComplete>()!;
        closing.close();
        Assert.True(level.stepUntil(() => MainManager.Instance!.currentSceneName == SceneName.HUB && !MainManager.Instance.isLoadingAndFading, 60 * 20), "the closing scene never led back to the village");
    }
}
