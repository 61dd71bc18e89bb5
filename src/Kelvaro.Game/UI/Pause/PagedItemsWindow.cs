using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// The shape the trail and skin tabs share: the equipped item large, the details of the item under the cursor with its
/// equip button, and a grid of the owned items twelve to a page (in the order the save got them) with page dots and
/// two page arrows whose glyphs follow the device. Submit equips the item under the cursor; the alternate tab inputs
/// turn the pages. Each opening starts again on the first page with the cursor on its first tile.
/// </summary>
public abstract class PagedItemsWindow : BaseWindow, IUpdatable
{
    public const int itemsPerPage = 12;
    public const int columns = 4;

    public InputData? inputData;

    public PagedItem[] itemList = [];

    public HubWindowPageIndicator[] itemPagesIndicator = [];

    public SceneObject? leftNavigation;

    public SceneObject? rightNavigation;

    public UIText? leftNavigationText;

    public UIText? rightNavigationText;

    /// <summary>The equipped item: its large art, its small icon, and (trails) the padlock while nothing is owned.</summary>
    public Image? equippedBigArt;

    public Image? equippedMidIcon;

    public SceneObject? equippedLocked;

    /// <summary>The line that says where to find items, shown while none is owned.</summary>
    public SceneObject? emptyText;

    /// <summary>The details of the item under the cursor.</summary>
    public SceneObject? detailsFrame;

    public Image? detailsIcon;

    public UIText? detailsName;

    public UIText? detailsDescription;

    public Button? equipButton;

    public UIText? buttonText;

    /// <summary>Raised when the tab closes.</summary>
    public event Action? onComplete;

    public PagedItem? selectedItem;

    public int pages = 1;

    public int selectedPage;

    private List<int> _owned = [];

    /// <summary>The owned items, in the order the save got them.</summary>
    protected abstract List<int> ownedItems();

    protected abstract int equippedItem { get; }

    protected abstract Engine.Mathematics.Color colour { get; }

    protected abstract Sprite? tilePicture(int type);

    /// <summary>Shows the equipped item in the large frame, by the tab's own rules for nothing owned and nothing worn.</summary>
    protected abstract void showEquipped(int type, bool anyOwned);

    /// <summary>The item's details: picture, name and description keys, whether the button shows and its key.</summary>
    protected abstract (Sprite? Picture, string Name, string Description, bool Button, string ButtonKey) details(int type);

    /// <summary>Equips (or for trails, unequips) an item: the submit of the grid and the details' button.</summary>
    public abstract void itemClicked(int type);

    /// <summary>The number of pages for a count of owned items: none for nothing owned.</summary>
    public static int pageCount(int owned) => (Math.Max(0, owned) + itemsPerPage - 1) / itemsPerPage;

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public override void openWindow()
    {
        SceneObject.SetActiveCustom(true);
        foreach (PagedItem t in itemList)
        {
            t.parent = this;
        }
        _owned = ownedItems();
        showEquipped(equippedItem, _owned.Count > 0);
        emptyText.SetActiveCustom(_owned.Count == 0);
        selectedPage = 0;
        pages = pageCount(_owned.Count);
        fillPage();
        updateNavigationGuide(currentInputType);
        selectedItem = null;
        setFirstSelectedButton();
    }

    public override void closeWindow()
    {
        SceneObject.SetActiveCustom(false);
        onComplete?.Invoke();
    }

    public void changePageLeft()
    {
        if (selectedPage <= 0)
        {
            return;
        }
        selectedPage--;
        updateCurrentPage();
    }

    public void changePageRight()
    {
        if (selectedPage >= pages - 1)
        {
            return;
        }
        selectedPage++;
        updateCurrentPage();
    }

    public void updateCurrentPage()
    {
        fillPage();
        selectedItem = firstTile;
        selectedItem?.select();
        showDetails(selectedItem?.itemType ?? PagedItem.none);
    }

    public void selectionChanged(PagedItem item)
    {
        selectedItem = item;
        showDetails(item.itemType);
    }

