/*
 * Shows the equipped charms as a row of four round slots and runs the dials over them. Slot
 * contents change only when updateCharmBar is called, which reads the save and sets each slot's
 * frame, empty ring and icon. The dials are refreshed in managedLateUpdate from running timers,
 * for slots that are visible. The owner must call setDependency before updateCharmBar, because the
 * active charm shown depends on the hero's restriction. The static build and slot methods create
 * the objects and hand back the references that these updates switch on and off.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Hud;

/// <summary>
/// The equipped trail, active charm and two passive charms under the hearts, each slot shown once the save owns a
/// charm of its kind (the second passive slot only while a charm sits in it), with the passive cooldown dials.
/// </summary>
[ContentType("HUDCharmBar")]
public sealed class HUDCharmBar : BaseBehavior, IUpdatable
{
    public SceneObject? charmTrailParent;
    public SceneObject? charmTrailEmpty;
    public Image? charmTrailIcon;

    public SceneObject? charmSkillParent;
    public SceneObject? charmSkillEmpty;
    /// <summary>
    /// Holds the icon and is the opposite of charmSkillEmpty: once the slot is owned, exactly one
    /// of the two is switched on.
    /// </summary>
    public SceneObject? charmSkillContent;
    public Image? charmSkillIcon;
    public Image? charmSkillDuration;
    public Image? charmSkillCooldown;

    /// <summary>
    /// These five arrays run in parallel: index 0 is the first passive slot and index 1 the second,
    /// matching the order of the save's equipped list.
    /// </summary>
    public SceneObject?[] charmPassivePrimaryParent = new SceneObject?[2];
    public SceneObject?[] charmPassivePrimaryEmpty = new SceneObject?[2];
    public SceneObject?[] charmPassivePrimaryContent = new SceneObject?[2];
    public Image?[] charmPassivePrimaryIcon = new Image?[2];
    public Image?[] charmPassivePrimaryCooldown = new Image?[2];

    public HUD? hud;

    public Player? player;

    public void setDependency(HUD owner, Player? target)
    {
        // Only stores the references; the slots keep their old look until the next updateCharmBar.
        hud = owner;
        player = target;
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    public void updateCharmBar()
    {
        initializeTrailCharms();
        initializeSkillCharms();
        initializePassiveCharmsPrimary(0);
        initializePassiveCharmsPrimary(1);
    }

    public void initializeTrailCharms()
    {
        SaveState? save = DataManager.data;
        // A missing save counts as owning nothing, so the slot is hidden and its children are left
        // as they were.
        bool owned = (save?.trailList.Count ?? 0) > 0;
        charmTrailParent?.SetActiveCustom(owned);
        if (!owned || save is null)
        {
            return;
        }
        bool none = save.equippedTrail == CharmTrailType.None;
        charmTrailEmpty?.SetActiveCustom(none);
        charmTrailIcon?.SceneObject.SetActiveCustom(!none);
        // With no trail equipped the icon is already hidden, so the null picture only resets it to
        // the plain gold fallback.
        showIcon(charmTrailIcon, none ? null : UIPictures.load(UIPictures.trail), UIKit.gold);
    }

    /// <summary>The active charm the hero uses now: a challenge's forced one while it holds, else the equipped one.</summary>
    public static CharmActiveType shownActiveCharm(Player? player)
        => player is not null && player.hasCharmRestriction ? QuestManager.forcedActiveCharm : DataManager.data?.equippedCharmActiveType ?? CharmActiveType.None;

    private static CharmManager? charms => DataManager.Instance?.charmManager;

    private static void showIcon(Image? icon, Sprite? picture, Engine.Mathematics.Color fallback)
    {
        if (icon is not null)
        {
            UIKit.setPicture(icon, picture, fallback);
        }
    }

    public void initializeSkillCharms()
    {
        SaveState? save = DataManager.data;
        CharmActiveType type = shownActiveCharm(player);
        bool owned = (save?.charmActiveList.Count ?? 0) > 0;
        // The owned list decides whether the slot is visible, while the charm type decides only
        // what appears inside it. A charm forced by a challenge changes the content, not the
        // visibility.
        charmSkillParent?.SetActiveCustom(owned);
        if (!owned)
        {
            return;
        }
        charmSkillEmpty?.SetActiveCustom(type == CharmActiveType.None);
        charmSkillContent?.SetActiveCustom(type != CharmActiveType.None);
        showIcon(charmSkillIcon, UIPictures.charm(charms?.getCharm(type)), UIKit.push);
    }

    public void initializePassiveCharmsPrimary(int index)
    {
        SaveState? save = DataManager.data;
        int owned = save?.charmPassiveList.Count ?? 0;
        // An empty list stands in for a missing save, so the index test below reads it as nothing
        // equipped.
        List<CharmPassiveType> equippedList = save?.equippedCharmPassiveList ?? [];
        // The list may be shorter than the number of slots, so the length is tested before the
        // entry is read; a missing entry and None both count as empty.
        bool equipped = index < equippedList.Count && equippedList[index] != CharmPassiveType.None;
        // The first slot shows as soon as one passive charm is owned, the second only when filled.
        // With three owned and only the first equipped, slot 0 shows its icon and slot 1 is
        // hidden; with None first and a charm second, slot 0 shows the empty ring and slot 1 the
        // icon.
        bool shown = (index == 0 && owned > 0) || (index == 1 && equipped);
        charmPassivePrimaryParent[index]?.SetActiveCustom(shown);
        // A slot beyond the number of owned charms keeps its content untouched: with one charm
        // owned, index 1 stops here.
        if (index >= owned)
        {
            return;
        }
        charmPassivePrimaryEmpty[index]?.SetActiveCustom(!equipped);
        charmPassivePrimaryContent[index]?.SetActiveCustom(equipped);
        if (equipped)
        {
            showIcon(charmPassivePrimaryIcon[index], UIPictures.charm(charms?.getCharm(equippedList[index])), UIKit.cut);
        }
    }

    /// <summary>The passive cooldown dials follow the spawner's timers (filled by the share of the cooldown left).</summary>
    public void managedLateUpdate()
    {
        if (player is null || PlayerSpawner.Instance is not { } spawner)
        {
            return;
        }
        // The active charm has two dials, duration and cooldown, so its timers go through
        // SkillTimers and not through dial; this runs only while the slot visibly holds a charm.
        if (charmSkillContent is { ActiveInHierarchy: true })
        {
            SkillTimers.of(player).apply(charmSkillDuration, charmSkillCooldown);
        }
        dial(0, spawner.primaryPassiveTimer, spawner.primaryPassiveCooldown);
        dial(1, spawner.secondaryPassiveTimer, spawner.secondaryPassiveCooldown);
    }

    private void dial(int index, float timer, float cooldown)
    {
        // A hidden slot is skipped, so its dial keeps its last state until the slot is visible
        // again.
        if (charmPassivePrimaryParent[index] is not { ActiveInHierarchy: true } || charmPassivePrimaryCooldown[index] is not { } image)
        {
            return;
        }
        bool on = timer > 0f;
        image.SceneObject.SetActiveCustom(on);
        if (on)
        {
            // The share of the cooldown still left: 3 s of 12 s fills 0.25, and the dial empties
            // as the timer falls. A timer longer than the cooldown is capped at 1, and a cooldown
            // of zero gives 0 without dividing.
            float fill = cooldown > 0f ? Math.Clamp(timer / cooldown, 0f, 1f) : 0f;
            // Skips the write when the fill has not changed, for example while time is stopped.
            if (image.FillAmount != fill)
            {
                image.FillAmount = fill;
            }
        }
    }

    public static HUDCharmBar build(RectTransform parent)
    {
        // The trail slot's content and cooldown results are discarded: a trail is shown or hidden
        // through its icon, and its cooldown image stays inactive as built.
        RectTransform row = UIKit.place(UIKit.rect(parent, "CharmBar"), new Vector2(0f, 1f), new Vector2(30f, -80f), new Vector2(240, 48));
        HUDCharmBar bar = row.SceneObject.AddComponent<HUDCharmBar>();
        (bar.charmTrailParent, bar.charmTrailEmpty, _, bar.charmTrailIcon, _) = slot(row, "Trail", 0, UIKit.gold);
        (bar.charmSkillParent, bar.charmSkillEmpty, bar.charmSkillContent, bar.charmSkillIcon, bar.charmSkillCooldown) = slot(row, "Skill", 1, UIKit.push);
        // Only the active charm gets this second dial. It is added to the slot's frame after the
        // cooldown and shares its 3 unit inset, so the two cover the same circle.
        Image duration = UIKit.image(bar.charmSkillParent.RectTransform!, "Duration", UIKit.circleSprite, new Engine.Mathematics.Color(UIKit.gold.R, UIKit.gold.G, UIKit.gold.B, 0.45f));
        UIKit.fill(duration.RectTransform, 3f);
        duration.Type = ImageType.Filled;
        duration.FillMethod = FillMethod.Radial360;
        duration.FillOrigin = 2;
        duration.SceneObject.SetActive(false);
        bar.charmSkillDuration = duration;
        // The passive slots take columns 2 and 3, after the trail and the active charm, and their
        // names count from 1.
        for (int i = 0; i < 2; i++)
        {
            (bar.charmPassivePrimaryParent[i], bar.charmPassivePrimaryEmpty[i], bar.charmPassivePrimaryContent[i], bar.charmPassivePrimaryIcon[i], bar.charmPassivePrimaryCooldown[i]) = slot(row, "Passive" + (i + 1), 2 + i, UIKit.cut);
        }
        return bar;
    }

    private static (SceneObject Parent, SceneObject Empty, SceneObject Content, Image Icon, Image Cooldown) slot(RectTransform row, string name, int index, Engine.Mathematics.Color color)
    {
        Image frame = UIKit.image(row, name, UIKit.circleSprite, new Engine.Mathematics.Color(0.08f, 0.1f, 0.18f, 0.8f));
        // Slots are 44 wide and placed 52 apart, leaving a gap of 8. The last, index 3, starts at
        // 156 and ends at 200, inside the row's 240.
        UIKit.place(frame.RectTransform, new Vector2(0f, 0.5f), new Vector2(index * 52f, 0f), new Vector2(44, 44), new Vector2(0f, 0.5f));
        Image ring = UIKit.image(frame.RectTransform, "Ring", UIKit.ringSprite, color);
        UIKit.fill(ring.RectTransform);
        Image empty = UIKit.image(frame.RectTransform, "Empty", UIKit.ringSprite, new Engine.Mathematics.Color(1f, 1f, 1f, 0.25f));
        UIKit.fill(empty.RectTransform, 12f);
        RectTransform content = UIKit.fill(UIKit.rect(frame.RectTransform, "Content"));
        Image icon = UIKit.image(content, "Icon", UIKit.circleSprite, color);
        UIKit.fill(icon.RectTransform, 4f);
        // A child of the frame and not of the content, so switching the content does not touch it;
        // it starts inactive and appears once a timer runs.
        Image cooldown = UIKit.image(frame.RectTransform, "Cooldown", UIKit.circleSprite, new Engine.Mathematics.Color(0f, 0f, 0f, 0.55f));
        UIKit.fill(cooldown.RectTransform, 3f);
        cooldown.Type = ImageType.Filled;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillOrigin = 2;
        cooldown.SceneObject.SetActive(false);
        return (frame.SceneObject, empty.SceneObject, content.SceneObject, icon, cooldown);
    }
}
