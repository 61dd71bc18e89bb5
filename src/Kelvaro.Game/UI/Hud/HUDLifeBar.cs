/*
 * Turns the hero's health into heart values of 2, 1 or 0 and plays the changes as a routine.
 * setDependecy supplies the player, initializeHealthBar then chooses the shown hearts and fills
 * heartsActive, and updateHealthBar starts _updateLifeBar when the health differs from the last
 * shown value. The routine stores the new values in the hearts in one pass and animates the
 * changed ones afterwards, with isAnimating keeping a second run out. The pause screen's bar goes
 * through initializeStatusHealthBar instead, which sets its hearts directly and starts no routine.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Hud;

/// <summary>
/// The hero's hearts: both end hearts always, then as many middle hearts as the maximum health needs (100 health
/// a heart, integer division). A change of health animates the changed hearts one by one, right to left on a loss
/// and left to right on a gain, in scaled time.
/// </summary>
[ContentType("HUDLifeBar")]
public sealed class HUDLifeBar : BaseBehavior
{
    public float animationDelay = 0.3f;

    public HUDHeart? heartLeft;

    public HUDHeart? heartRight;

    public HUDHeart[] heartCenter = [];

    public List<HUDHeart> heartsActive = [];

    /// <summary>
    /// Indices into heartsActive, in rising order, of the hearts whose value changed in the current
    /// run.
    /// </summary>
    public List<int> heartsToUpdate = [];

    public HUD? hud;

    public Player? player;

    public bool hasVitalityCharm;

    public int health = 500;

    public int hearthCount = 5;

    /// <summary>
    /// Half-hearts (50 health each) still to be dealt out while _updateLifeBar walks the hearts;
    /// targetValue takes them off.
    /// </summary>
    public int heartParts;

    /// <summary>
    /// Index of the first heart that holds at most a half, or -1 when there is none.
    /// </summary>
    public int heartLastHit = -1;

    public bool isAnimating;

    public int animationsRun { get; private set; }

    public void setDependecy(HUD owner, Player? target)
    {
        hud = owner;
        player = target;
    }

    public void initializeHealthBar(bool hasNewHeart)
    {
        // The hearts start out full, whatever the hero's health is. Zero here makes the next
        // updateHealthBar see a difference for a living hero, so the real values are applied
        // without force.
        health = 0;
        heartLastHit = -1;
        hearthCount = (player?.stats?.getMaxHealth() ?? 500) / 100;
        hasVitalityCharm = DataManager.data?.hasPassive(CharmPassiveType.WielderOfVitality) ?? false;
        heartsActive.Clear();
        if (heartLeft is not null)
        {
            heartsActive.Add(heartLeft);
            heartLeft.initialize(true, hasVitalityCharm, true);
        }
        for (int i = 0; i < heartCenter.Length; i++)
        {
            // The two end hearts count towards the total. A maximum of 500 gives 5 hearts, so
            // middle hearts 0, 1 and 2 are shown; a maximum of 100 or 200 shows the ends alone.
            bool shown = i < hearthCount - 2;
            heartCenter[i].initialize(shown, hasVitalityCharm, true);
            if (shown)
            {
                heartsActive.Add(heartCenter[i]);
            }
        }
        if (heartRight is not null)
        {
            heartsActive.Add(heartRight);
            heartRight.initialize(true, hasVitalityCharm, true);
        }
        if (hasNewHeart && heartsActive.Count > 2)
        {
            // The second heart from the end is the last middle heart, which is the one a raised
            // maximum adds; the right end heart stays last.
            heartsActive[^2].setNewHeartAnimation();
        }
    }

    public void updateHealthBar(bool force)
    {
        // A call during a run is dropped, not queued. The health field keeps the value the run has
        // read, so a later call still finds the difference and plays it.
        if (player is null || isAnimating || (health == player.health && !force))
        {
            return;
        }
        isAnimating = true;
        startRoutine(_updateLifeBar(false), RoutineSegment.Update);
    }

    public void updateVitalityCharm()
    {
        bool on = DataManager.data?.hasPassive(CharmPassiveType.WielderOfVitality) ?? false;
        if (on == hasVitalityCharm)
        {
            return;
        }
        hasVitalityCharm = on;
        foreach (HUDHeart h in heartsActive)
        {
            h.setVitalityCharmState(on);
        }
        // The health has not changed, so only a forced run gets past the check. That run clears
        // the last-hit mark on the hearts and sets it again if the charm is on.
        updateHealthBar(true);
    }

    /// <summary>The pause status tab's bar: every slot shown, those beyond the hero's maximum as inactive, at once.</summary>
    public void initializeStatusHealthBar(PlayerStats playerStats)
    {
        int max = playerStats.getMaxHealth() / 100;
        int shownHealth = PlayerSpawner.Instance?.player?.health ?? playerStats.getMaxHealth();
        heartsActive.Clear();
        if (heartLeft is not null)
        {
            heartsActive.Add(heartLeft);
        }
        heartsActive.AddRange(heartCenter);
        if (heartRight is not null)
        {
            heartsActive.Add(heartRight);
        }
        int parts = shownHealth / 50;
        for (int i = 0; i < heartsActive.Count; i++)
        {
            heartsActive[i].initialize(true, hasVitalityCharm, i < max);
            // initialize has just set the value to 2, so the real value must be written after it
            // and before updateStateAnimator draws it.
            heartsActive[i].healthValue = targetValue(ref parts);
            heartsActive[i].updateStateAnimator(false);
        }
    }

    /// <summary>The value of the next heart from the half-hearts left: 2, 1 or 0, taking them off.</summary>
    public static int targetValue(ref int parts)
    {
        // Seven half-hearts over five hearts give 2, 2, 2, 1, 0, with parts going 5, 3, 1, -1, 0.
        // The -1 left by a half heart counts as nothing left on the next call.
        if (parts == 1)
        {
            parts = -1;
            return 1;
        }
        if (parts <= 0)
        {
            parts = 0;
            return 0;
        }
        parts -= 2;
        return 2;
    }

    public IEnumerator _updateLifeBar(bool lostHealth)
    {
        isAnimating = true;
        animationsRun++;
        int now = player?.health ?? 0;
        // Compared before health is overwritten: the direction of the whole run comes from the
        // previously shown health.
        bool lost = now < health;
        health = now;
        heartParts = health / 50;
        heartLastHit = -1;
        heartsToUpdate.Clear();
        for (int i = 0; i < heartsActive.Count; i++)
        {
            // Tested before targetValue takes this heart's share. At 350 health the parts read 7,
            // 5, 3, 1, so index 3, the half heart, is kept; at 400 it is index 4, the first empty
            // one; five full hearts leave -1.
            if (heartLastHit == -1 && heartParts <= 1)
            {
                heartLastHit = i;
            }
            heartsActive[i].setRestoring(false);
            int target = targetValue(ref heartParts);
            if (heartsActive[i].updateState(target))
            {
                heartsToUpdate.Add(i);
            }
        }
        yield return null;
        for (int k = 0; k < heartsToUpdate.Count; k++)
        {
            // Going from 500 to 350 changes hearts 3 and 4: a loss plays 4 and then 3, while a
            // gain over the same hearts plays 3 and then 4.
            int index = lost ? heartsToUpdate[heartsToUpdate.Count - 1 - k] : heartsToUpdate[k];
            heartsActive[index].updateStateAnimator(lost);
            yield return Wait.Seconds(animationDelay);
        }
        // The charm is read here, after the waits, so a change during the run still counts.
        if (hasVitalityCharm && heartLastHit >= 0 && heartLastHit < heartsActive.Count)
        {
            heartsActive[heartLastHit].setRestoring(true);
            heartLastHit = -1;
        }
        yield return null;
        isAnimating = false;
    }

    /// <summary>A row of hearts at the top left of the HUD: two ends and enough middle hearts for the largest health.</summary>
    public static HUDLifeBar build(RectTransform parent, int centreHearts = 10)
    {
        RectTransform row = UIKit.place(UIKit.rect(parent, "LifeBar"), new Vector2(0f, 1f), new Vector2(28f, -24f), new Vector2(600, 48));
        HUDLifeBar bar = row.SceneObject.AddComponent<HUDLifeBar>();
        bar.heartLeft = heart(row, "HeartLeft", 0, bar);
        var centre = new HUDHeart[centreHearts];
        for (int i = 0; i < centreHearts; i++)
        {
            centre[i] = heart(row, "Heart" + (i + 1), i + 1, bar);
        }
        bar.heartCenter = centre;
        bar.heartRight = heart(row, "HeartRight", centreHearts + 1, bar);
        return bar;
    }

    /// <summary>Lays the shown hearts out from the left, 46 units apart (the right end heart follows the last middle one).</summary>
    public void layout()
    {
        // build spaces out all the slots, hidden ones included; this closes the gap before the
        // right end heart. It goes by position in heartsActive, so that list must be filled first.
        for (int i = 0; i < heartsActive.Count; i++)
        {
            heartsActive[i].rectTransform!.AnchoredPosition = new Vector2(i * 46f, 0f);
        }
    }

    private static HUDHeart heart(RectTransform row, string name, int index, HUDLifeBar bar)
    {
        RectTransform slot = UIKit.place(UIKit.rect(row, name), new Vector2(0f, 0.5f), new Vector2(index * 46f, 0f), new Vector2(44, 44), new Vector2(0f, 0.5f));
        Image shadow = UIKit.image(slot, "Shadow", UIKit.heartSprite, new Engine.Mathematics.Color(0f, 0f, 0f, 0.45f));
        UIKit.place(shadow.RectTransform, new Vector2(0.5f), new Vector2(2f, -3f), new Vector2(44, 44));
        Image back = UIKit.image(slot, "Back", UIKit.heartSprite, new Engine.Mathematics.Color(0.16f, 0.08f, 0.1f, 0.85f));
        UIKit.fill(back.RectTransform);
        Image fill = UIKit.image(slot, "Fill", UIKit.heartSprite, UIKit.harm);
        UIKit.fill(fill.RectTransform, 4f);
        // A horizontal fill lets HUDHeart draw a half heart by setting the fill amount to 0.5.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        HUDHeart h = slot.SceneObject.AddComponent<HUDHeart>();
        h.heartImage = back;
        h.heartFill = fill;
        h.heartShadow = shadow.SceneObject;
        h.hudLifeBar = bar;
        return h;
    }
}
