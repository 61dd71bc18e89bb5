using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Popups;

/// <summary>
/// The shared tutorial pop-up: a localized title, a localized text (with the input key's text or a date as its
/// argument) and up to three pictures from <c>content/Pictures/Tutorials</c>. Opening freezes the game over 0.3 s and
/// pauses the sounds; the continue button (or the submit or cancel action) closes it and gives back exactly that
/// freeze and that pause. The card is laid out on its own canvas, above every other window, the first time it opens.
/// </summary>
[ContentType("TutorialWindow")]
public sealed class TutorialWindow : BaseBehavior, IUpdatable
{
    public const float FADE = 0.3f;

    /// <summary>Where the tutorial pictures live; a window path such as "HintSystem/Tutorial_Hint01" is under it.</summary>
    public const string picturesFolder = "Pictures/Tutorials/";

    public const int maxPictures = 3;

    /// <summary>
    /// How long (unscaled seconds) the card holds the interface after it shows: a press meant for the game that lands
    /// just as the card comes up must not dismiss it unread.
    /// </summary>
    public const float openLock = 0.8f;

    /// <summary>Above the HUD and the level's windows.</summary>
    public const int sortingOrder = 80;

    private const string logTag = "Tutorial";

    private RectTransform? _root;
    private TitleLocalized? _title;
    private UIText? _content;
    private RectTransform? _pictureRow;
    private readonly Image[] _frames = new Image[maxPictures];
    private readonly Image[] _pictures = new Image[maxPictures];
    private long _openedFrame = -1;
    private double _lockUntil = double.NegativeInfinity;
    private int _lockOpening;
    private Button? _continue;
    private FooterGuide? _footer;
    private MainManager? _main;
    private Func<string>? _inputKeyNow;
    private string _inputContentKey = "";

    public bool isOpen { get; private set; }

    /// <summary>While true the card has just shown and its button and the submit and cancel presses are ignored.</summary>
    public bool isLocked => isOpen && World.Time.UnscaledTime < _lockUntil;

    public string title { get; private set; } = "";

    public string content { get; private set; } = "";

    public IReadOnlyList<string> imagePaths { get; private set; } = [];

    /// <summary>Shown even without pictures (one tutorial shows its empty frame).</summary>
    public bool showPictureFrame
    {
        get;
        set
        {
            field = value;
            _pictureRow?.SceneObject.SetActive(value);
        }
    }

    /// <summary>The pictures shown, in order (null where a path had no picture).</summary>
    public IReadOnlyList<Sprite?> pictures => [.. _pictures.Take(imagePaths.Count).Select(p => p?.Sprite)];

    /// <summary>The card on screen (null until first opened).</summary>
    public RectTransform? view => _root;

    public Button? continueButton => _continue;

    /// <summary>The hint naming the continue input, shown once the card takes presses.</summary>
    public FooterGuide? footer => _footer;

    public void open(string titleKey, string contentKey, string inputKey, params string[] images)
    {
        followInput(null, "");
        content = withInput(contentKey, inputKey);
        show(titleKey, images);
    }

    /// <summary>
    /// Opens with the text of the device in use, and changes it while open when the player switches device (the
    /// first key press of a player who came in with the mouse turns "tap" into the keys).
    /// </summary>
    public void open(string titleKey, string contentKey, Func<string> inputKeyNow, params string[] images)
    {
        followInput(inputKeyNow, contentKey);
        content = withInput(contentKey, inputKeyNow());
        show(titleKey, images);
    }

    private static string withInput(string contentKey, string inputKey)
    {
        LocalizationManager? loc = LocalizationManager.Instance;
        string text = loc?.getTextUI(contentKey) ?? contentKey;
        return inputKey.Length == 0 ? text : LocalizationManager.format(text, [loc?.getTextUI(inputKey) ?? inputKey], contentKey);
    }

    // Listens for device switches while open (closing passes null and stops listening).
    private void followInput(Func<string>? inputKeyNow, string contentKey, bool listen = true)
    {
        _inputKeyNow = inputKeyNow;
        _inputContentKey = contentKey;
        if (_main is not null)
        {
            _main.onCurrentInputTypeChanged -= onInputChanged;
        }
        _main = listen ? MainManager.Instance : null;
        if (_main is not null)
        {
            _main.onCurrentInputTypeChanged += onInputChanged;
        }
    }