    /// <summary>Draws it all again from the save after a change, keeping the cursor where it was.</summary>
    public void refresh()
    {
        _owned = ownedItems();
        fillPage();
        selectedItem?.select();
        showEquipped(equippedItem, _owned.Count > 0);
        showDetails(selectedItem?.itemType ?? PagedItem.none);
    }

    private PagedItem? firstTile => itemList.Length > 0 && itemList[0].itemType != PagedItem.none ? itemList[0] : null;

    private void fillPage()
    {
        for (int i = 0; i < itemList.Length; i++)
        {
            int at = (selectedPage * itemsPerPage) + i;
            int type = at < _owned.Count ? _owned[at] : PagedItem.none;
            itemList[i].set(type, type == PagedItem.none ? null : tilePicture(type), colour);
        }
        for (int i = 0; i < itemPagesIndicator.Length; i++)
        {
            itemPagesIndicator[i].SceneObject.SetActiveCustom(i < pages);
            itemPagesIndicator[i].setState(i == selectedPage);
        }
        leftNavigation.SetActiveCustom(selectedPage > 0);
        rightNavigation.SetActiveCustom(selectedPage < pages - 1);
    }

    private void showDetails(int type)
    {
        if (type == PagedItem.none)
        {
            detailsFrame.SetActiveCustom(false);
            return;
        }
        (Sprite? picture, string name, string description, bool button, string buttonKey) = details(type);
        detailsFrame.SetActiveCustom(true);
        PauseKit.show(detailsIcon, picture, colour);
        PauseKit.setKey(detailsName, name);
        PauseKit.setKey(detailsDescription, description);
        PauseKit.setKey(buttonText, buttonKey);
        equipButton?.SceneObject.SetActiveCustom(button);
    }

    protected override void setFirstSelectedButton()
    {
        selectedItem ??= firstTile;
        selectedItem?.select();
        showDetails(selectedItem?.itemType ?? PagedItem.none);
    }

    protected override void onCurrentInputTypeChanged(InputSourceType type)
    {
        updateNavigationGuide(type);
        setFirstSelectedButton();
    }

    /// <summary>The page arrows' glyphs for the device and the keyboard layout; no device known leaves them.</summary>
    public void updateNavigationGuide(InputSourceType type)
    {
        if (type != InputSourceType.None)
        {
            HubPageGuides.drawPageGuides(leftNavigationText, rightNavigationText, type, HubPageGuides.keyboardLayout);
        }
    }

    public void managedUpdate()
    {
        if (!isOpen || inputData is null)
        {
            return;
        }
        if (UISelection.isEmpty())
        {
            setFirstSelectedButton();
        }
        if (selectedItem is { itemType: not PagedItem.none } item && UISelection.isSelected(item.button) && inputData.getSubmitDown())
        {
            itemClicked(item.itemType);
        }
        if (inputData.getTabLeftAlt())
        {
            changePageLeft();
        }
        else if (inputData.getTabRightAlt())
        {
            changePageRight();
        }
    }

