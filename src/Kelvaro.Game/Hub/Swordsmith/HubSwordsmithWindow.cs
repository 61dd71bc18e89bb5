/*
 * Runs the swordsmith window of the hub, from building its controls in code to spending coins on a
 * charm level. build creates the tiles and panel once and leaves the window inactive; _openWindow
 * then sorts the catalogue, fills the tiles and selects one. Tiles report selection to
 * itemSelected, which redraws the panel, and a press by keys or pad goes through itemButtonSelect
 * to the upgrade button, whose click starts _upgradeCharm. Tiles and entries are matched by
 * position, so selecteItem indexes both charmGridItems and currentCharmData. The isAnimating flag
 * keeps upgrades from starting while the window opens or another upgrade runs.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Swordsmith;

/// <summary>
/// The swordsmith's forge: the charms the player owns, upgraded for coins. Level 1 goes to 2 freely; 2 goes to 3 only
/// once the charm's final condition holds; 3 is the top. Owned charms come first in the grid, the others show their
/// empty place.
/// </summary>
[ContentType("HubSwordsmithWindow")]
public sealed class HubSwordsmithWindow : Windows.HubCharacterWindow
{
    /// <summary>
    /// Trigger name sent to selectAnimator once an upgrade has been paid for.
    /// </summary>
    public const string hit = "hit";

    /// <summary>
    /// Entries in catalogue order. Null entries are tolerated here and skipped by the readers, so a
    /// position in this array need not match a tile's index.
    /// </summary>
    public CharmUpgradeData[] charmData = [];

    public RectTransform? gridCharmItems;

    /// <summary>
    /// Tile i shows currentCharmData[i]; code that reorders one must refresh the other through
    /// updateCharmGridItems.
    /// </summary>
    public HubCharmItem[] charmGridItems = [];

    public List<CharmUpgradeData> currentCharmData = [];

    public Animator? selectAnimator;

    /// <summary>
    /// The whole detail panel, so hiding it for a charm that is not owned also hides the upgrade
    /// button inside it.
    /// </summary>
    public SceneObject? frameSelected;

    public Image? charmImage;

    public UIText? charmCurrentLevelText;

    public UIText? charmUpgradeLevelText;

    public UIText? charmTitleText;

    public UIText? charmUpgradeDescriptionText;

    public Button? charmUpgradeButton;

    /// <summary>The line under the upgrade button that says why an upgrade was refused.</summary>
    public HubRefusalLine? refusalLine;

    public UIText? charmUpgradePriceText;

    public SceneObject? priceBadge;

    public ParticleSystem? buyParticles;

    /// <summary>
    /// Checks both collections because their lengths can differ: an empty catalogue still gets one
    /// tile but has no entry behind it.
    /// </summary>
    private bool validTile(int i) => i >= 0 && i < charmGridItems.Length && i < currentCharmData.Count;

    /// <summary>The swordsmith's alert: one for each owned charm, one more for each whose last upgrade has opened.</summary>
    public int getAvailableCharmUpgradesCount()
    {
        int count = 0;
        foreach (CharmUpgradeData entry in charmData)
        {
            if (entry is null)
            {
                continue;
            }
            if (entry.isCharmUnlocked())
            {
                count++;
            }
            // Adds to the ownership count rather than replacing it: an owned charm at level 1
            // counts once, and one at level 2 whose condition holds counts twice. An entry without
            // a final condition never adds the second.
            if (entry.finalUpgradeCondition is { } final && entry.charmLevel() > 1 && final.validate())
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>The upgrade entries, owned charms first; each group keeps the catalogue order.</summary>
    public void updateCurrentCharmDataList()
    {
        currentCharmData.Clear();
        // OrderBy is a stable sort, which is what keeps catalogue order inside each group. With
        // entries A, B, C, D where only B and D are owned, the list becomes B, D, A, C.
        currentCharmData.AddRange(charmData.Where(c => c is not null).OrderBy(c => c.isCharmUnlocked() ? 0 : 1));
    }

    public void updateCharmGridItems()
    {
        // Stops at the shorter of the two collections, so a surplus tile is left as it was and a
        // surplus entry gets no tile. The position passed on is the one the tile later hands back
        // to itemSelected.
        for (int i = 0; i < currentCharmData.Count && i < charmGridItems.Length; i++)
        {
            charmGridItems[i].initializeItem(this, currentCharmData[i], i);
        }
    }

    protected override IEnumerator _openWindow()
    {
        // Held until the release at the end of this routine, so the two calls must stay paired on
        // every path through it.
        holdInterface(this);
        isAnimating = true;
        selecteItem = 0;
        // Searches the grid only when no tiles were assigned; a window made by build already has
        // them.
        if (gridCharmItems is not null && charmGridItems.Length == 0)
        {
            charmGridItems = [.. gridCharmItems.SceneObject.GetComponentsInChildren<HubCharmItem>(true)];
        }
        updateCurrentCharmDataList();
        updateCharmGridItems();
        AudioManager.Instance?.playWindowOpen();
        // Must come before the first selection, because a tile selects its button only while that
        // button is active in the hierarchy.
        SceneObject.SetActiveCustom(true);
        virtualCamera?.SetActiveCustom(true);
        if (animator is { IsInitialized: true } a)
        {
            a.Update(0f);
        }
        yield return null;
        setCategoryBackground();
        setFirstSelectedButton();
        yield return Wait.UnscaledSeconds(0.5);
        releaseInterface(this);
        isAnimating = false;
    }

    /// <summary>Closes at once: the window and its camera off (the closing animation ends here).</summary>
    public override void closeWindow()
    {
        SceneObject.SetActiveCustom(false);
        virtualCamera?.SetActiveCustom(false);
    }

    protected override void setFirstSelectedButton()
    {
        if (charmGridItems.Length == 0)
        {
            return;
        }
        // A stale position falls back to the first tile, which holds an owned charm whenever the
        // player has one.
        if (!validTile(selecteItem))
        {
            selecteItem = 0;
        }
        HubCharmItem tile = charmGridItems[selecteItem];
        tile.setFirstSelected();
        setButtonNavigation(tile.button);
    }

    /// <summary>
    /// isActive tells whether the tile's frame shows, meaning the charm is owned. The position is
    /// stored even when it is false, so upgradeCharm checks ownership again.
    /// </summary>
    public void itemSelected(int index, bool isActive)
    {
        selecteItem = index;
        AudioManager.Instance?.playButtonSelect();
        frameSelected?.SetActiveCustom(isActive);
        if (!isActive || !validTile(index))
        {
            return;
        }
        CharmUpgradeData entry = currentCharmData[index];
        if (charmImage is not null)
        {
            UIKit.setPicture(charmImage, HubCharmItem.pictureOf(entry), HubCharmItem.colourOf(entry));
        }
        LocalizationManager? texts = LocalizationManager.Instance;
        texts?.setTextAndFont(entry.charmName(), charmTitleText, true);
        texts?.setTextAndFont(entry.upgradeDescription, charmUpgradeDescriptionText, false);
        // One answer drives the button, the next level and the price together. When it is false,
        // the last next-level and price texts stay unchanged but hidden.
        bool upgradable = entry.canUpgradeCharm();
        charmUpgradeButton?.SceneObject.SetActiveCustom(upgradable);
        charmUpgradeLevelText?.SceneObject.SetActiveCustom(upgradable);
        priceBadge?.SetActiveCustom(upgradable);
        int level = entry.charmLevel();
        texts?.setTextAndFontWithMask(StringHelper.charmLevelText, charmCurrentLevelText, true, level);
        if (upgradable)
        {
            texts?.setTextAndFontWithMask(StringHelper.charmLevelText, charmUpgradeLevelText, true, level + 1);
            charmUpgradePriceText.setText(NumberText.of(entry.upgradePrice()));
        }
    }

    /// <summary>Moves pad and keyboard focus to the upgrade button while it shows, its way back leading to the tile.</summary>
    public void itemButtonSelect()
    {
        // Focus stays on the tile when the button is hidden, as it is for a charm that cannot go
        // up a level.
        if (charmUpgradeButton is null || !charmUpgradeButton.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        UISelection.select(charmUpgradeButton);
        setButtonNavigation(validTile(selecteItem) ? charmGridItems[selecteItem].button : null);
    }

    public void setButtonNavigation(Selectable? target)
    {
        HubWindowFrame.wayBack(charmUpgradeButton, target);
    }

    /// <summary>
    /// The upgrade button's press. Only a charm the player owns and that may go up a level is upgraded: a press that
    /// reaches here for a charm at the top, or held back by its final condition, spends nothing.
    /// </summary>
    public void upgradeCharm()
    {
        if (isAnimating || !validTile(selecteItem))
        {
            return;
        }
        CharmUpgradeData entry = currentCharmData[selecteItem];
        if (!entry.isCharmUnlocked() || !entry.canUpgradeCharm())
        {
            return;
        }
        // Tile and entry are fixed here, so a selection change during the waits cannot redirect
        // the upgrade to another charm.
        startRoutine(_upgradeCharm(charmGridItems[selecteItem], entry), RoutineSegment.LateUpdate);
    }

    private IEnumerator _upgradeCharm(HubCharmItem tile, CharmUpgradeData entry)
    {
        isAnimating = true;
        SaveState? save = DataManager.data;
        // Read before spending, so the coin header's animation receives the balance from before
        // the purchase.
        int coins = save?.coins ?? 0;
        // Payment comes first, and a missing save takes the same refusal path as too few coins.
        // The price is also read before the level changes.
        if (save is null || !save.spendCoins(entry.upgradePrice()))
        {
            if (refusalLine is not null)
            {
                refusalLine.refuse(HubRefusalLine.notEnoughCoinsKey);
            }
            else
            {
                AudioManager.Instance?.playPurchaseNotEnoughCoins();
            }
            // Keeps isAnimating set until the routine resumes, so a repeated press in between is
            // ignored.
            yield return null;
            isAnimating = false;
            yield break;
        }
        // Reported before the level rises, so an upgrade from 1 to 2 is logged with level 1.
        AnalyticsManager.onUpgradeCharm(entry.charmName(), entry.charmLevel(), save.completedLevels.Contains(SceneName.A4_L4_Boss));
        AudioManager.Instance?.playPurchaseComplete();
        charmUpgradeButton?.SceneObject.SetActiveCustom(false);
        entry.upgradeCharm();
        // Refreshes without sorting again, so the tile keeps its entry. It must precede
        // purchaseAnimation, because initializeItem clears the tile's own isAnimating flag.
        updateCharmGridItems();
        setTrigger(selectAnimator, hit);
        tile.purchaseAnimation();
        buyParticles?.Play(true);
        if (charmImage is not null)
        {
            HubWindowFrame.punch(charmImage.SceneObject.Transform);
        }
        if (coinsHeader is not null)
        {
            // The header's call returns the seconds to wait, counted in unscaled time.
            yield return Wait.UnscaledSeconds(coinsHeader.coinPurchaseAnimation(coins));
        }
        // Reselecting redraws the panel at the new level and shows the button again if another
        // upgrade is allowed. Only then can itemButtonSelect move focus to it; otherwise focus
        // remains on the tile.
        tile.setFirstSelected();
        itemButtonSelect();
        // Counted after the upgrade, since reaching level 2 can open the final one and raise the
        // number.
        save.setAvailableCharmUpgrades(getAvailableCharmUpgradesCount());
        yield return null;
        isAnimating = false;
    }

    /// <summary>
    /// Builds the forge on the hub's window canvas: the charm grid on the left (a place for every catalogue entry) and
    /// the upgrade panel on the right.
    /// </summary>
    public static HubSwordsmithWindow build(RectTransform canvas, HubUI? hud, InputData? input, HubSwordsmithCatalogue? catalogue)
    {
        HubWindowFrame frame = HubWindowFrame.build(canvas, "SwordsmithWindow", StringHelper.swordsmithTitle, UIKit.push);
        HubSwordsmithWindow window = frame.root.SceneObject.AddComponent<HubSwordsmithWindow>();
        frame.attach(window, hud, input, eventCoins: false);
        window.charmData = catalogue?.charmData ?? [];

        const int columns = 5;
        // At least one tile is built, so an empty or missing catalogue still gives one row.
        int count = Math.Max(1, window.charmData.Length);
        // Integer division rounded up: 7 charms give (7 + 4) / 5 = 2 rows.
        int rows = (count + columns - 1) / columns;
        window.gridCharmItems = UIKit.place(UIKit.rect(frame.card, "Grid"), new Vector2(0.5f), new Vector2(-230f, 0f), new Vector2(640, 500));
        var tiles = new HubCharmItem[count];
        for (int i = 0; i < count; i++)
        {
            int column = i % columns;
            int row = i / columns;
            // Centres the grid on its parent, filling left to right from the top. The five columns
            // sit at x = -248, -124, 0, 124 and 248; two rows sit at y = 67 and -67. Steps of 124
            // and 134 leave gaps of 12 and 22 between tiles of 112.
            tiles[i] = HubCharmItem.build(window.gridCharmItems, "Charm" + i, new Vector2((column - ((columns - 1) / 2f)) * 124f, (((rows - 1) / 2f) - row) * 134f), 112f, input);
        }
        window.charmGridItems = tiles;

        Image panel = UIKit.panelImage(frame.card, "Selected", UIKit.panelLight);
        UIKit.place(panel.RectTransform, new Vector2(0.5f), new Vector2(330f, -20f), new Vector2(420, 520));
        RectTransform rt = panel.RectTransform;
        window.frameSelected = panel.SceneObject;
        window.charmImage = HubWindowFrame.detailPicture(rt, "Charm", UIKit.push, 140f);
        window.charmTitleText = UIKit.text(rt, "Title", 32f);
        window.charmTitleText.Color = UIKit.gold;
        UIKit.place(window.charmTitleText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(390, 44), new Vector2(0.5f));

        window.charmCurrentLevelText = UIKit.text(rt, "CurrentLevel", 26f);
        UIKit.place(window.charmCurrentLevelText.RectTransform, new Vector2(0.5f, 1f), new Vector2(-100f, -265f), new Vector2(170, 40), new Vector2(0.5f));
        window.charmUpgradeLevelText = UIKit.text(rt, "UpgradeLevel", 26f);
        window.charmUpgradeLevelText.Color = UIKit.cut;
        UIKit.place(window.charmUpgradeLevelText.RectTransform, new Vector2(0.5f, 1f), new Vector2(100f, -265f), new Vector2(170, 40), new Vector2(0.5f));
        // A child of the next-level text, so it disappears with it when no upgrade is possible.
        UIText arrow = UIKit.text(window.charmUpgradeLevelText.RectTransform, "Arrow", 30f);
        UIKit.place(arrow.RectTransform, new Vector2(0f, 0.5f), new Vector2(-14f, 0f), new Vector2(40, 40), new Vector2(0.5f));
        arrow.setText(">");

        window.charmUpgradeDescriptionText = UIKit.text(rt, "Description", 22f);
        window.charmUpgradeDescriptionText.WordWrap = true;
        window.charmUpgradeDescriptionText.Color = UIKit.inkDim;
        UIKit.place(window.charmUpgradeDescriptionText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -325f), new Vector2(380, 70), new Vector2(0.5f));

        // Placed on the panel rather than inside the button, which is why itemSelected switches it
        // separately.
        window.priceBadge = HubWindowFrame.coinBadge(rt, "Price", UIKit.gold, new Vector2(170, 48), out UIText price);
        window.charmUpgradePriceText = price;

        window.charmUpgradeButton = UIKit.button(rt, "Upgrade", StringHelper.charmUpgrade, new Vector2(220, 60));
        UIKit.place(window.charmUpgradeButton.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(220, 60), new Vector2(0.5f, 0f));
        window.charmUpgradeButton.OnClick.AddListener(window.upgradeCharm);
        window.refusalLine = HubRefusalLine.build(rt, "Refusal", new Vector2(0f, 20f), new Vector2(380, 32), 20f);
        // Stays inactive until _openWindow has filled the tiles and switches it on.
        frame.root.SceneObject.SetActive(false);
        return window;
    }
}