    /// <summary>
    /// A device switch while open: a window under the card picks its first button for the new device, which must not
    /// take the selection from the card (Enter would press that button through the card), and an input text follows.
    /// </summary>
    private void onInputChanged(InputSourceType source)
    {
        if (!isOpen)
        {
            return;
        }
        UISelection.select(_continue);
        if (_inputKeyNow is null || _content is null)
        {
            return;
        }
        content = withInput(_inputContentKey, _inputKeyNow());
        _content.setText(content);
        LocalizationManager.Instance?.setFont(_content, false, false);
    }

    public void open(string titleKey, string contentKey, DateTime date, params string[] images)
    {
        followInput(null, "");
        string text = LocalizationManager.Instance?.getTextUI(contentKey) ?? contentKey;
        content = LocalizationManager.format(text, [date.ToString("d", CultureInfo.CurrentCulture)], contentKey);
        show(titleKey, images, fitRow: false);
    }

    public void close() => close(false);

    // The open lock ignores a close unless the card goes away with its scene.
    private void close(bool force)
    {
        if (!isOpen || (isLocked && !force))
        {
            return;
        }
        releaseLock();
        isOpen = false;
        followInput(null, "", listen: false);
        BehaviorManager.Instance?.unregisterUpdate(this);
        showPictureFrame = false;
        _root?.SceneObject.SetActive(false);
        UISelection.clear();
        AudioManager.Instance?.playButtonPress();
        AudioManager.Instance?.unpauseAudio(this);
        TimeManager.Instance?.enableTimeScale(FADE);
        AudioManager.Instance?.playWindowClose();
    }

    /// <summary>
    /// While open (registered only then): keeps the continue button selected (the arrows must not walk the selection
    /// out to a window under the card) and closes on submit or cancel.
    /// </summary>
    public void managedUpdate()
    {
        if (!isOpen)
        {
            return;
        }
        if (!UISelection.isSelected(_continue))
        {
            UISelection.select(_continue);
        }
        // The press that led to the tutorial does not also close it.
        InputData? input = MainManager.Instance?.inputData;
        if (World.Time.FrameCount > _openedFrame && input is not null && (input.getCancelDown() || input.getSubmitDown()))
        {
            close();
        }
    }

    private void releaseLock()
    {
        _lockUntil = double.NegativeInfinity;
        releaseInterface(this);
    }

    // Holds the interface until the lock's end, on unscaled time; a later opening's routine takes over.
    private IEnumerator _holdLock(int opening)
    {
        while (isLocked && opening == _lockOpening)
        {
            yield return null;
        }
        if (opening == _lockOpening)
        {
            releaseInterface(this);
            if (isOpen)
            {
                _footer?.SceneObject.SetActive(true);
            }
        }
    }

    protected override void OnDestroy()
    {
        close(true);
        base.OnDestroy();
    }

    private void show(string titleKey, string[] images, bool fitRow = true)
    {
        title = LocalizationManager.Instance?.getTextUI(titleKey) ?? titleKey;
        imagePaths = images;
        if (images.Length > maxPictures)
        {
            Log.Warning(logTag, $"A tutorial has {images.Length} pictures; the window shows the first {maxPictures}.");
        }
        build();
        fill(titleKey, images, fitRow);
        showPictureFrame = images.Length > 0;
        if (!isOpen)
        {
            isOpen = true;
            BehaviorManager.Instance?.registerUpdate(this);
            AudioManager.Instance?.pauseAudio(this);
            TimeManager.Instance?.disableTimeScale(FADE);
            AudioManager.Instance?.playWindowOpen();
        }
        _root!.SceneObject.SetActive(true);
        _openedFrame = World.Time.FrameCount;
        // Every opening (a second card over the first too) starts the lock afresh.
        _lockUntil = World.Time.UnscaledTime + openLock;
        _footer?.SceneObject.SetActive(false);
        holdInterface(this);
        startRoutine(_holdLock(++_lockOpening), RoutineSegment.LateUpdate);
        UISelection.select(_continue);
    }

