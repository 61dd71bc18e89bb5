/*
 * Builds and runs a paged grid of prepared saves. build reads the catalogue, cuts it into pages
 * and creates their frames, leaving the card inactive; _openWindow then binds the saves and shows
 * the first page, and managedUpdate handles input while the window is open. A selected frame hands
 * its template to selecteItem, a pressed frame moves the selection to the play button, and that
 * button's click runs load on the stored template. selectedPage and selectedItem carry the state
 * between these steps.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Debug;

/// <summary>
/// The developers' save loader, opened from the cheat panel: pages of prepared saves (a level at a checkpoint, with
/// the progress of that point), turned with the tab inputs; selecting a save shows its level and checkpoint, and play
/// makes it the current save and opens its level. Cancel closes it.
/// </summary>
[ContentType("LoadSaveWindow")]
public sealed class LoadSaveWindow : BaseWindow, IUpdatable
{
    /// <summary>
    /// Shared by frame, which places the entries, and build, which links neighbours, so both agree
    /// on the rows; the offset (column - 1) * 240 centres the grid only for three columns.
    /// </summary>
    public const int columns = 3;

    public InputData? inputData;

    /// <summary>
    /// Stays set when the selection moves from a frame to the play button, which is how load knows
    /// the save; each opening clears it before the first frame is selected.
    /// </summary>
    public SaveStateTemplate? selectedItem;

    /// <summary>The description of a save that names no checkpoint (the level's start).</summary>
    public string checkpointDescription = "Level start";

    public LoadSaveLevel[] levels = [];

    public UIText? selectedSaveLevelName;

    public UIText? selectedSaveLevelDescription;

    public UIText? pageText;

    public Button? playButton;

    public UIText? leftGuide;

    public UIText? rightGuide;

    public event Action? onComplete;

    /// <summary>
    /// build overwrites this with the number of pages made, and pageCount caps it at levels.Length,
    /// so a larger value never lets paging run past the end.
    /// </summary>
    public int totalPage = 16;

    public int selectedPage;

    /// <summary>
    /// The layout last seen; managedUpdate compares it with the config to notice a change made
    /// while the window is open.
    /// </summary>
    public KeyboardType currentKeyboard;

    public InputSourceType currentInput = InputSourceType.None;

    /// <summary>The pages that can be shown: no more than there are.</summary>
    public int pageCount => Math.Min(totalPage, levels.Length);

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    /// <summary>The two page-change hints for a device and keyboard layout.</summary>
    public static (string Left, string Right) guideFor(InputSourceType source, KeyboardType keyboard) => HubPageGuides.tabGuides(source, keyboard);

    /// <summary>The frame the loader last closed in (its cancel press must not also close the panel under it).</summary>
    public long closedAtFrame { get; private set; } = -1;

    /// <summary>
    /// Runs as a coroutine: the pages are bound and shown before the yield, and the interface hold
    /// taken first is released only after the coroutine resumes and the first frame has been
    /// selected again.
    /// </summary>
    protected override IEnumerator _openWindow()
    {
        holdInterface(this);
        AudioManager.Instance?.playWindowOpen();
        selectedPage = 0;
        selectedItem = null;
        foreach (LoadSaveLevel page in levels)
        {
            page.initialize(this);
        }
        currentInput = currentInputType;
        currentKeyboard = Config.instance.keyboardType;
        updateGuide(currentInput);
        SceneObject.SetActiveCustom(true);
        updateCurrentPage();
        yield return null;
        setFirstItemGridSelected();
        releaseInterface(this);
    }

    public override void closeWindow()
    {
        AudioManager.Instance?.playWindowClose();
        SceneObject.SetActiveCustom(false);
        // Recorded before onComplete runs, so its handlers can already compare this frame number
        // with the current one.
        closedAtFrame = World.Time.FrameCount;
        onComplete?.Invoke();
    }

    /// <summary>
    /// A change of device also puts the selection back on the page's first save, even if it was on
    /// the play button.
    /// </summary>
    protected override void onCurrentInputTypeChanged(InputSourceType type)
    {
        currentInput = type;
        updateGuide(type);
        setFirstItemGridSelected();
    }

    public void updateGuide(InputSourceType source)
    {
        (string left, string right) = guideFor(source, Config.instance.keyboardType);
        leftGuide.setText(left);
        rightGuide.setText(right);
    }

    public void managedUpdate()
    {
        if (!isOpen || inputData is null)
        {
            return;
        }
        // The new layout is remembered for any device, but the guides are redrawn only for a
        // keyboard; a later switch to the keyboard goes through updateGuide, which reads the
        // layout from the config again.
        if (Config.instance.keyboardType != currentKeyboard)
        {
            currentKeyboard = Config.instance.keyboardType;
            if (currentInput == InputSourceType.Keyboard)
            {
                updateGuide(currentInput);
            }
        }
        // Closing comes before paging and returns at once, so no page turns and nothing is
        // selected again in the update that closes the window.
        if (inputData.getCancelDown() || inputData.getTogglePause())
        {
            closeWindow();
            return;
        }
        // Left wins when both tab inputs arrive in the same update.
        if (inputData.getTabLeft())
        {
            changePageLeft();
        }
        else if (inputData.getTabRight())
        {
            changePageRight();
        }
        // If the selection has been lost, it goes back to the first save so that directional
        // navigation has a place to start from.
        if (UISelection.isEmpty())
        {
            setFirstItemGridSelected();
        }
    }

    public void changePageLeft()
    {
        if (selectedPage > 0)
        {
            AudioManager.Instance?.playButtonPress();
            selectedPage--;
            updateCurrentPage();
        }
    }

    public void changePageRight()
    {
        // With 3 pages selectedPage stops at 2; with none the limit is -1, so nothing turns and no
        // sound plays.
        if (selectedPage < pageCount - 1)
        {
            AudioManager.Instance?.playButtonPress();
            selectedPage++;
            updateCurrentPage();
        }
    }

    public void updateCurrentPage()
    {
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i].show(i == selectedPage);
        }
        // Pages count from 0 inside and from 1 on screen; the minimum of 1 makes an empty loader
        // read 1/1 instead of 1/0.
        pageText.setText($"{selectedPage + 1}/{Math.Max(1, pageCount)}");
        setFirstItemGridSelected();
    }

    public void setFirstItemGridSelected()
    {
        // Without pages, or on a page without frames, the selection is left as it is.
        if (selectedPage < levels.Length && levels[selectedPage].firstItem is { } first)
        {
            UISelection.select(first.itemButton);
        }
    }

    /// <summary>
    /// A null template clears the choice, which makes load do nothing, and returns before the texts
    /// are touched.
    /// </summary>
    public void selecteItem(SaveStateTemplate? template)
    {
        selectedItem = template;
        if (template is null)
        {
            return;
        }
        selectedSaveLevelName.setText(template.currentScene.ToString());
        selectedSaveLevelDescription.setText(string.IsNullOrEmpty(template.checkpointID) ? checkpointDescription : template.checkpointID);
    }

    public void selectPlayButton() => UISelection.select(playButton);

    /// <summary>The selected save becomes the current one and its level opens; nothing without a selection.</summary>
    public void load()
    {
        if (selectedItem is not { } template)
        {
            return;
        }
        // The chosen state becomes current before the scene is opened, so the level starts from
        // it; the scene comes from that same state, which keeps the two in step.
        SaveState save = template.getState();
        DataManager.set(save);
        MainManager.Instance?.openScene(save.currentScene);
    }

    /// <summary>The saves of the catalogue, a page for each <see cref="DebugSaveCatalogue.pageSize"/> of them (none when it does not load).</summary>
    public static List<SaveStateTemplate[]> pagesOf(DebugSaveCatalogue? catalogue)
    {
        var pages = new List<SaveStateTemplate[]>();
        if (catalogue is null)
        {
            return pages;
        }
        // A page size of zero or less would stop i from advancing and loop forever, so it is
        // raised to 1. With 7 saves and a size of 3, i takes 0, 3 and 6, giving pages of 3, 3 and
        // 1.
        int size = Math.Max(1, catalogue.pageSize);
        for (int i = 0; i < catalogue.saves.Count; i += size)
        {
            pages.Add([.. catalogue.saves.Skip(i).Take(size)]);
        }
        return pages;
    }

    /// <summary>
    /// A ContentException becomes a warning and null, which pagesOf turns into an empty list, so
    /// the window is still built, only without pages. Other exceptions reach the caller of build.
    /// </summary>
    private static DebugSaveCatalogue? loadCatalogue()
    {
        try
        {
            return Kelvaro.Engine.World.Current!.Module<ContentManager>().LoadAsset<DebugSaveCatalogue>(DebugSaveCatalogue.path);
        }
        catch (ContentException e)
        {
            Log.Warning("UI", $"The save loader has no saves to offer: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Creates the whole window under the parent and returns it inactive, without opening it. The
    /// input given here may be null, in which case managedUpdate returns at once and only the
    /// buttons respond.
    /// </summary>
    public static LoadSaveWindow build(RectTransform parent, InputData? input)
    {
        Image card = UIKit.panelImage(parent, "LoadSaveWindow", UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(0.5f), new Vector2(-150f, -10f), new Vector2(780, 600));
        card.RaycastTarget = true;
        UIKit.fill(UIKit.image(card.RectTransform, "Border", UIKit.frameSprite, UIKit.gold, sliced: true).RectTransform);
        LoadSaveWindow w = card.SceneObject.AddComponent<LoadSaveWindow>();
        w.inputData = input;
        RectTransform c = card.RectTransform;
        plainText(c, "Title", "Load a save", new Vector2(0f, -40f), new Vector2(600, 50), 34f).Color = UIKit.gold;
        w.leftGuide = plainText(c, "LeftGuide", "", new Vector2(-150f, -94f), new Vector2(60, 40), 26f);
        w.pageText = plainText(c, "Page", "1/1", new Vector2(0f, -94f), new Vector2(200, 40), 26f);
        w.rightGuide = plainText(c, "RightGuide", "", new Vector2(150f, -94f), new Vector2(60, 40), 26f);

        List<SaveStateTemplate[]> pages = pagesOf(loadCatalogue());
        // Each page gets as many frames as the fullest page has saves; on a shorter last page the
        // spare ones are hidden by LoadSaveLevel.initialize.
        int perPage = pages.Count > 0 ? pages.Max(p => p.Length) : 0;
        var levels = new List<LoadSaveLevel>();
        // Made before the pages because the frames of the bottom row link down to it.
        Button play = DebugWindow.plainButton(c, "Play", "Play", new Vector2(220, 56));
        UIKit.place(play.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(220, 56), new Vector2(0.5f, 0f));
        play.OnClick.AddListener(w.load);
        for (int p = 0; p < pages.Count; p++)
        {
            RectTransform pageRoot = UIKit.rect(c, "Page" + (p + 1));
            UIKit.fill(pageRoot);
            LoadSaveLevel level = pageRoot.SceneObject.AddComponent<LoadSaveLevel>();
            level.saveList = pages[p];
            var frames = new LoadSaveFrame[perPage];
            for (int i = 0; i < perPage; i++)
            {
                frames[i] = frame(pageRoot, w, i);
            }
            // A second pass is needed because links point forward as well as back, so all of the
            // page's buttons must exist first. With 6 frames, frame 4 links left to 3, right to 5,
            // up to 1 and, as 4 + 3 is past the end, down to play.
            for (int i = 0; i < perPage; i++)
            {
                frames[i].itemButton!.Navigation = new NavigationLinks(NavigationMode.Explicit,
                    SelectOnLeft: i % columns > 0 ? frames[i - 1].itemButton : null,
                    SelectOnRight: i % columns < columns - 1 && i + 1 < perPage ? frames[i + 1].itemButton : null,
                    SelectOnUp: i >= columns ? frames[i - columns].itemButton : null,
                    SelectOnDown: i + columns < perPage ? frames[i + columns].itemButton : play);
            }
            level.loadSaveFrameList = frames;
            levels.Add(level);
        }
        w.levels = [.. levels];
        w.totalPage = levels.Count;
        play.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnUp: levels.Count > 0 && perPage > 0 ? levels[0].firstItem!.itemButton : null);
        w.playButton = play;
        w.selectedSaveLevelName = plainText(c, "LevelName", "", new Vector2(0f, -368f), new Vector2(600, 40), 28f);
        w.selectedSaveLevelName.Color = UIKit.gold;
        w.selectedSaveLevelDescription = plainText(c, "Description", "", new Vector2(0f, -404f), new Vector2(700, 34), 22f);
        FooterGuide footer = UIKit.text(c, "Footer", 22f).SceneObject.AddComponent<FooterGuide>();
        footer.text = footer.GetComponent<UIText>();
        footer.actions.AddRange([PromptAction.Submit, PromptAction.Cancel]);
        footer.labelKeys.AddRange(["SELECT", "BACK"]);
        footer.touchText = string.Empty;
        UIKit.place(footer.text!.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(600, 36), new Vector2(0.5f, 0f));
        card.SceneObject.SetActive(false);
        return w;
    }

    private static LoadSaveFrame frame(RectTransform page, LoadSaveWindow window, int index)
    {
        RectTransform root = UIKit.rect(page, "Save" + (index + 1));
        int column = index % columns;
        int row = index / columns;
        // Index 4 falls in column 1 and row 1, giving x = 0 and y = -270; columns are 240 apart
        // and rows 100.
        UIKit.place(root, new Vector2(0.5f, 1f), new Vector2((column - 1) * 240f, -170f - (row * 100f)), new Vector2(220, 88));
        LoadSaveFrame f = root.SceneObject.AddComponent<LoadSaveFrame>();
        Button b = DebugWindow.plainButton(root, "Button", "", new Vector2(220, 88));
        UIKit.fill(b.RectTransform);
        // The button is what gets selected, while the LoadSaveFrame that handles selection sits on
        // the root, so the redirect targets the root.
        b.SceneObject.AddComponent<SelectedRedirect>().target = root.SceneObject;
        b.OnClick.AddListener(f.selectPlayButton);
        f.itemButton = b;
        f.button = b;
        // Counted from 1 within the page and starting again on the next; initialize turns it into
        // the label, so index 4 reads Ch.5.
        f.checkpointIndex = index + 1;
        f.parent = window;
        f.sceneText = plainText(root, "Scene", "", new Vector2(0f, -16f), new Vector2(200, 34), 24f);
        f.checkpointText = plainText(root, "Checkpoint", "", new Vector2(0f, -50f), new Vector2(200, 30), 20f);
        return f;
    }

    private static UIText plainText(RectTransform parent, string name, string text, Vector2 position, Vector2 size, float fontSize)
    {
        UIText t = UIKit.text(parent, name, fontSize);
        UIKit.place(t.RectTransform, new Vector2(0.5f, 1f), position, size, new Vector2(0.5f, 1f));
        t.Text = text;
        return t;
    }
}
