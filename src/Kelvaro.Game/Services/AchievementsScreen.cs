/*
 * Watches the local games service from LateUpdate and follows its OpenScreen value, showing or
 * hiding a canvas of its own to match. The canvas is built once, on the first opening, with a
 * fixed set of row slots that fill rewrites for each page. While the screen is shown, it holds the
 * interface, and a press either turns the page or closes both the service's screen and this one.
 * Start and OnDestroy set and clear the flag that tells the service its achievements are drawn
 * elsewhere.
 */
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Services;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Services;

/// <summary>
/// The local games service's trophies screen, drawn by the game in its own font and language: every achievement with
/// its name, what earns it and how far the player is (the service itself knows only ids). It opens when the service
/// opens its achievements screen and closes it again on a press in a later frame; the arrow keys turn the pages.
/// Services without a screen of their own to stand in for (a real platform's) leave it unused.
/// </summary>
public sealed class AchievementsScreen : BaseBehavior
{
    /// <summary>Achievements on one page: two columns.</summary>
    public const int perPage = 20;

    public const string titleKey = "GAMESERVICE_ACHIEVEMENTS";
    public const string unlockedKey = "GAMESERVICE_ACHIEVEMENT_UNLOCKED";
    public const string progressKey = "GAMESERVICE_ACHIEVEMENT_PROGRESS";
    public const string closeKey = "GAMESERVICE_SCREEN_CLOSE";
    public const string pageKey = "GAMESERVICE_SCREEN_PAGE";

    /// <summary>
    /// Slots fill the left column first, so slots 0 to 9 stand left and 10 to 19 right.
    /// </summary>
    private const int rowsPerColumn = perPage / 2;

    /// <summary>
    /// Null until the first show calls build; afterwards the same objects are only switched on and
    /// off.
    /// </summary>
    private RectTransform? _root;
    private UIText? _page;
    /// <summary>
    /// Holds perPage entries once built; the list index is the slot's place on the page, not the
    /// achievement's index.
    /// </summary>
    private readonly List<(UIText name, UIText description, UIText progress, Image mark)> _rows = [];
    /// <summary>
    /// The frame of the latest show; LateUpdate reads no input until a later one.
    /// </summary>
    private long _openedFrame = -1;

    /// <summary>The page shown, from 0.</summary>
    public int page { get; private set; }

    /// <summary>
    /// Rounds up, so a part-filled last page counts: 45 achievements give (45 + 19) / 20 = 3 pages.
    /// </summary>
    public int pageCount => (GameCenterManager.achievementTypes.Count + perPage - 1) / perPage;

    /// <summary>
    /// False before the first build too, since a null root fails the pattern.
    /// </summary>
    public bool isShown => _root is { SceneObject.ActiveSelf: true };

    /// <summary>The name key of an achievement ("ACHIEVEMENT_AC_02_FINDERS_FEE"); its description adds "_DESCRIPTION".</summary>
    public static string nameKey(GameCenterManager.AchievementType type) => "ACHIEVEMENT_" + type.ToString().ToUpperInvariant();

    public static string descriptionKey(GameCenterManager.AchievementType type) => nameKey(type) + "_DESCRIPTION";

    /// <summary>The texts of the rows of the page shown: name, description, progress.</summary>
    public IEnumerable<(string name, string description, string progress)> shownRows
        => _rows.Where(r => r.name.SceneObject.ActiveInHierarchy).Select(r => (r.name.Text, r.description.Text, r.progress.Text));

    /// <summary>
    /// Null when the platform module or its local service is absent; each caller tests for that,
    /// and LateUpdate then does nothing.
    /// </summary>
    private LocalGamesService? service => World.ExistingModule<PlatformServices>()?.LocalGames;

    protected override void Start()
    {
        if (service is LocalGamesService local)
        {
            local.AchievementsDrawnElsewhere = true;
        }
    }

