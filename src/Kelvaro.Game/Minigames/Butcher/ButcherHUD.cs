/*
 * Builds the butcher's clock, request column, power-down banner and floating-text layer in code,
 * then updates them as its public methods are called. Cards and floating texts are recycled: each
 * sits in a list while in use and on a stack of spares afterwards. Tweens and the banner's routine
 * carry changes over several frames, so reset has to stop them before it restores the resting
 * look. The score alone is polled, in LateUpdate.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>
/// The butcher's interface over the shared minigame HUD: the clock (text and shrinking bar), the time gained or
/// lost, the column of request cards, the combo multiplier's flash, the power-down banner and the floating texts.
/// </summary>
[ContentType("ButcherHUD")]
public sealed class ButcherHUD : MiniGameUI
{
    /// <summary>
    /// Also the scale of the bar: the fill's width divided by this is the fraction of time left,
    /// which ChangeTimeAndSliderColor relies on.
    /// </summary>
    public const float DURATION_BAR_WIDTH = 350f;

    /// <summary>The height of a card in the column and the gap below it.</summary>
    public const float cardStep = 108f;

    public UIText? timeText;
    public RectTransform? durationBarFillRectTransform;
    public Image? durationBarFillImage;
    public UIText? extraTimeText;
    public RectTransform? extraTimeRectTransform;
    public RectTransform? requestsContainer;
    public ButcherPowerDownScreenFeedback? powerDownScreenFeedback;
    public RectTransform? feedbackContainer;

    /// <summary>What ButcherHUD keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public ButcherHUD? hud;
    }

    /// <summary>The interface when it is the butcher's, else none.</summary>
    public static ButcherHUD? hud
    {
        get => RunState.part<RunFields>().hud;
        private set => RunState.part<RunFields>().hud = value;
    }

    public Color comboMultiplierDefaultColor { get; private set; } = UIKit.gold;

    public bool isPowerDownFeedbackActive { get; private set; }

    /// <summary>The cards showing, in the order of the column.</summary>
    public List<RequestBehaviour> cards { get; } = [];

    /// <summary>
    /// Finished cards and texts wait here hidden, and are reused before new ones are built.
    /// </summary>
    private readonly Stack<RequestBehaviour> _spareCards = new();
    private readonly Stack<ButcherFeedbackText> _spareTexts = new();
    private readonly List<ButcherFeedbackText> _texts = [];
    /// <summary>
    /// Not cleared when the banner ends; shownCurse hides it through isPowerDownFeedbackActive.
    /// </summary>
    private ButcherPowerUpData? _curse;
    /// <summary>
    /// -1 differs from a score of 0, so the first LateUpdate writes the score even when it is zero.
    /// </summary>
    private int _shownScore = -1;

    protected override void Awake()
    {
        base.Awake();
        hud = this;
    }

    protected override void OnDestroy()
    {
        // Only the registered instance withdraws itself, so destroying an older interface does not
        // unregister a newer one.
        if (ReferenceEquals(hud, this))
        {
            hud = null;
        }
        base.OnDestroy();
    }

    protected override void build(RectTransform canvas)
    {
        // The base must build first, because hudRoot is dereferenced on the next line.
        base.build(canvas);
        RectTransform root = hudRoot!.Transform as RectTransform ?? canvas;
        RectTransform clock = UIKit.place(UIKit.rect(root, "Clock"), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(DURATION_BAR_WIDTH + 40f, 96f), new Vector2(0.5f, 1f));
        Image back = UIKit.panelImage(clock, "Back", UIKit.panel);
        UIKit.fill(back.RectTransform);
        timeText = UIKit.overWorld(UIKit.text(clock, "Time", 46f));
        UIKit.place(timeText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(DURATION_BAR_WIDTH, 52f), new Vector2(0.5f, 1f));
        Image barBack = UIKit.image(clock, "BarBack", UIKit.panelSprite, UIKit.panelLight, sliced: true);
        UIKit.place(barBack.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(DURATION_BAR_WIDTH, 20f), new Vector2(0.5f, 0f));
        durationBarFillImage = UIKit.image(barBack.RectTransform, "Fill", UIKit.panelSprite, ButcherPalette.gradient(1f), sliced: true);
        durationBarFillRectTransform = UIKit.place(durationBarFillImage.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(DURATION_BAR_WIDTH, 20f), new Vector2(0f, 0.5f));
        extraTimeText = UIKit.overWorld(UIKit.text(clock, "ExtraTime", 36f));
        extraTimeRectTransform = UIKit.place(extraTimeText.RectTransform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(200f, 44f), new Vector2(0.5f, 1f));
        requestsContainer = UIKit.place(UIKit.rect(root, "Requests"), new Vector2(1f, 1f), new Vector2(-28f, -28f), new Vector2(420f, 640f), new Vector2(1f, 1f));
        feedbackContainer = UIKit.fill(UIKit.rect(root, "Feedback"));
        // Placed on the canvas itself, whereas the clock, the cards and the floating texts go
        // under the HUD root.
        RectTransform banner = UIKit.place(UIKit.rect(canvas, "PowerDown"), new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(1280f, 110f));
        Image band = UIKit.image(banner, "Band", null, new Color(0.34f, 0.06f, 0.3f, 0.85f));
        UIKit.fill(band.RectTransform);
        UIText curse = UIKit.overWorld(UIKit.text(banner, "Curse", 60f));
        UIKit.fill(curse.RectTransform);
        curse.Color = new Color(1f, 0.8f, 0.95f, 1f);
        powerDownScreenFeedback = banner.SceneObject.AddComponent<ButcherPowerDownScreenFeedback>();
        powerDownScreenFeedback.curseText = curse;
        banner.SceneObject.SetActive(false);
        if (baseComboMultiplierText is not null)
        {
            // Remembered while the text is at rest. Flashes and reset go back to this colour, not
            // to the text's current one, which may be halfway through a flash.
            comboMultiplierDefaultColor = baseComboMultiplierText.Color;
        }
        // Starts with a full bar at the minimum play time, or at 00:00 when no butcher
        // configuration can be reached.
        writeClock(configuration?.minimumGameplayTime ?? 0f, 1f, true);
    }

    /// <summary>
    /// Null when the current minigame is not a ButcherManager or has no data, so callers supply
    /// their own fallback.
    /// </summary>
    private ButcherManagerData? configuration => (miniGame as ButcherManager)?.configurationData;

    private bool runEnded => miniGame is ButcherManager { hasEnded: true };

    /// <summary>"mm:ss" of whole seconds (the fraction dropped); a negative time reads 00:00.</summary>
    public static string clockText(float seconds)
    {
        // The cast drops the fraction: 75.9 becomes 75 and reads 01:15. Minutes do not roll over
        // into hours, so 3600 reads 60:00.
        int whole = (int)MathF.Max(0f, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60, whole % 60);
    }

    /// <summary>"+mm:ss" for time gained, "-mm:ss" for time lost (a bonus that rounds to nothing reads as a loss).</summary>
    public static string extraText(int amount) => (amount <= 0 ? "-" : "+") + clockText(Math.Abs(amount));

    public void UpdateTime(float currentTime, float maxTime, bool canUpdateColor)
    {
        // Once the run has ended the clock keeps its last reading, whatever is still sent here.
        if (runEnded)
        {
            return;
        }
        float t = MathF.Max(0f, currentTime);
        // With 30 s left of 60 the fraction is 0.5 and the bar is 175 wide. A maximum of zero or
        // less gives an empty bar instead of a division by zero.
        writeClock(t, maxTime > 0f ? t / maxTime : 0f, canUpdateColor);
    }

    /// <summary>
    /// Writes text and bar together. With canUpdateColor false both keep their present colour, so
    /// one set through ChangeTimeAndSliderColor survives while the time goes on changing.
    /// </summary>
    private void writeClock(float t, float fraction, bool canUpdateColor)
    {
        timeText.setText(clockText(t));
        if (canUpdateColor && timeText is not null)
        {
            timeText.Color = ButcherPalette.gradient(fraction);
        }
        UpdateTimeSlider(fraction, canUpdateColor);
    }

    public void UpdateTimeSlider(float normalizedTime, bool canUpdateColor)
    {
        if (canUpdateColor && durationBarFillImage is not null)
        {
            durationBarFillImage.Color = ButcherPalette.gradient(normalizedTime);
        }
        if (durationBarFillRectTransform is not null)
        {
            // The width is clamped, so a time above the maximum cannot push the fill past its
            // back; the height is kept as it was.
            durationBarFillRectTransform.SizeDelta = new Vector2(Math.Clamp(normalizedTime, 0f, 1f) * DURATION_BAR_WIDTH, durationBarFillRectTransform.SizeDelta.Y);
        }
    }

    /// <summary>The freeze's colour on the clock, or (none) the gradient's again.</summary>
    public void ChangeTimeAndSliderColor(Color? color)
    {
        // No fraction is stored, so it is recovered from the bar: a width of 175 gives 175 / 350 =
        // 0.5. Without a bar the time counts as full.
        Color c = color ?? ButcherPalette.gradient((durationBarFillRectTransform?.SizeDelta.X ?? DURATION_BAR_WIDTH) / DURATION_BAR_WIDTH);
        timeText?.Color = c;
        durationBarFillImage?.Color = c;
    }

    public void SetTimeSliderActive(bool active) => durationBarFillRectTransform?.SceneObject.SetActiveCustom(active);

    public void ShowAddingExtraTime(int amount)
    {
        if (extraTimeRectTransform is null || extraTimeText is null)
        {
            return;
        }
        // An earlier slide is stopped first, so two tweens do not move the same text.
        World.Tweens().Kill(extraTimeRectTransform);
        extraTimeRectTransform.AnchoredPosition = Vector2.Zero;
        extraTimeText.setText(extraText(amount));
        // Uses the same limit as the sign in extraText: an amount of 0 is red and reads -00:00.
        extraTimeText.Color = amount <= 0 ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 1f, 0f, 1f);
        UIText label = extraTimeText;
        // The label is emptied at the end of the slide, not deactivated, so the next call only has
        // to set its text.
        extraTimeRectTransform.TweenAnchoredPosition(new Vector2(0f, -112f), 1.5f).OnComplete(() => label.setText(string.Empty));
    }

    /// <summary>A card for a new request, at the foot of the column, gliding to its place.</summary>
    public RequestBehaviour? SpawnRequestBehaviour(RequestData request, ButcherManager manager)
    {
        if (requestsContainer is null)
        {
            return null;
        }
        // A spare card still carries its last request, so Configure must run before it is of use.
        RequestBehaviour card = _spareCards.Count > 0 ? _spareCards.Pop() : RequestBehaviour.build(requestsContainer);
        card.SceneObject.SetActiveCustom(true);
        cards.Add(card);
        card.Configure(request, manager);
        layout();
        if (card.rectTransform is RectTransform rt)
        {
            // Set straight onto the target that layout has just assigned. A third card has index 2
            // and so stands at y = -216.
            rt.AnchoredPosition = card.target;
        }
        return card;
    }

    /// <summary>A line was cut; the last one plays the completion (or the power-up release) and frees the card's place.</summary>
    public void UpdateRequest(RequestBehaviour card, int index, bool hasCutAllVegetables)
    {
        card.UpdateRequest(index);
        if (!hasCutAllVegetables)
        {
            return;
        }
        if (card.requestData?.powerUp is null)
        {
            // Without a power-up the card gives up its place at once and is recycled only when its
            // completion calls back. releaseCard also calls leaveColumn, which does nothing for a
            // card already gone, so the order of the two does not matter.
            card.CompleteRequest(() => releaseCard(card));
            leaveColumn(card);
            return;
        }
        // Granted at once, the power-up needs no item as well: the item is released only when it is the way to it.
        bool releaseItem = configuration?.executePowerUpOnRequestComplete != true;
        // Unlike a plain request, this card holds its place in the column until the highlight has
        // finished. With no configuration, releaseItem is true.
        card.HighlightPowerUp(releaseItem, () =>
        {
            leaveColumn(card);
            releaseCard(card);
        });
    }

    /// <summary>The card has finished: out of the column (the others close up) and kept for the next request.</summary>
    public void releaseCard(RequestBehaviour card)
    {
        leaveColumn(card);
        // Guards against a double release: a card on the stack twice would be handed to two
        // requests at once.
        if (!_spareCards.Contains(card))
        {
            card.StopCountdown();
            card.SceneObject.SetActiveCustom(false);
            _spareCards.Push(card);
        }
    }

    /// <summary>A failed card leaves its place at once and drops away.</summary>
    public void leaveColumn(RequestBehaviour card)
    {
        // Only takes the card out of the list; it stays visible until releaseCard. A card that is
        // not in the column causes no new layout.
        if (cards.Remove(card))
        {
            layout();
        }
    }

    /// <summary>
    /// Gives each card a target by its index: 0, -108, -216 and so on. The cards are not moved
    /// here, so a caller that wants one in place at once must set its position, as
    /// SpawnRequestBehaviour does.
    /// </summary>
    private void layout()
    {
        for (int i = 0; i < cards.Count; i++)
        {
            cards[i].target = new Vector2(0f, -i * cardStep);
        }
    }

    public override void setCombo(int comboValue, int comboMultiplier)
    {
        // The text on screen serves as the record of the previous multiplier: "x3" is read back as
        // 3, and a new value of 4 flashes green, 2 red. A hidden text is not compared.
        if (baseComboMultiplierText is UIText multiplier && baseComboMultiplierText.SceneObject.ActiveInHierarchy)
        {
            string shown = multiplier.Text.Replace("x", string.Empty, StringComparison.Ordinal);
            if (int.TryParse(shown, NumberStyles.Integer, CultureInfo.InvariantCulture, out int before))
            {
                if (comboMultiplier != before)
                {
                    flash(multiplier, comboMultiplier > before ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f));
                }
            }
            else if (shown.Length > 0)
            {
                // Reached only by text that is neither a number nor empty; an empty text is passed
                // over silently.
                Log.Warning(ButcherRun.logTag, "The combo multiplier shown could not be read: " + multiplier.Text);
            }
        }
        // Called after the comparison, which needs the text as it stood before this change.
        base.setCombo(comboValue, comboMultiplier);
    }

    private void flash(UIText text, Color color)
    {
        TweenManager tweens = World.Tweens();
        // Colour and scale are separate tweens with separate targets, the text and its transform,
        // so both have to be killed.
        tweens.Kill(text);
        tweens.Kill(text.RectTransform);
        Color own = comboMultiplierDefaultColor;
        // Two yoyo loops of 0.25 s go to the flash colour and back, half a second in all. The end
        // sets the remembered colour because a flash that interrupts another starts from a tinted
        // one.
        tweens.TweenColor(text, () => text.Color, c => text.Color = c, color, 0.25f).SetLoops(2, LoopType.Yoyo).OnComplete(() => text.Color = own);
        // The scale ends on exactly one for the same reason: an interrupted flash may leave the
        // text enlarged.
        text.RectTransform.TweenScale(1.8f, 0.25f).SetLoops(2, LoopType.Yoyo).OnComplete(() => text.RectTransform.LocalScale = Vector3.One);
    }

    public override void reset()
    {
        base.reset();
        isPowerDownFeedbackActive = false;
        TweenManager tweens = World.Tweens();
        if (baseComboMultiplierText is not null)
        {
            // A flash killed midway leaves its tint and size behind, so both are put back by hand.
            tweens.Kill(baseComboMultiplierText);
            tweens.Kill(baseComboMultiplierText.RectTransform);
            baseComboMultiplierText.Color = comboMultiplierDefaultColor;
            baseComboMultiplierText.RectTransform.LocalScale = Vector3.One;
        }
        if (extraTimeRectTransform is not null)
        {
            tweens.Kill(extraTimeRectTransform);
        }
        // This also ends the banner's routine before it can tidy up, which is why its flag is
        // cleared above and the banner hidden below.
        killRoutines();
        extraTimeText.setText(string.Empty);
        powerDownScreenFeedback?.SceneObject.SetActiveCustom(false);
        writeClock(configuration?.minimumGameplayTime ?? 0f, 1f, true);
        // Loops over a copy, because releaseCard removes each card from the list.
        foreach (RequestBehaviour card in cards.ToList())
        {
            releaseCard(card);
        }
        stopFeedbackTweens();
        // Makes the next LateUpdate write the score again even if its value is unchanged.
        _shownScore = -1;
    }

    /// <summary>The banner naming the power-down; a second one replaces the name (the time loss excepted) and the banner stays up while any runs.</summary>
    public void ShowPowerDownFeedback(ButcherPowerUpData data)
    {
        if (powerDownScreenFeedback is null)
        {
            return;
        }
        if (!isPowerDownFeedbackActive)
        {
            isPowerDownFeedbackActive = true;
            _curse = data;
            powerDownScreenFeedback.SceneObject.SetActiveCustom(true);
            powerDownScreenFeedback.SetCurseText(data.localizedName);
            // Only the first power-down starts the routine and sets its time. Later ones just
            // change the name and rely on the routine's check for active power-downs to keep the
            // banner up.
            startRoutine(banner(data.duration), RoutineSegment.Update);
        }
        else if (data is not ButcherPowerUp_RemoveTimeData)
        {
            _curse = data;
            powerDownScreenFeedback.SetCurseText(data.localizedName);
        }
    }

    /// <summary>The power-down the banner names now.</summary>
    public ButcherPowerUpData? shownCurse => isPowerDownFeedbackActive ? _curse : null;

    private IEnumerator banner(float seconds)
    {
        float d = seconds;
        // Stays for at least the given seconds, and beyond them while the manager reports a
        // negative power-up. If a 5 s power-down is joined at 4 s by one active for 6 s, the
        // banner lasts until about 10 s.
        while (d > 0f || ((miniGame as ButcherManager)?.powerUpManager?.hasNegativePowerUpActive ?? false))
        {
            yield return null;
            d -= World.Time.DeltaTime;
        }
        isPowerDownFeedbackActive = false;
        powerDownScreenFeedback?.SceneObject.SetActiveCustom(false);
    }

    /// <summary>A floating text over a point of the field, rising to <paramref name="heightToGo"/> over 3 s.</summary>
    public void ShowFeedbackMessage(string message, Vector3 position, float heightToGo, Color color, bool hasTimeIcon, float scale)
    {
        if (feedbackContainer is null)
        {
            return;
        }
        ButcherFeedbackText text = _spareTexts.Count > 0 ? _spareTexts.Pop() : buildFeedbackText(feedbackContainer);
        text.SceneObject.SetActiveCustom(true);
        _texts.Add(text);
        text.worldPosition = position;
        text.SetText(message, color, hasTimeIcon);
        // Set on every use, since a recycled text keeps the scale of its last message.
        text.transform.LocalScale = new Vector3(scale);
        // Only the height is tweened; X and Z are read back from the current point. The text
        // itself is the tween's target, which lets stopFeedbackTweens kill it per text.
        World.Tweens().TweenFloat(text, () => text.worldPosition.Y, y => text.worldPosition = new Vector3(text.worldPosition.X, y, text.worldPosition.Z), heightToGo, 3f)
            .OnComplete(() => putBack(text));
    }

    /// <summary>The floating texts showing now.</summary>
    public IReadOnlyList<ButcherFeedbackText> feedbackTexts => _texts;

    public void stopFeedbackTweens()
    {
        // Loops over a copy, because putBack removes from the list.
        foreach (ButcherFeedbackText t in _texts.ToList())
        {
            // Killed before the text becomes a spare; otherwise the old tween could move it, or
            // put it back, while it shows a new message.
            World.Tweens().Kill(t);
            putBack(t);
        }
    }

    private void putBack(ButcherFeedbackText t)
    {
        // Only a text still in the showing list is hidden and pushed, so a second call cannot put
        // it on the stack twice.
        if (_texts.Remove(t))
        {
            t.SceneObject.SetActiveCustom(false);
            _spareTexts.Push(t);
        }
    }

    private static ButcherFeedbackText buildFeedbackText(RectTransform parent)
    {
        RectTransform root = UIKit.place(UIKit.rect(parent, "FeedbackText"), new Vector2(0.5f), Vector2.Zero, new Vector2(220f, 60f));
        ButcherFeedbackText f = root.SceneObject.AddComponent<ButcherFeedbackText>();
        f.textMesh = UIKit.overWorld(UIKit.text(root, "Text", 44f));
        UIKit.fill(f.textMesh.RectTransform);
        Image clock = UIKit.image(root, "TimeIcon", UIPictures.load(ButcherPalette.picturesFolder + "Clock"), Color.White);
        UIKit.place(clock.RectTransform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f), new Vector2(1f, 0.5f));
        // Handed over so that SetText can show or hide the icon for each message.
        f.timeIcon = clock.SceneObject;
        return f;
    }

    /// <summary>The score follows the run's every frame.</summary>
    protected override void LateUpdate()
    {
        // Compared first, so setScore runs only when the value differs from the one last written.
        if (miniGame is MiniGameBase game && game.score != _shownScore)
        {
            _shownScore = game.score;
            setScore(game.score);
        }
    }
}
