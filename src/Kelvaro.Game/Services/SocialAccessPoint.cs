using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Services;

/// <summary>
/// The games-service panel in the corner of the screen: a sign-in button while signed out, a busy ring while a
/// sign-in runs, and the leaderboards and achievements buttons once signed in. Hidden until somebody shows it
/// through <see cref="AccessPoint"/>; the inner frames and the light follow the sign-in state at the end of every frame,
/// on the panel's own end-of-frame callback (not the managed loop: a scene change or a cleared loop never freezes it).
/// The panel is built when first needed (shown, signed in from) or at the end of the second frame, so the game's first
/// frame does not wait for a panel nobody sees yet.
/// </summary>
[ContentType("SocialAccessPoint")]
public sealed class SocialAccessPoint : Singleton<SocialAccessPoint>
{
    public SceneObject? accessPointFrame;
    public SceneObject? logInFrame;
    public SceneObject? statusFrame;
    public SceneObject? loadingFrame;
    public BaseWindow? warningWindow;

    private int _lateUpdates;
    private Image? _light;

    protected override void Awake()
    {
        base.Awake();
        accessPointFrame?.SetActive(false);
        // The service's trophies screen, in the game's own font and language, lives beside the panel.
        if (SceneObject.GetComponent<AchievementsScreen>() is null)
        {
            SceneObject.AddComponent<AchievementsScreen>();
        }
    }

    public void show()
    {
        ensureBuilt();
        accessPointFrame?.SetActiveCustom(true);
    }

    public void hide() => accessPointFrame?.SetActiveCustom(false);

    public bool isShown => accessPointFrame is { ActiveInHierarchy: true };

    /// <summary>The sign-in button: a failed (or canceled) sign-in opens the warning window.</summary>
    public void authenticate()
    {
        if (lockInterface)
        {
            return;
        }
        ensureBuilt();
        GameCenterManager.Authenticate(ok =>
        {
            if (!ok && warningWindow is not null && !warningWindow.isOpen)
            {
                warningWindow.openWindow();
            }
        });
    }

    public void openLeaderboard() => GameCenterManager.ShowLeaderboardUI();

    public void openAchievement() => GameCenterManager.ShowAchievementsUI();

    /// <summary>The light's colour while busy, signed in and signed out.</summary>
    public static readonly Color lightBusy = UIKit.gold;

    public static readonly Color lightSignedIn = UIKit.cut;

    public static readonly Color lightSignedOut = new(0.42f, 0.44f, 0.5f);

    /// <summary>The sign-in light beside the panel's buttons (null until the panel is built).</summary>
    public Image? light => _light;

    protected override void LateUpdate()
    {
        // The first frame goes out without the hidden panel; the second builds it.
        if (accessPointFrame is null && ++_lateUpdates < 2)
        {
            return;
        }
        refresh();
    }

    /// <summary>Puts the inner frames in line with the sign-in state (building the panel if it is not yet).</summary>
    public void refresh()
    {
        ensureBuilt();
        bool busy = GameCenterManager.isBusy;
        bool signedIn = !busy && GameCenterManager.IsAuthenticated();
        loadingFrame.SetActiveCustom(busy);
        logInFrame.SetActiveCustom(!busy && !signedIn);
        statusFrame.SetActiveCustom(signedIn);
        if (_light is not null)
        {
            _light.Color = busy ? lightBusy : signedIn ? lightSignedIn : lightSignedOut;
        }
    }

    private void ensureBuilt()
    {
        if (accessPointFrame is null)
        {
            build();
            accessPointFrame?.SetActive(false);
        }
    }