    private void fill(string titleKey, string[] images, bool fitRow)
    {
        if (_title is not null)
        {
            _title.localizationID = titleKey;
            _title.apply();
        }
        _content.setText(content);
        LocalizationManager.Instance?.setFont(_content, false, false);
        int shown = Math.Min(images.Length, maxPictures);
        for (int i = 0; i < maxPictures; i++)
        {
            Image picture = _pictures[i];
            bool used = i < shown;
            _frames[i].SceneObject.SetActive(used || (shown == 0 && i == 0));
            picture.Sprite = null;
            if (!used)
            {
                continue;
            }
            // At the picture's own size (0): the diagrams are wider than tall.
            string path = picturesFolder + images[i];
            picture.Sprite = UIPictures.load(path, 0);
            if (picture.Sprite is null)
            {
                Log.Warning(logTag, "Sprite Could not be loaded - " + path);
            }
        }
        // Side by side, centred: 260 wide each, 286 apart.
        int columns = Math.Max(1, shown);
        float start = -((columns - 1) * pictureStep) / 2f;
        for (int i = 0; i < columns; i++)
        {
            UIKit.place(_frames[i].RectTransform, new Vector2(0.5f), new Vector2(start + (i * pictureStep), 0f), new Vector2(pictureStep - 26f, 180f));
        }
        if (fitRow && shown > 0 && _pictureRow is not null)
        {
            _pictureRow.SizeDelta = new Vector2(pictureRowWidth(shown), _pictureRow.SizeDelta.Y);
        }
    }

    /// <summary>How far apart the pictures stand.</summary>
    public const float pictureStep = 286f;

    /// <summary>The picture row's width for its pictures (348, 634 and 920 for one, two and three); its height stays.</summary>
    public static float pictureRowWidth(int pictures) => (pictures * pictureStep) + 62f;

    /// <summary>The picture row's width now (the date form of opening leaves it as the last opening set it).</summary>
    public float pictureRowShownWidth => _pictureRow?.SizeDelta.X ?? 0f;

    private void build()
    {
        if (_root is not null)
        {
            return;
        }
        RectTransform canvas = UIKit.canvas(SceneObject.Scene, "TutorialCanvas", sortingOrder);
        _root = UIKit.windowRoot(canvas, "TutorialWindow", animated: false);
        UIKit.fill(UIKit.image(_root, "Backdrop", null, UIKit.backdrop).RectTransform);
        Image card = UIKit.panelImage(_root, "Card", UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(920, 600));
        UIKit.fill(UIKit.image(card.RectTransform, "Border", UIKit.frameSprite, UIKit.gold, sliced: true).RectTransform);
        _title = BaseConfirmWindow.buildTitle(card.RectTransform, new Vector2(0f, -56f), 42f);
        _pictureRow = UIKit.place(UIKit.rect(card.RectTransform, "Pictures"), new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(880, 200), new Vector2(0.5f));
        for (int i = 0; i < maxPictures; i++)
        {
            Image frame = UIKit.panelImage(_pictureRow, $"Frame{i + 1}", UIKit.panelLight);
            Image picture = UIKit.image(frame.RectTransform, "Picture", null, Engine.Mathematics.Color.White);
            UIKit.fill(picture.RectTransform, 8f);
            picture.PreserveAspect = true;
            // The frame is what is placed and switched; the picture fills it.
            _frames[i] = frame;
            _pictures[i] = picture;
        }
        _content = UIKit.text(card.RectTransform, "Content", 28f);
        _content.WordWrap = true;
        UIKit.place(_content.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(820, 170), new Vector2(0.5f));
        _continue = UIKit.button(card.RectTransform, "Continue", "CONTINUE", new Vector2(280, 64));
        UIKit.place(_continue.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(280, 64), new Vector2(0.5f, 0f));
        _continue.OnClick.AddListener(close);
        _continue.SceneObject.AddComponent<StartSelected>();
        _footer = UIKit.text(_root, "Footer", 24f).SceneObject.AddComponent<FooterGuide>();
        _footer.text = _footer.GetComponent<UIText>();
        _footer.actions.Add(PromptAction.Submit);
        _footer.labelKeys.Add("CONTINUE");
        UIKit.place(_footer.text!.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(600, 36), new Vector2(0.5f, 0f));
        _footer.SceneObject.SetActive(false);
        _root.SceneObject.SetActive(false);
    }
}
