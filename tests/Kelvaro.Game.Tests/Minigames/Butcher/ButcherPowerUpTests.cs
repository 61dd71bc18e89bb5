/*
 * Drives the butcher's power-up manager inside a playing ButcherArena and checks what reaches the
 * run, the HUD and the scene. Good and bad effects come from two separate bags that are refilled
 * and drawn down, and a draw depends on what is already running. The tests therefore call reset
 * before a scenario that needs a fresh bag or no active effect. The later tests follow a power-up
 * to the player by its two routes: an item lying in the field, or a direct grant when the request
 * is completed.
 */
using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Butcher;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Minigames.Butcher;

/// <summary>The butcher's good and bad effects on its scene: the bags, what runs, the item and the power-up requests.</summary>
public sealed class ButcherPowerUpTests
{
    /// <summary>
    /// Kills through the normal damage path with far more damage than needed, then steps one frame
    /// so that the consequences of the death are in place when the caller looks.
    /// </summary>
    private static void killSheep(ButcherArena a, EnemyBase sheep)
    {
        sheep.takeDamage(a.level.hero.SceneObject, typeof(Sword), sheep.transform.Position, Vector3.UnitX, 9999, DamageEffect.Sword, out _);
        a.step();
    }

    [Theory]
    // the fewest stones (and sheep) for their clearers, with 2 of each on the field: whether the clearers are offered
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void The_good_bag_offers_the_freeze_and_the_speed_once_a_refill_and_the_clearers_only_on_a_crowded_field(int fewest, bool offered)
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        ButcherPowerUpManager p = a.butcher.powerUpManager!;
        Assert.Equal(2, a.butcher.stonesManager!.stoneAmounts);
        Assert.Equal(2, a.butcher.sheepsManager!.sheepGameObjects.Count);
        // The threshold is inclusive: with 2 stones and 2 sheep on the field, a minimum of 2
        // offers the clearers and a minimum of 3 does not.
        a.run.data.minimumStoneAmountToSortPowerUp = fewest;
        a.run.data.minimumSheepAmountToSortPowerUp = fewest;
        ButcherPowerUpData? first = p.GetRandomPowerUp();
        // The first draw refills the bag and takes one entry out, so that entry is put back in
        // front to compare the whole refill.
        List<ButcherPowerUpData?> drawn = [.. p.positivePowerUpsToSort.Prepend(first)];
        List<ButcherPowerUpData?> expected = [p.powerUpFreezeRequestTimeData, p.powerUpSpeedUpData];
        if (offered)
        {
            expected.AddRange([p.powerUpDestroyStonesData, p.powerUpRemoveSheepsData]);
        }
        // Both sides are sorted because the order of the bag is random; only its contents are
        // fixed.
        Assert.Equal(expected.OrderBy(x => x!.ToString()), drawn.OrderBy(x => x!.ToString()));
    }

    [Fact]
    public void A_sheep_killed_while_a_power_down_or_a_power_up_runs_costs_time_and_a_refill_of_the_bad_bag_holds_each_once()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        ButcherPowerUpManager p = a.butcher.powerUpManager!;
        ButcherPowerUpData?[] curses = [p.powerUpChangeVegetablesPlaceData, p.powerUpPaintVegetablesData, p.powerUpRemoveTimeData];
        p.reset();
        ButcherPowerUpData? firstCurse = p.ExecuteRandomNegativePowerUp(Vector3.Zero);
        Assert.Equal(curses.OrderBy(x => x!.ToString()), p.negativePowerUpsToSort.Prepend(firstCurse).OrderBy(x => x!.ToString()));

        // A reshuffle or a darkening running: the next sheep costs time instead of a draw.
        while (ReferenceEquals(firstCurse, p.powerUpRemoveTimeData))
        {
            // Draws again from a fresh bag until the curse is one that keeps running, since the
            // checks below need an active one.
            p.reset();
            firstCurse = p.ExecuteRandomNegativePowerUp(Vector3.Zero);
        }
        Assert.True(p.hasNegativePowerUpActive);
        int left = p.negativePowerUpsToSort.Count;
        float before = a.run.globalTime;
        Assert.Same(p.powerUpRemoveTimeData, p.ExecuteRandomNegativePowerUp(Vector3.Zero));
        // The forced time loss does not come out of the bag, so the count of waiting curses stays
        // the same.
        Assert.Equal(left, p.negativePowerUpsToSort.Count);
        a.step(2);
        // Five seconds are lost; the tolerance leaves room for one quarter-second tick of the
        // clock during the two frames.
        Assert.Equal(before - 5f, a.run.globalTime, 0.3f);

        // A good power-up running: a dead sheep also only costs time, never a reshuffle.
        p.reset();
        p.startPowerUp(p.powerUpSpeedUpData!);
        Assert.Same(p.powerUpSpeedUpData, p.GetActivePowerUp(typeof(ButcherPowerUp_PlayerSpeedUpData)));
        // The lookup matches the exact type: asking for the base type finds nothing although a
        // derived power-up is running.
        Assert.Null(p.GetActivePowerUp(typeof(ButcherPowerUpData)));
        killSheep(a, a.butcher.sheepsManager!.sheepGameObjects[0]);
        Assert.IsType<ButcherPowerUp_RemoveTimeData>(a.hud.shownCurse);
    }

    [Fact]
    public void The_banner_names_the_latest_curse_but_the_time_loss_and_closes_when_none_runs()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        ButcherPowerUpManager p = a.butcher.powerUpManager!;
        a.hud.ShowPowerDownFeedback(p.powerUpPaintVegetablesData!);
        a.hud.ShowPowerDownFeedback(p.powerUpRemoveTimeData!);
        // The time loss came later but does not take the banner from the curse already shown.
        Assert.Same(p.powerUpPaintVegetablesData, a.hud.shownCurse);
        a.hud.ShowPowerDownFeedback(p.powerUpChangeVegetablesPlaceData!);
        Assert.Same(p.powerUpChangeVegetablesPlaceData, a.hud.shownCurse);
        Assert.Equal("Mixed-up Field!", a.hud.powerDownScreenFeedback!.curseText!.Text);
        // Waits the paint curse's duration at 60 frames a second, plus ten frames to spare.
        a.step((int)(p.powerUpPaintVegetablesData!.duration * 60) + 10);
        Assert.False(a.hud.isPowerDownFeedbackActive);
        Assert.False(a.hud.powerDownScreenFeedback.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_item_of_a_power_up_request_grants_a_power_up_when_cut_or_left_lying()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        ButcherPowerUpManager p = a.butcher.powerUpManager!;
        p.hasPowerUpActiveOrBeingActivated = true;
        p.SpawnPowerUpOnHud(a.level.hero.transform.Position + new Vector3(0f, 4f, 0f), null);
        ButcherPowerUpItem item = p.powerUpSpawnedItem!;
        Assert.NotNull(item);
        a.step(60 * 3);
        Assert.Equal(p.nearestLanding()!.Value, item.transform.Position);
        item.takeDamage(a.level.hero.SceneObject, typeof(Sword), item.transform.Position, Vector3.UnitX, 9999, DamageEffect.Sword, out _);
        // The grant comes with a delay after the cut: nothing is on the HUD after 12 frames, and
        // the power-up is there by frame 22.
        a.step(12);
        Assert.Null(MiniGameUI.Instance!.powerUpHUD!.powerUpData);
        a.step(10);
        Assert.NotNull(MiniGameUI.Instance.powerUpHUD.powerUpData);
        Assert.Null(p.powerUpSpawnedItem);

        // Left lying until its timer runs out, it grants one all the same.
        p.reset();
        p.powerUpDespawnTimer = 1f;
        p.SpawnPowerUpOnHud(a.level.hero.transform.Position, null);
        // Keeps its own reference, because the manager's field turns null once the item has
        // granted its power-up.
        ButcherPowerUpItem lying = p.powerUpSpawnedItem!;
        Assert.True(a.until(() => p.powerUpSpawnedItem is null, 120), "the lying item never granted its power-up");
        Assert.False(lying.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_request_granting_its_power_up_on_completion_releases_no_item_as_well()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        a.run.data.executePowerUpOnRequestComplete = true;
        // Minus one makes every request due for a power-up, so the next one opened is sure to
        // carry it.
        a.run.data.requestsBetweenPowerUps = -1;
        a.run.requests.Clear();
        ButcherRequest carrier = a.run.openRequest();
        Assert.NotNull(carrier.data.powerUp);
        Assert.NotEqual(typeof(ButcherPowerUpData), carrier.data.powerUp!.GetType());
        a.completeFirstRequest();
        Assert.Same(carrier.data.powerUp, MiniGameUI.Instance!.powerUpHUD!.powerUpData);
        // Waits the same three seconds that let a released item land in the test above, so a late
        // one would be noticed.
        a.step(60 * 3);
        Assert.Null(a.butcher.powerUpManager!.powerUpSpawnedItem);
        Assert.Equal(0, a.level.world.FindObjectsOfType<ButcherPowerUpItem>().Count(i => i.SceneObject.ActiveInHierarchy));
    }
}
