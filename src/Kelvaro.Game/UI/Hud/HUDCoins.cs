/*
 * Shows the coin counter for a short time and then closes it. show activates the object and starts
 * the countdown, managedUpdate runs that down and triggers the closing once, and managedLateUpdate
 * copies the totals from the save while the counter is visible. Callers therefore never pass an
 * amount; they change the save and call show. The virtual methods and the OnEnabled hook let a
 * subclass alter these steps while keeping the registration with BehaviorManager.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Hud;

/// <summary>The coin counter that pops up for <see cref="showTime"/> seconds of play after coins change.</summary>
[ContentType("HUDCoins")]
public class HUDCoins : BaseBehavior, IUpdatable
{
    public float showTime = 3f;

    /// <summary>
    /// Seconds left on screen. Zero or less means no countdown is running.
    /// </summary>
    public float activateTime;

    public Animator? animator;

    public UIText? coinsText;

    public UIText? coinsTextEvent;

    public SceneObject? eventCoins;

    /// <summary>Whether the counter is up (its closing fired when the time ran out).</summary>
    public bool isShowing { get; private set; }

    /// <summary>
    /// Runs at the end of OnEnable, after registration, so a subclass can add its own setup without
    /// repeating that.
    /// </summary>
    protected virtual void OnEnabled()
    {
    }

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerUpdate(this);
        BehaviorManager.Instance?.registerLateUpdate(this);
        OnEnabled();
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        BehaviorManager.Instance?.unregisterLateUpdate(this);
    }

    /// <summary>Shows the counter for <see cref="showTime"/>; the event-coin part follows the save (the argument changes nothing).</summary>
    public virtual void show(bool hasEventCoins)
    {
        SceneObject.SetActiveCustom(true);
        isShowing = true;
        transform.LocalScale = Vector3.One;
        // Restarts the full time and does not add to it: a second call with 1 s left gives 3 s
        // again, not 4 s.
        activateTime = showTime;
        if (eventCoins is not null)
        {
            SaveState? save = DataManager.data;
            // Shown when event coins are either banked in the save or collected in the current
            // minigame run.
            eventCoins.SetActiveCustom((save?.coinsEvent ?? 0) > 0 || (save?.miniGameRunEventCoins ?? 0) > 0);
        }
    }

    public virtual void managedUpdate()
    {
        // Stopping at zero makes the closing below fire once per show and not on each later frame.
        if (!SceneObject.ActiveInHierarchy || activateTime <= 0f)
        {
            return;
        }
        activateTime -= World.Time.DeltaTime;
        if (activateTime <= 0f)
        {
            isShowing = false;
            setTrigger(animator, StringHelper.close);
            // With an animator the object stays active so the closing can play, although isShowing
            // is already false; without one it is switched off at once.
            if (animator is null)
            {
                SceneObject.SetActiveCustom(false);
            }
        }
    }

    public virtual void managedLateUpdate()
    {
        if (!SceneObject.ActiveInHierarchy || coinsText is null || DataManager.data is not { } save)
        {
            return;
        }
        // Read from the save on each pass, so coins gained while the counter is up appear without
        // another show call.
        write(coinsText, NumberText.of(save.coins));
        if (coinsTextEvent is not null)
        {
            write(coinsTextEvent, NumberText.of(save.coinsEvent));
        }
    }

    /// <summary>Writes a text only when it changes, so a steady counter costs no layout.</summary>
    protected static void write(UIText text, string value)
    {
        if (!ReferenceEquals(text.Text, value) && text.Text != value)
        {
            text.setText(value);
        }
    }

    public static HUDCoins build(RectTransform parent)
    {
        Image pill = UIKit.panelImage(parent, "Coins", new Engine.Mathematics.Color(0.08f, 0.1f, 0.18f, 0.8f));
        UIKit.place(pill.RectTransform, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(170, 52));
        Image coin = UIKit.image(pill.RectTransform, "Coin", UIKit.circleSprite, UIKit.gold);
        UIKit.place(coin.RectTransform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(34, 34), new Vector2(0f, 0.5f));
        // The animator and the event-coin parts are not set here, so a counter built this way
        // closes by switching itself off.
        HUDCoins c = pill.SceneObject.AddComponent<HUDCoins>();
        c.coinsText = UIKit.text(pill.RectTransform, "Count", 32f, TextAlignment.Right);
        UIKit.place(c.coinsText.RectTransform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(110, 44), new Vector2(1f, 0.5f));
        c.coinsText.Color = UIKit.gold;
        return c;
    }
}
