/*
 * Checks which passive charms count for the hero in a given scene and quest, how a restriction
 * stops the phoenix revival, and how the energy boost shortens the phoenix cooldown. Each test
 * builds its own HeroLevel, writes a loadout into the shared DataManager.data through equip, then
 * changes the scene or strikes the hero and reads the outcome. The passives are computed at
 * refresh time, so the order of equipping, changing scene and calling refreshPassives decides what
 * a test sees.
 */
using System.Numerics;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Tests.Players;

public sealed class CharmRestrictionTests
{
    /// <summary>A side quest: a quest that is not a challenge.</summary>
    private sealed class SideQuest : QuestData
    {
    }

    /// <summary>
    /// Replaces the whole passive loadout. None is kept in the list as an empty slot but is never
    /// unlocked. It dereferences DataManager.data unchecked, so each test creates its HeroLevel
    /// first.
    /// </summary>
    private static void equip(params CharmPassiveType[] slots)
    {
        SaveState save = DataManager.data!;
        foreach (CharmPassiveType type in slots.Where(t => t != CharmPassiveType.None))
        {
            save.unlockCharm(type);
        }
        save.equippedCharmPassiveList.Clear();
        save.equippedCharmPassiveList.AddRange(slots);
        save.refreshPassives();
    }

    public static TheoryData<SceneName, string, bool> Situations => new()
    {
        // scene, quest running, restricted
        { SceneName.A1_L1, "none", false },
        { SceneName.HUB, "none", false },
        { SceneName.MG01_Butcher, "none", true },
        { SceneName.MG02_Bobby, "none", true },
        { SceneName.MG03_Gardener, "none", false },
        { SceneName.MG04_Archer, "none", true },
        { SceneName.Challenges_A1, "challenge", true },
        { SceneName.A1_L1, "side quest", false },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void Minigames_with_their_own_charms_and_challenges_restrict_the_charms(SceneName scene, string quest, bool restricted)
    {
        using var level = new HeroLevel();
        QuestManager quests = level.world.CreateObject("QuestManager").AddComponent<QuestManager>();
        try
        {
            quests.activeQuest = quest switch
            {
                "challenge" => new QuestChallengeData { _charmPassiveToUseInQuest = CharmPassiveType.Mirror },
                "side quest" => new SideQuest(),
                _ => null,
            };
            // The forced charm is static state set by hand next to the quest's own field; it is
            // why Mirror is expected in the challenge row and in no other.
            QuestManager.forcedPassiveCharm = quest == "challenge" ? CharmPassiveType.Mirror : CharmPassiveType.None;
            equip(CharmPassiveType.PhoenixBlessing, CharmPassiveType.Challenger);
            MainManager.Instance!.currentSceneName = scene;
            // equip has already refreshed, but before the scene was set. Without this second
            // refresh the minigame rows would still hold the charms computed for the earlier
            // scene.
            DataManager.data!.refreshPassives();

            Assert.Equal(restricted, level.hero.hasCharmRestriction);
            SaveState save = DataManager.data;
            Assert.Equal(!restricted, save.hasPassive(CharmPassiveType.PhoenixBlessing));
            Assert.Equal(!restricted, save.hasPassive(CharmPassiveType.Challenger));
            Assert.Equal(quest == "challenge", save.hasPassive(CharmPassiveType.Mirror));
            Assert.Equal(!restricted, save.getEquippedCharmData<CharmPassive_Challenger>(CharmPassiveType.Challenger) is not null);
        }
        finally
        {
            // The forced charm is static and outlives the level, so it is cleared even when an
            // assertion throws; otherwise Mirror would leak into the next row.
            QuestManager.clearForcedCharms();
        }
    }

    [Fact]
    public void Under_a_restriction_the_phoenix_never_revives_even_with_its_timer_at_zero()
    {
        using var level = new HeroLevel();
        equip(CharmPassiveType.PhoenixBlessing, CharmPassiveType.None);
        MainManager.Instance!.currentSceneName = SceneName.MG01_Butcher;
        // The passives computed before the scene changed still hold the Phoenix: the death rule checks the restriction itself.
        Player hero = level.hero;
        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 10_000, DamageEffect.Spike, out _);
        Assert.False(hero.isAlive);
        // A zero timer shows the phoenix was not spent: a real revival starts its cooldown at
        // once, as the next test shows.
        Assert.Equal(0f, level.spawner!.primaryPassiveTimer);
        Assert.True(hero.animator!.isDead);
    }

    [Theory]
    [InlineData(false, 300f)]
    [InlineData(true, 225f)]
    public void The_phoenix_cooldown_is_shortened_by_the_energy_boost(bool energyBoost, float cooldown)
    {
        using var level = new HeroLevel();
        equip(CharmPassiveType.PhoenixBlessing, energyBoost ? CharmPassiveType.EnergyBoost : CharmPassiveType.None);
        Assert.Equal(energyBoost ? 0.75f : 1f, Player.energyBoostFactor);
        level.hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 10_000, DamageEffect.Spike, out _);
        // The base of 300 times the factor 0.75 gives 225. No frame runs after the hit, so the
        // timer still equals the full cooldown.
        Assert.Equal(cooldown, level.spawner!.primaryPassiveCooldown, 3);
        Assert.Equal(cooldown, level.spawner.primaryPassiveTimer, 3);
    }
}
