using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>
/// The base of the hub characters' full-screen windows (shop, swordsmith, challenges, the deliveryman's board). While
/// shown it runs on the managed loop, keeps a selection alive for pad and keyboard, keeps its coin headers current
/// (unless a sequence animates them) and follows the input device with its close button. Closing plays a sound,
/// switches the window's camera off and fires the closing animation, which ends in <see cref="BaseWindow.closeWindow"/>.
/// </summary>
[ContentType("HubCharacterWindow")]
public class HubCharacterWindow : BaseWindow, IUpdatable
{
    /// <summary>Room left around the category label inside its background.</summary>
    public const float categoryPadding = 40f;

    public InputData? inputData;

    public HubUI? hud;

    public SceneObject? closeButton;

    public SceneObject? virtualCamera;

    public HubCoinsHeader? coinsHeader;

    public HubCoinsHeader? coinsEventHeader;

    public UIText? categoryText;

    public RectTransform? categoryBackground;

    public int selecteItem;

    /// <summary>An opening, purchase or start sequence runs: the window does not close and the headers hold still.</summary>
    public bool isAnimating;

    protected override void OnEnable()
    {
        if (MainManager.Instance is { } main)
        {
            main.onCurrentInputTypeChanged -= onCurrentInputTypeChanged;
            main.onCurrentInputTypeChanged += onCurrentInputTypeChanged;
        }
        BehaviorManager.Instance?.registerUpdate(this);
        BehaviorManager.Instance?.registerLateUpdate(this);
        if (inputData is not null)
        {
            updateInputType(currentInputSource);
        }
    }

    protected override void OnDisable()
    {
        if (MainManager.Instance is { } main)
        {
            main.onCurrentInputTypeChanged -= onCurrentInputTypeChanged;
        }
        BehaviorManager.Instance?.unregisterUpdate(this);
        BehaviorManager.Instance?.unregisterLateUpdate(this);
    }

    /// <summary>Keeps a live selection: derived windows that override this call it first.</summary>
    public virtual void managedUpdate()
    {
        if (UISelection.isEmpty())
        {
            setFirstSelectedButton();
        }
    }

    public virtual void managedLateUpdate()
    {
        if (isAnimating)
        {
            return;
        }
        coinsHeader?.updateCoins();
        coinsEventHeader?.updateCoins();
    }

    /// <summary>The cancel input the hub interface routes here.</summary>
    public virtual void backAction() => close();

    /// <summary>Closes with the animation; refused while a sequence runs. The interface lock is not taken here.</summary>
    public override void close()
    {
        if (!isAnimating)
        {
            playClosing(this, animator, virtualCamera);
        }
    }

    /// <summary>How a hub window closes: the close sound, its camera off, then its closing animation (or at once without one).</summary>
    public static void playClosing(BaseWindow window, Animator? windowAnimator, SceneObject? camera)
    {
        AudioManager.Instance?.playWindowClose();
        camera?.SetActiveCustom(false);
        if (windowAnimator is not null && window.isOpen && windowAnimator.IsInitialized && !windowAnimator.IsDestroyed)
        {
            window.setTrigger(windowAnimator, StringHelper.close);
        }
        else
        {
            window.closeWindow();
        }
    }

    /// <summary>The full-screen frame of a hub board: the dimmed screen, the background the area tints and its gold border.</summary>
    public static Image buildFrame(RectTransform root)
    {
        UIKit.fill(UIKit.image(root, "Backdrop", null, UIKit.backdrop).RectTransform);
        Image background = UIKit.panelImage(root, "Background", UIKit.panel);
        UIKit.fill(background.RectTransform, 30f);
        Image border = UIKit.image(root, "Border", UIKit.frameSprite, UIKit.gold, sliced: true);
        UIKit.fill(border.RectTransform, 30f);
        return background;
    }

    /// <summary>Sizes the category label's background to the label's text.</summary>
    public virtual void setCategoryBackground()
    {
        if (categoryText is null || categoryBackground is null)
        {
            return;
        }
        categoryBackground.SizeDelta = new Vector2(categoryText.RenderedWidth + categoryPadding, categoryBackground.SizeDelta.Y);
    }

    /// <summary>
    /// The close button shows for keyboard and touch only (pads close with their cancel button). A selection already
    /// in the window stays where it is: the key or button press that switched the device has just moved it there.
    /// </summary>
    public virtual void updateInputType(InputSourceType type)
    {
        closeButton?.SetActiveCustom(type is InputSourceType.Keyboard or InputSourceType.Touch);
        if (!UISelection.isWithin(SceneObject))
        {
            setFirstSelectedButton();
        }
    }

    protected override void onCurrentInputTypeChanged(InputSourceType type) => updateInputType(type);

    protected InputSourceType currentInputSource => sourceOf(inputData);

    /// <summary>The device the player uses now: the main manager's, else the input data's.</summary>
    public static InputSourceType sourceOf(InputData? input)
        => MainManager.Instance?.inputSourceType is { } t && t != InputSourceType.None ? t : input?.currentInputSource ?? InputSourceType.None;
}