    private void build()
    {
        RectTransform canvas = UIKit.canvas(SceneObject.Scene, "CanvasAccessPoint", 60);
        canvas.SetParent(SceneObject.Transform, false);
        Image panel = UIKit.panelImage(canvas, "AccessPoint", UIKit.panel);
        UIKit.place(panel.RectTransform, new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(320, 72), new Vector2(1f, 1f));
        accessPointFrame = panel.SceneObject;
        Image badge = UIKit.image(panel.RectTransform, "Badge", UIKit.circleSprite, lightSignedOut);
        _light = badge;
        UIKit.place(badge.RectTransform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(32, 32), new Vector2(0f, 0.5f));

        RectTransform logIn = UIKit.place(UIKit.rect(panel.RectTransform, "LogIn"), new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
        UIKit.fill(logIn);
        logInFrame = logIn.SceneObject;
        button(logIn, "SignIn", "GAMESERVICE_SIGN_IN", new Vector2(210, 48), new Vector2(-12f, 0f), 22f).OnClick.AddListener(authenticate);

        RectTransform status = UIKit.fill(UIKit.rect(panel.RectTransform, "Status"));
        statusFrame = status.SceneObject;
        Button boards = button(status, "Leaderboards", "GAMESERVICE_LEADERBOARDS", new Vector2(124, 48), new Vector2(-144f, 0f), 20f);
        boards.OnClick.AddListener(openLeaderboard);
        Button achievements = button(status, "Achievements", "GAMESERVICE_ACHIEVEMENTS", new Vector2(124, 48), new Vector2(-12f, 0f), 20f);
        achievements.OnClick.AddListener(openAchievement);
        boards.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnRight: achievements);
        achievements.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnLeft: boards);
        statusFrame.SetActive(false);

        RectTransform loading = UIKit.fill(UIKit.rect(panel.RectTransform, "Loading"));
        loadingFrame = loading.SceneObject;
        Image ring = UIKit.busyIcon(loading, "Ring", UIKit.gold);
        UIKit.place(ring.RectTransform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(36, 36), new Vector2(1f, 0.5f));
        UIText wait = UIKit.text(loading, "Text", 20f, TextAlignment.Right, key: "GAMESERVICE_SIGNING_IN");
        UIKit.place(wait.RectTransform, new Vector2(1f, 0.5f), new Vector2(-78f, 0f), new Vector2(170, 40), new Vector2(1f, 0.5f));
        loadingFrame.SetActive(false);

        warningWindow = buildWarning(canvas);
    }

    private static Button button(RectTransform parent, string name, string labelKey, Vector2 size, Vector2 position, float fontSize)
    {
        Image bg = UIKit.panelImage(parent, name, Color.White);
        bg.RaycastTarget = true;
        UIKit.place(bg.RectTransform, new Vector2(1f, 0.5f), position, size, new Vector2(1f, 0.5f));
        Button b = bg.SceneObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.Colors = new ColorBlock(UIKit.buttonNormal, UIKit.buttonHighlighted, UIKit.buttonPressed, UIKit.buttonSelected, new Color(0.2f, 0.22f, 0.28f, 0.6f), 1f, 0.08f);
        UIText text = UIKit.text(bg.RectTransform, "Label", fontSize, key: labelKey);
        UIKit.fill(text.RectTransform, 4f);
        return b;
    }

    private static SimpleWindow buildWarning(RectTransform canvas)
    {
        RectTransform root = UIKit.windowRoot(canvas, "SignInWarning");
        Image dim = UIKit.image(root, "Backdrop", null, UIKit.backdrop);
        UIKit.fill(dim.RectTransform);
        Image card = UIKit.panelImage(root, "Card", UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(560, 260));
        UIText title = UIKit.text(card.RectTransform, "Title", 38f, key: "WARNING");
        UIKit.place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(500, 52));
        title.Color = UIKit.harm;
        UIText message = UIKit.text(card.RectTransform, "Message", 26f, key: "GAMESERVICE_SIGN_IN_FAILED");
        message.WordWrap = true;
        UIKit.place(message.RectTransform, new Vector2(0.5f), new Vector2(0f, 6f), new Vector2(500, 70));
        SimpleWindow window = root.SceneObject.AddComponent<SimpleWindow>();
        Button ok = UIKit.button(card.RectTransform, "Ok", "CONTINUE", new Vector2(220, 56), 26f);
        UIKit.place(ok.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(220, 56), new Vector2(0.5f, 0f));
        ok.OnClick.AddListener(window.close);
        window.startButton = ok;
        root.SceneObject.SetActive(false);
        return window;
    }
}