    /// <summary>Lays the tab out on its card: the grid on the left, the details in the middle, the equipped item on the right.</summary>
    protected static T build<T>(RectTransform parent, string name, string equippedKey, string emptyKey, InputData? input, int itemKinds)
        where T : PagedItemsWindow, new()
    {
        Image card = PauseKit.card(parent, name);
        RectTransform c = card.RectTransform;
        T w = card.SceneObject.AddComponent<T>();
        w.inputData = input;
        RectTransform grid = UIKit.fill(UIKit.rect(c, "Grid"));
        w.itemList = new PagedItem[itemsPerPage];
        for (int i = 0; i < itemsPerPage; i++)
        {
            w.itemList[i] = PagedItem.build(grid, i, new Vector2(-425f + (i % columns * 94f), 110f - (i / columns * 94f)), input);
        }
        CharmWindow.grid(w.itemList.Select(t => t.button!).ToArray(), columns);
        UIText empty = UIKit.text(c, "Empty", 26f, key: emptyKey);
        empty.WordWrap = true;
        UIKit.place(empty.RectTransform, new Vector2(0.5f), new Vector2(-90f, 0f), new Vector2(600, 120));
        empty.Color = UIKit.inkDim;
        w.emptyText = empty.SceneObject;
        int maxPages = pageCount(itemKinds);
        w.itemPagesIndicator = new HubWindowPageIndicator[maxPages];
        for (int i = 0; i < maxPages; i++)
        {
            w.itemPagesIndicator[i] = HubWindowPageIndicator.build(c, "Page" + i, new Vector2(-284f + ((i - ((maxPages - 1) / 2f)) * 30f), -165f));
        }
        (w.leftNavigation, w.leftNavigationText) = arrow(c, "Left", new Vector2(-480f, -165f), "<");
        (w.rightNavigation, w.rightNavigationText) = arrow(c, "Right", new Vector2(-90f, -165f), ">");

        Image details = UIKit.panelImage(c, "Details", UIKit.panelLight);
        UIKit.place(details.RectTransform, new Vector2(0.5f), new Vector2(105f, 0f), new Vector2(330, 360));
        w.detailsFrame = details.SceneObject;
        RectTransform d = details.RectTransform;
        w.detailsIcon = PauseKit.picture(d, "Icon", new Vector2(0f, 105f), 110f, UIKit.gold);
        w.detailsName = PauseKit.label(d, "Name", new Vector2(0f, 25f), new Vector2(310, 40), 26f);
        w.detailsName.Color = UIKit.gold;
        w.detailsDescription = PauseKit.label(d, "Description", new Vector2(0f, -50f), new Vector2(300, 100), 20f);
        Button equip = UIKit.button(d, "Equip", SelectedCharmFrame.equipKey, new Vector2(200, 52), 24f);
        UIKit.place(equip.RectTransform, new Vector2(0.5f), new Vector2(0f, -140f), new Vector2(200, 52));
        equip.Navigation = new NavigationLinks(NavigationMode.None);
        equip.OnClick.AddListener(() =>
        {
            if (w.selectedItem is { itemType: not PagedItem.none } item)
            {
                w.itemClicked(item.itemType);
            }
        });
        w.equipButton = equip;
        w.buttonText = equip.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UIText>();

        PauseKit.heading(c, "EquippedTitle", equippedKey, new Vector2(375f, 160f), new Vector2(230, 32), 22f);
        w.equippedBigArt = PauseKit.picture(c, "EquippedArt", new Vector2(375f, 20f), 200f, UIKit.gold);
        w.equippedMidIcon = PauseKit.picture(c, "EquippedIcon", new Vector2(430f, -130f), 64f, UIKit.gold);
        Image padlock = UIKit.picture(c, "EquippedLocked", UIPictures.load("Pictures/Hub/Lock"), UIKit.inkDim);
        UIKit.place(padlock.RectTransform, new Vector2(0.5f), new Vector2(375f, 20f), new Vector2(90, 90));
        w.equippedLocked = padlock.SceneObject;
        padlock.SceneObject.SetActive(false);
        card.SceneObject.SetActive(false);
        return w;
    }

    private static (SceneObject Arrow, UIText Glyph) arrow(RectTransform parent, string name, Vector2 position, string mark)
    {
        RectTransform root = UIKit.place(UIKit.rect(parent, name + "Navigation"), new Vector2(0.5f), position, new Vector2(90, 40));
        UIText sign = UIKit.text(root, "Arrow", 30f);
        UIKit.place(sign.RectTransform, new Vector2(0.5f), new Vector2(name == "Left" ? -22f : 22f, 0f), new Vector2(30, 40));
        sign.Color = UIKit.gold;
        sign.setText(mark);
        UIText glyph = UIKit.text(root, "Glyph", 28f);
        UIKit.place(glyph.RectTransform, new Vector2(0.5f), new Vector2(name == "Left" ? 16f : -16f, 0f), new Vector2(44, 40));
        return (root.SceneObject, glyph);
    }
}