    protected override void OnDestroy()
    {
        // Covers destruction while the screen is open, when hide would not run to give the
        // interface back.
        releaseInterface(this);
        if (service is LocalGamesService local)
        {
            local.AchievementsDrawnElsewhere = false;
        }
        base.OnDestroy();
    }

    protected override void LateUpdate()
    {
        if (service is not LocalGamesService local)
        {
            return;
        }
        // The service's state decides, so a screen closed from elsewhere is hidden here on the
        // next LateUpdate.
        bool open = local.OpenScreen == ServiceScreen.Achievements;
        if (open && !isShown)
        {
            show(local);
            return;
        }
        if (!open)
        {
            if (isShown)
            {
                hide();
            }
            return;
        }
        // Keeps the press that opened the screen from also turning a page or closing it.
        if (World.Time.FrameCount <= _openedFrame)
        {
            return;
        }
        InputSystem input = World.Module<InputSystem>();
        // Right or D wins if both directions go down in one frame.
        int turn = input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) ? 1 : input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) ? -1 : 0;
        // Page keys are tested before the closing test, so they never close the screen, even when
        // there is only one page.
        if (turn != 0)
        {
            // Adding pageCount keeps the remainder from going negative and wraps both ways: with 3
            // pages, left from page 0 gives (0 - 1 + 3) % 3 = 2.
            page = (page + turn + pageCount) % pageCount;
            fill(local);
        }
        else if (input.GetAnyButtonDown() || input.GetMouseButtonDown(MouseButton.Left))
        {
            // The service must be told as well as the canvas hidden: while OpenScreen still says
            // Achievements, the next LateUpdate would show the screen again.
            local.CloseScreen();
            hide();
        }
    }

    private void show(LocalGamesService local)
    {
        if (_root is null)
        {
            build();
        }
        // Each opening starts from the first page, whichever was left showing.
        page = 0;
        _openedFrame = World.Time.FrameCount;
        _root!.SceneObject.SetActive(true);
        // Like the service's own screens, it takes the input: the game's windows under it wait.
        holdInterface(this);
        fill(local);
    }

    private void hide()
    {
        _root!.SceneObject.SetActive(false);
        releaseInterface(this);
    }

    private void fill(LocalGamesService local)
    {
        LocalizationManager? texts = LocalizationManager.Instance;
        IReadOnlyList<GameCenterManager.AchievementType> all = GameCenterManager.achievementTypes;
        for (int i = 0; i < _rows.Count; i++)
        {
            // Slot 3 on page 1 shows achievement 1 * 20 + 3 = 23.
            int index = page * perPage + i;
            (UIText name, UIText description, UIText progress, Image mark) = _rows[i];
            bool used = index < all.Count;
            // Switches the whole slot through the name's parent, so a short last page leaves no
            // old rows showing and shownRows skips them.
            name.Transform.Parent!.SceneObject.SetActive(used);
            if (!used)
            {
                continue;
            }
            GameCenterManager.AchievementType type = all[index];
            double percent = local.AchievementPercent(GameCenterManager.getAchievemntID(type));
            bool unlocked = percent >= 100;
            // The widths here and on the next line match the text boxes laid out in build and must
            // change with them. Without a localization manager, the type's own name stands in.
            fit(name, texts?.getTextUI(nameKey(type)) ?? type.ToString(), nameSize, 440f);
            fit(description, texts?.getTextUI(descriptionKey(type)) ?? string.Empty, descriptionSize, 550f);
            // Rounded down so that 99.7 reads 99, and a locked achievement never shows 100.
            string amount = Math.Floor(percent).ToString("0", CultureInfo.InvariantCulture);
            progress.Text = unlocked ? texts?.getTextUI(unlockedKey) ?? "" : texts?.getTextUIWithMask(progressKey, amount) ?? amount + "%";
            progress.Color = unlocked ? UIKit.gold : UIKit.inkDim;
            mark.Color = unlocked ? UIKit.gold : new Engine.Mathematics.Color(0.3f, 0.33f, 0.42f);
        }
        if (_page is not null)
        {
            _page.Text = texts?.getTextUIWithMask(pageKey, page + 1, pageCount) ?? $"{page + 1}/{pageCount}";
        }
    }

    private const float nameSize = 20f;
    private const float descriptionSize = 15f;

    // A long text in a short line is set smaller rather than cut (down to a size still read at arm's length).
    private static void fit(UIText text, string value, float size, float width)
    {
        text.Text = value;
        // Starts again from the full size, because the slot may still carry the smaller size of
        // the previous page's text.
        text.FontSize = size;
        // Stops at 11 even if the text is still too wide; a name at 20 takes at most nine steps.
        while (text.PreferredWidth > width && text.FontSize > 11f)
        {
            text.FontSize -= 1f;
        }
    }

    private void build()
    {
        RectTransform canvas = UIKit.canvas(SceneObject.Scene, "CanvasAchievements", 250);
        canvas.SetParent(SceneObject.Transform, false);
        _root = UIKit.fill(UIKit.rect(canvas, "Achievements"));
        Image dim = UIKit.image(_root, "Backdrop", null, UIKit.backdrop);
        UIKit.fill(dim.RectTransform);
        // Lets the backdrop take pointer hits across the whole screen, not just over the card.
        dim.RaycastTarget = true;
        Image card = UIKit.panelImage(_root, "Card", UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(1220, 690));
        UIText title = UIKit.text(card.RectTransform, "Title", 34f, key: titleKey);
        title.Color = UIKit.gold;
        UIKit.place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(900, 48));
        for (int i = 0; i < perPage; i++)
        {
            // Slot 13 gives column 1, row 3, hence x = 300 and y = -92 - 165 = -257; the 55 step
            // leaves 3 units between slots 52 high.
            int column = i / rowsPerColumn;
            int row = i % rowsPerColumn;
            RectTransform slot = UIKit.place(UIKit.rect(card.RectTransform, "Achievement" + i), new Vector2(0.5f, 1f),
                new Vector2(column == 0 ? -300f : 300f, -92f - (row * 55f)), new Vector2(590, 52), new Vector2(0.5f, 1f));
            Image mark = UIKit.image(slot, "Mark", UIKit.circleSprite, UIKit.gold);
            UIKit.place(mark.RectTransform, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(22, 22), new Vector2(0f, 0.5f));
            UIText name = UIKit.text(slot, "Name", nameSize, TextAlignment.Left);
            UIKit.place(name.RectTransform, new Vector2(0f, 1f), new Vector2(36f, 0f), new Vector2(440, 26), new Vector2(0f, 1f));
            UIText description = UIKit.text(slot, "Description", descriptionSize, TextAlignment.Left, shadow: false);
            description.Color = UIKit.inkDim;
            UIKit.place(description.RectTransform, new Vector2(0f, 0f), new Vector2(36f, 2f), new Vector2(550, 24), new Vector2(0f, 0f));
            UIText progress = UIKit.text(slot, "Progress", 17f, TextAlignment.Right);
            UIKit.place(progress.RectTransform, new Vector2(1f, 1f), new Vector2(-6f, 0f), new Vector2(130, 26), new Vector2(1f, 1f));
            // Added in slot order, which fill relies on to match list index to position.
            _rows.Add((name, description, progress, mark));
        }
        _page = UIKit.text(card.RectTransform, "Page", 17f, TextAlignment.Left);
        _page.Color = UIKit.inkDim;
        UIKit.place(_page.RectTransform, new Vector2(0f, 0f), new Vector2(30f, 16f), new Vector2(500, 28), new Vector2(0f, 0f));
        UIText close = UIKit.text(card.RectTransform, "Close", 17f, TextAlignment.Right, key: closeKey);
        close.Color = UIKit.inkDim;
        UIKit.place(close.RectTransform, new Vector2(1f, 0f), new Vector2(-30f, 16f), new Vector2(600, 28), new Vector2(1f, 0f));
        // Left inactive so that show alone decides when it appears.
        _root.SceneObject.SetActive(false);
    }
}
