/*
 * Plays a scripted conversation as coroutines that share one stack of balloons, balloonList,
 * ordered oldest to newest. build wires the hierarchy and leaves it inactive, openWindow fades the
 * backdrop in, and DialogueStarted empties the participants, speaker and pending effects, so a
 * script has to name its participants after that point. setSpeaker accepts names from those two
 * lists, and RunLine then reads currentSpeaker and textEffectsList to place, colour and animate
 * the next balloon. RunOptions polls input until chooseOption clears setSelectedOption.
 * DialogueComplete returns balloons to their pools, slides the faces out and fades the backdrop.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Dialogue;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Dialogue.Text;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;
using Color = Kelvaro.Engine.Mathematics.Color;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>
/// The conversation window. Each line rises from the bottom in a speech balloon and pushes the older ones up until
/// they fade out near the top; the speakers' faces slide in from the left and the right; lines type themselves out
/// and a tap, submit or cancel first finishes the typing, then moves on. A choice shows as two balloons to pick from.
/// Built in code on a 1920x1080 canvas of its own; balloons and faces are kept and reused between lines.
/// </summary>
[ContentType("ConversationUI")]
public sealed class ConversationUI : DialogueUIBehaviour
{
    /// <summary>Seconds a new line takes to rise into place.</summary>
    public const float lineTime = 0.29f;

    /// <summary>The gap between two balloons of the stack.</summary>
    public const float balloonGap = 20f;

    /// <summary>How far outside its place a portrait starts and leaves to.</summary>
    public const float portraitSlide = 1000f;

    /// <summary>
    /// Optional override; while it is null, input is read from MainManager's inputData instead.
    /// </summary>
    public InputData? inputData;

    /// <summary>
    /// Resolves names to speakers. With no list, addParticipants finds nobody and drops each name
    /// it is given.
    /// </summary>
    public SpeakerList? speakerList;

    public CharacterPortraitData? portraitData;

    public FadeBackgroundData? fadeBackgroundData;

    public Image? backgroundImg;

    /// <summary>
    /// Backdrop opacity on a 0 to 255 scale; openWindow divides it by 255, so 132 fades to about
    /// 0.52.
    /// </summary>
    public float bgAlphaValue = 132f;

    public RectTransform? chatBox;

    public RectTransform? portraitHolder;

    public RectTransform? portraitAnchorLeft;

    public RectTransform? portraitAnchorRight;

    public SceneObject? continuePrompt;

    public ConversationOptions2? optionsB;

    /// <summary>
    /// Measures a line's unwrapped width before a balloon is chosen for it; it is parked far below
    /// the canvas.
    /// </summary>
    public UIText? proxyTextMesh;

    /// <summary>
    /// Its Y is the lowest height a new balloon's bottom edge may rest at; a line that would end
    /// below it scrolls the stack up.
    /// </summary>
    public RectTransform? lowestPoint;

    public RectTransform? highestPoint;

    /// <summary>
    /// Balloons on show, newest last. Pooled balloons are not in it, and DialogManager's state hash
    /// reads the last entry as the current line.
    /// </summary>
    public List<ConversationBalloon> balloonList = [];

    public List<string> leftParticipants = [];

    public List<string> rightParticipants = [];

    /// <summary>
    /// Null is a valid state: the line is then centred, uses the default font colour and carries
    /// StringHelper.notFound as its name.
    /// </summary>
    public SpeakerList.SpeakerInfo? currentSpeaker;

    /// <summary>
    /// Whose face holds the left side. It stays set while the right side talks, which lets
    /// setSpeaker tell a change of face from a change of turn.
    /// </summary>
    public SpeakerList.SpeakerInfo? leftSpeaker;

    public SpeakerList.SpeakerInfo? rightSpeaker;

    /// <summary>
    /// Result of TextEffects.applyEffects for the latest line, overwritten by each new one; when
    /// true, DialogueComplete holds the last line one second longer.
    /// </summary>
    public bool appliedEffects;

    /// <summary>
    /// Effects waiting for the next line; applyEffectsToLine empties it.
    /// </summary>
    public List<TextEffectElement> textEffectsList = [];

    /// <summary>
    /// Short and regular balloons are built differently, so each kind has its own pool and take
    /// picks one by the measured width.
    /// </summary>
    private readonly List<ConversationBalloon> _freeBalloons = [];
    private readonly List<ConversationBalloon> _freeShortBalloons = [];
    /// <summary>
    /// Faces already built, by speaker name, kept for reuse when that speaker returns.
    /// </summary>
    private readonly Dictionary<string, ConversationPortrait> _portraits = new(StringComparer.Ordinal);

    /// <summary>
    /// -1 while nothing is highlighted, 0 for the left answer, 1 for the right one.
    /// </summary>
    public int currentOption { get; private set; } = -1;

    /// <summary>Set while an option set waits for the player's choice.</summary>
    public Action<int>? setSelectedOption { get; private set; }

    public Action<string> logReminder => DialogManager.Instance is { } m ? m.logReminder : static _ => { };

    public Action<string> logDravelError => DialogManager.Instance is { } m ? m.logDravelError : static m2 => Engine.Diagnostics.Log.Error("Dialogue", m2);

    /// <summary>The text effect table (the dialogue manager's).</summary>
    public TextEffectsDictionary? effects => DialogManager.Instance?.textEffectsDictionary;

    /// <summary>Builds the window on a canvas of its own in <paramref name="scene"/>, closed.</summary>
    public static ConversationUI build(Scene scene, SpeakerList? speakers, CharacterPortraitData? portraits, FadeBackgroundData? background)
    {
        SceneObject canvasObject = World.Current!.CreateUIObject("CanvasConversation", scene: scene);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 25;
        CanvasScaler scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = 1f;
        RectTransform root = UIKit.windowRoot(canvasObject.RectTransform!, "ConversationWindow", animated: false);
        ConversationUI ui = root.SceneObject.AddComponent<ConversationUI>();
        ui.speakerList = speakers;
        ui.portraitData = portraits;
        ui.fadeBackgroundData = background;
        ui.backgroundImg = UIKit.image(root, "Background", null, new Color(0.05f, 0.06f, 0.1f, 0f));
        UIKit.fill(ui.backgroundImg.RectTransform);
        ui.backgroundImg.RaycastTarget = true;
        ui.portraitHolder = UIKit.fill(UIKit.rect(root, "Portraits"));
        // Both anchors are measured from the bottom-left corner; 1690 is 1920 - 230, which mirrors
        // the left one. setSpeaker copies these positions straight into the portraits.
        ui.portraitAnchorLeft = UIKit.place(UIKit.rect(ui.portraitHolder, "AnchorLeft"), Vector2.Zero, new Vector2(230f, 40f), new Vector2(10f, 10f));
        ui.portraitAnchorRight = UIKit.place(UIKit.rect(ui.portraitHolder, "AnchorRight"), Vector2.Zero, new Vector2(1690f, 40f), new Vector2(10f, 10f));
        ui.chatBox = UIKit.place(UIKit.rect(root, "ChatBox"), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1040f, 1080f), new Vector2(0.5f, 0f));
        // Kept inside the chat box, in the same frame as the balloons, so its Y compares directly
        // with theirs.
        ui.lowestPoint = UIKit.place(UIKit.rect(ui.chatBox, "LowestPoint"), Vector2.Zero, new Vector2(0f, 130f), Vector2.One);
        ui.highestPoint = UIKit.place(UIKit.rect(ui.chatBox, "HighestPoint"), Vector2.Zero, new Vector2(0f, 860f), Vector2.One);
        ui.proxyTextMesh = UIKit.text(root, "Proxy", 34f, shadow: false);
        // Given the inner text width of a regular balloon. Wrapping is turned off below so that
        // PreferredWidth describes the whole line in one row.
        UIKit.place(ui.proxyTextMesh.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -2000f), new Vector2(ConversationBalloon.balloonWidth - (2f * ConversationBalloon.padding), 100f));
        ui.proxyTextMesh.WordWrap = false;
        ui.optionsB = ConversationOptions2.build(root, ui);
        Image prompt = UIKit.image(root, "ContinuePrompt", UIKit.panelSprite, UIKit.gold, sliced: true);
        UIKit.place(prompt.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(30f, 30f), new Vector2(0.5f));
        prompt.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        ui.continuePrompt = prompt.SceneObject;
        prompt.SceneObject.SetActive(false);
        // DialogManager takes an active window object for an open conversation, so the window has
        // to be left inactive once built.
        root.SceneObject.SetActive(false);
        return ui;
    }

    public override void openWindow()
    {
        AudioManager.Instance?.playWindowOpen();
        base.openWindow();
        if (backgroundImg is not null)
        {
            // The tint is applied before the colour is read back, so resetting the alpha to 0
            // keeps the new tint.
            fadeBackgroundData?.setColorImage(backgroundImg);
            // A fade-out left from DialogueComplete would otherwise write the alpha at the same
            // time as the fade-in.
            World.Tweens().Kill(backgroundImg);
            Color c = backgroundImg.Color;
            backgroundImg.Color = c with { A = 0f };
            fadeTo(bgAlphaValue / 255f, 0.45f);
        }
        optionsB?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Also the way out for an aborted conversation, where DialogueComplete may not have run: faces
    /// still on show are hidden here. After a normal end both speakers are already null and the
    /// loop does nothing.
    /// </summary>
    public override void closeWindow()
    {
        AudioManager.Instance?.playWindowClose();
        foreach (SpeakerList.SpeakerInfo? speaker in new[] { leftSpeaker, rightSpeaker })
        {
            if (speaker?.currentPortrait is { } portrait)
            {
                portrait.SceneObject.SetActive(false);
                // The speaker record belongs to the speaker list and outlives this conversation,
                // so it must not keep pointing at a hidden face.
                speaker.currentPortrait = null;
            }
        }
        leftSpeaker = null;
        rightSpeaker = null;
        base.closeWindow();
    }

    public override IEnumerator DialogueStarted()
    {
        leftParticipants.Clear();
        rightParticipants.Clear();
        textEffectsList.Clear();
        currentSpeaker = null;
        // Lasts as long as the backdrop fade begun in openWindow.
        yield return Wait.Seconds(0.45);
    }

    /// <summary>-1 when the name stands on the left, 1 on the right, 0 when it is not a participant.</summary>
    public int getSpeakerSide(string? speakerName, out int speakerIndex)
    {
        // The left list is searched first, so a name on both sides counts as left. A null name
        // gives index -1 twice and so side 0.
        speakerIndex = speakerName is null ? -1 : leftParticipants.IndexOf(speakerName);
        if (speakerIndex >= 0)
        {
            return -1;
        }
        speakerIndex = speakerName is null ? -1 : rightParticipants.IndexOf(speakerName);
        return speakerIndex >= 0 ? 1 : 0;
    }

    public int getSpeakerSide(string? speakerName) => getSpeakerSide(speakerName, out _);

    /// <summary>Adds the known speakers to the two sides; unknown names are reported and left out.</summary>
    public void setParticipants(List<string> left, List<string> right)
    {
        // Names are appended to what is already there, and unknown ones are also removed from the
        // lists passed in.
        addParticipants(left, leftParticipants);
        addParticipants(right, rightParticipants);
        logReminder("handle more than two participants on conversation");
        logReminder("handle duplicate speakers");
    }

    /// <summary>Makes a participant the speaker of the next lines and slides its face in on its side.</summary>
    public void setSpeaker(string speakerName)
    {
        int side = getSpeakerSide(speakerName);
        if (side == 0)
        {
            logDravelError($"the speaker {speakerName} was not added to conversation participants");
            // Clearing the speaker makes the following lines appear centred rather than under the
            // previous speaker's name.
            currentSpeaker = null;
            return;
        }
        SpeakerList.SpeakerInfo? speaker = speakerList?.getSpeakerInfoByName(speakerName);
        if (speaker is null)
        {
            currentSpeaker = null;
            return;
        }
        SpeakerList.SpeakerInfo? shown = side < 0 ? leftSpeaker : rightSpeaker;
        // This face already stands on its side, so only the turn changes. With A left and B right,
        // the order A, B, A slides in two faces, and the third call ends here.
        if (ReferenceEquals(shown, speaker))
        {
            currentSpeaker = speaker;
            return;
        }
        if (shown is not null)
        {
            shown.despawn();
            // Held in a local because currentPortrait is set to null before the delayed call below
            // runs.
            RectTransform? old = shown.currentPortrait;
            if (old is not null)
            {
                World.Routines.Invoke(() => old.SceneObject.SetActive(false), 0.3, RoutineSegment.LateUpdate, guid);
            }
            shown.currentPortrait = null;
        }
        // The side is claimed before the face is looked up, so a speaker without a picture still
        // replaces the previous one and can talk.
        if (side < 0)
        {
            leftSpeaker = speaker;
        }
        else
        {
            rightSpeaker = speaker;
        }
        ConversationPortrait? portrait = portraitFor(speaker);
        if (portrait is null || portraitHolder is null)
        {
            currentSpeaker = speaker;
            return;
        }
        RectTransform rt = portrait.rectTransform!;
        speaker.currentPortrait = rt;
        // A reused portrait may still be sliding out, and two tweens on one position would fight.
        World.Tweens().Kill(rt);
        rt.SceneObject.SetActive(true);
        rt.SetAsLastSibling();
        rt.LocalScale = Vector3.Zero;
        rt.LocalRotation = Quaternion.Identity;
        RectTransform anchor = (side < 0 ? portraitAnchorLeft : portraitAnchorRight)!;
        if (portrait.image is { } face)
        {
            // Faces on the right are mirrored. The scale is set on both sides because a cached
            // portrait may have stood on the other side before.
            face.RectTransform.LocalScale = side < 0 ? Vector3.One : new Vector3(-1f, 1f, 1f);
        }
        portrait.checkPortraitUpdate();
        Vector2 place = anchor.AnchoredPosition;
        // Starts one portraitSlide outside its place: from -770 to 230 on the left, from 2690 to
        // 1690 on the right.
        rt.AnchoredPosition = place + new Vector2(side < 0 ? -portraitSlide : portraitSlide, 0f);
        rt.TweenAnchoredPosition(place, 0.5f).SetEase(Ease.OutCubic).SetUpdate(true);
        portrait.open();
        currentSpeaker = speaker;
    }

    /// <summary>
    /// Start and count are positions in the characters shown; a count of 0 or less runs to the end
    /// of the line.
    /// </summary>
    public void addEffectToNextLine(BaseEffectConfig effectConfig, int start, int count) => textEffectsList.Add(new TextEffectElement(effectConfig, start, count));

    /// <summary>Starts the motions the script asked for on this line, then forgets them.</summary>
    public void applyEffectsToLine(UIText targetLine)
    {
        // Index of the last character, inclusive. With 10 characters it is 9: start 4, count 3
        // covers 4 to 6; start 8, count 5 is cut to 8 to 9; start 12 ends before it begins and is
        // skipped. An empty line gives -1, so nothing is applied.
        int last = targetLine.CharacterCount - 1;
        foreach (TextEffectElement e in textEffectsList)
        {
            int end = e.count <= 0 ? last : Math.Min(last, e.startIndex + e.count - 1);
            if (end >= e.startIndex)
            {
                TextEffects.apply(targetLine, e.effectConfig, e.startIndex, end);
            }
        }
        textEffectsList.Clear();
    }

    /// <summary>
    /// One line from start to finish: retire balloons that left the top, measure, take and reset a
    /// balloon, lay it out unseen, raise it, type it, then wait for a press. The order matters,
    /// since the target height needs the fitted height and the fit needs the full text in place.
    /// </summary>
    public override IEnumerator RunLine(DialogueLine line)
    {
        string sentence = line.Text;
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = balloonList.Count - 1; i >= 0; i--)
        {
            ConversationBalloon old = balloonList[i];
            // Y is the top edge, so this holds once the bottom edge has passed 1080; a balloon 120
            // high is retired above 1200.
            if (old.rect.AnchoredPosition.Y > old.height + 1080f)
            {
                balloonList.RemoveAt(i);
                recycle(old);
            }
        }
        // The width is taken from the stripped text, the same string the balloon gets; the
        // typewriter receives the unstripped sentence.
        string measured = TextEffects.strip(sentence, effects, []);
        if (proxyTextMesh is not null)
        {
            LocalizationManager.Instance?.setFont(proxyTextMesh, false, false);
            proxyTextMesh.Text = measured;
        }
        // Gives the proxy a frame with its new text before its width is read.
        yield return null;
        bool isShort = ConversationBalloon.fitsShortBalloon(proxyTextMesh?.PreferredWidth ?? float.MaxValue);
        ConversationBalloon balloon = take(isShort);
        RectTransform rt = balloon.rect;
        rt.SceneObject.SetActive(true);
        rt.SetParent(chatBox, false);
        rt.SetAsLastSibling();
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = Vector3.One;
        // A reused balloon can still carry the faded alpha from its last climb to the top.
        balloon.canvasGroup!.Alpha = 1f;
        // Stored on the balloon because the next line looks up this one's side after
        // currentSpeaker may have changed.
        balloon.speakerName = currentSpeaker?.name ?? StringHelper.notFound;
        int side = currentSpeaker is null ? 0 : getSpeakerSide(currentSpeaker.name);
        if (side < 0)
        {
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            // All three cases put the pivot at the top edge, so AnchoredPosition.Y is a balloon's
            // top and Y minus height its bottom throughout this class. Only the horizontal anchor
            // differs by side.
            rt.Pivot = new Vector2(0f, 1f);
        }
        else if (side > 0)
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 0f);
            rt.Pivot = new Vector2(1f, 1f);
        }
        else
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
            rt.Pivot = new Vector2(0.5f, 1f);
        }
        // With the top edge at 0 the balloon starts wholly below the chat box and rises from
        // there.
        rt.AnchoredPosition = Vector2.Zero;
        balloon.setBalloonDesign(LocalizationManager.Instance?.fontRegular, currentSpeaker?.fontColor ?? speakerList?.defaultFontColor ?? new Color(0.12f, 0.12f, 0.16f));
        balloon.hideLeg();
        // Added before the placement below, which counts on the new balloon being last and the
        // previous one second to last.
        balloonList.Add(balloon);
        UIText text = balloon.textMesh!;
        LocalizationManager.Instance?.setFont(text, false, false);
        if (currentSpeaker is not null)
        {
            text.Color = currentSpeaker.fontColor;
        }
        // Ends motions left from the balloon's previous line before its text is replaced.
        TextEffects.cancel(text);
        text.Text = measured;
        text.Alignment = Engine.Text.TextAlignment.Center;
        text.VerticalAlignment = VerticalAlignment.Middle;
        // The full text is laid out with no letter visible, so the balloon gets its final size now
        // instead of growing while it types.
        text.MaxVisibleCharacters = 0;
        text.ForceMeshUpdate();
        // Frames are left before and after fitting, and the height is read only once both waits
        // are over.
        yield return Wait.Frames(5);
        balloon.fitToText();
        yield return Wait.Frames(5);

        float low = lowestPoint?.AnchoredPosition.Y ?? 0f;
        float to;
        bool scroll = false;
        float lowY = 0f;
        ConversationBalloon? previous = balloonList.Count >= 2 ? balloonList[^2] : null;
        if (previous is not null)
        {
            // The new top lies one gap under the previous bottom. With a previous top of 500 and
            // height of 150, it is 330. A balloon 180 high then ends at 150, above the low point
            // of 130, and nothing scrolls; one 250 high ends at 80, so the stack moves up by 50.
            to = previous.rect.AnchoredPosition.Y - previous.height - balloonGap;
            lowY = to - balloon.height;
            scroll = lowY < low;
            int previousSide = getSpeakerSide(previous.speakerName);
            // Leg by age: the previous balloon gets the long one for its side and the one before
            // it loses its own. The new balloon gets a short one after it has landed.
            previous.setLegToPivot(previousSide < 0 ? LegPivots.LongLeft : previousSide > 0 ? LegPivots.LongRight : LegPivots.None, true);
            if (balloonList.Count >= 3)
            {
                balloonList[^3].setLegToPivot(LegPivots.None, true);
            }
        }
        else
        {
            // The first balloon rests its bottom edge exactly on the low point.
            to = low + balloon.height;
        }
        if (scroll)
        {
            // Two stages that together still last lineTime: a third to reach the slot, the rest to
            // lift the whole stack, new balloon included. Waiting between them matters because the
            // scroll starts from each balloon's current position.
            rt.TweenAnchoredPosition(new Vector2(0f, to), lineTime / 3f).SetUpdate(true);
            yield return Wait.Seconds(lineTime / 3f);
            scrollBalloonsUpByAmount(low - lowY, lineTime * 2f / 3f);
            yield return Wait.Seconds(lineTime * 2f / 3f);
        }
        else
        {
            rt.TweenAnchoredPosition(new Vector2(0f, to), lineTime).SetEase(Ease.OutCubic).SetUpdate(true);
            yield return Wait.Seconds(lineTime);
        }
        balloon.setLegToPivot(side < 0 ? LegPivots.ShortLeft : side > 0 ? LegPivots.ShortRight : LegPivots.None, true);
        AudioManager.Instance?.playVoiceConversation(balloon.speakerName);
        TeleType tele = balloon.teleType!;
        tele.initialize();
        tele.write(sentence, 0.025f, 0f, 0f, null);
        appliedEffects = TextEffects.applyEffects(text, effects);
        applyEffectsToLine(text);
        while (tele.isWriting)
        {
            if (checkSkipMessageInput())
            {
                tele.forceFinishWriting();
            }
            // Lets the frame of the press pass, so the tap that finished the typing does not also
            // dismiss the line in the loop below.
            yield return null;
        }
        continuePrompt?.SetActive(true);
        while (!checkSkipMessageInput())
        {
            yield return null;
        }
        continuePrompt?.SetActive(false);
        // Motions stop when the player moves on, so older balloons stand still in the stack.
        TextEffects.cancel(text);
    }

    public override IEnumerator RunOptions(DialogueOptionSet optionsCollection, Action<int> optionChooser)
    {
        ConversationOptions2? pair = optionsB;
        if (pair is null)
        {
            // With no option balloons to show, the first answer is taken at once so that the
            // script does not wait forever.
            optionChooser(0);
            yield break;
        }
        pair.SceneObject.SetActive(true);
        if (balloonList.Count > 0 && pair.balloonLeft is { } left)
        {
            ConversationBalloon newest = balloonList[^1];
            // How far the newest balloon's bottom falls short of 40 above the left option. With
            // the option at Y 100 and 200 high, the limit is 340; a bottom edge at 250 scrolls the
            // stack by 90. Zero or less means there is room already.
            float amount = left.RectTransform.AnchoredPosition.Y + left.RectTransform.SizeDelta.Y + 40f - (newest.rect.AnchoredPosition.Y - newest.height);
            if (amount > 0f)
            {
                scrollBalloonsUpByAmount(amount, lineTime);
            }
        }
        World.Tweens().Kill(pair.transform);
        pair.transform.LocalScale = Vector3.Zero;
        pair.transform.TweenScale(Vector3.One, 0.4f).SetEase(Ease.OutBack).SetUpdate(true);
        pair.displayOptions([.. optionsCollection.Options.Select(static o => o.Text)]);
        // Reset before the callback is stored: chooseOption refuses -1, so nothing can be
        // confirmed before an answer is highlighted, and previousOption below does not take the
        // left answer for already chosen.
        currentOption = -1;
        setSelectedOption = optionChooser;
        yield return Wait.Seconds(0.4);
        previousOption();
        yield return Wait.Seconds(0.5);
        pair.showButtons(true);
        // The stored callback doubles as the waiting flag; chooseOption clears it, whether called
        // from this loop or from elsewhere.
        while (setSelectedOption is not null)
        {
            InputData? input = inputData ?? MainManager.Instance?.inputData;
            if (input?.getUIDirectionDown(UIDirections.Left) ?? false)
            {
                previousOption();
            }
            else if (input?.getUIDirectionDown(UIDirections.Right) ?? false)
            {
                nextOption();
            }
            else if (input?.getSubmitDown() ?? false)
            {
                chooseOption();
            }
            // Leaves in the same frame as the choice instead of one frame later.
            if (setSelectedOption is null)
            {
                break;
            }
            yield return null;
        }
        pair.showButtons(false);
        pair.SceneObject.SetActive(false);
    }

    /// <summary>Confirms the highlighted answer.</summary>
    public void chooseOption()
    {
        if (currentOption < 0 || setSelectedOption is not { } choose)
        {
            return;
        }
        // Cleared before the callback runs, so a second confirmation finds nothing pending and the
        // answer is delivered once.
        setSelectedOption = null;
        choose(currentOption);
        AudioManager.Instance?.playDialogInteract();
    }

    /// <summary>
    /// Highlights the left answer; a repeat is ignored, which also keeps the press sound from
    /// playing again.
    /// </summary>
    public void previousOption()
    {
        if (currentOption == 0)
        {
            return;
        }
        currentOption = 0;
        optionsB?.setToLeftOption();
        AudioManager.Instance?.playButtonPress();
    }

    /// <summary>Highlights the right answer; refused when the set has only one answer to offer.</summary>
    public void nextOption()
    {
        if (currentOption == 1 || (optionsB is not null && optionsB.optionCount < 2))
        {
            return;
        }
        currentOption = 1;
        optionsB?.setToRightOption();
        AudioManager.Instance?.playButtonPress();
    }

    /// <summary>
    /// A command that reaches this method is logged as a warning and ends at once, so it does not
    /// hold up the script.
    /// </summary>
    public override IEnumerator RunCommand(DialogueCommand command)
    {
        Engine.Diagnostics.Log.Warning("Dialogue", "Command not found: " + command.Text);
        yield break;
    }

    /// <summary>
    /// Staggered exit: the left face leaves at once, the right one 0.25 s later, and the backdrop
    /// fades after both are gone. It takes 1 s, or 2 s when the last line had effects.
    /// </summary>
    public override IEnumerator DialogueComplete()
    {
        if (appliedEffects)
        {
            yield return Wait.Seconds(1.0);
        }
        // recycle leaves balloonList untouched, which is what allows this loop; the list is
        // cleared afterwards.
        foreach (ConversationBalloon b in balloonList)
        {
            recycle(b);
        }
        balloonList.Clear();
        if (leftSpeaker?.currentPortrait is { } l)
        {
            l.TweenAnchoredPosition(l.AnchoredPosition - new Vector2(portraitSlide, 0f), 0.5f).SetEase(Ease.InCubic).SetUpdate(true);
        }
        yield return Wait.Seconds(0.25);
        if (rightSpeaker?.currentPortrait is { } r)
        {
            r.TweenAnchoredPosition(r.AnchoredPosition + new Vector2(portraitSlide, 0f), 0.5f).SetEase(Ease.InCubic).SetUpdate(true);
        }
        // Covers the right face's whole slide, so neither face is hidden while still moving.
        yield return Wait.Seconds(0.5);
        foreach (SpeakerList.SpeakerInfo? s in new[] { leftSpeaker, rightSpeaker })
        {
            if (s?.currentPortrait is { } p)
            {
                p.SceneObject.SetActive(false);
                s.currentPortrait = null;
            }
        }
        leftSpeaker = null;
        rightSpeaker = null;
        currentSpeaker = null;
        if (backgroundImg is not null)
        {
            World.Tweens().Kill(backgroundImg);
            fadeTo(0f, 0.25f);
        }
        yield return Wait.Seconds(0.25);
    }

    /// <summary>Moves every balloon of the stack up, fading those that near the top.</summary>
    public void scrollBalloonsUpByAmount(float amount, float duration)
    {
        foreach (ConversationBalloon b in balloonList)
        {
            RectTransform rt = b.rect;
            // The target is the current position plus the amount, so a move still under way is
            // dropped where it stands and its remaining distance is lost.
            World.Tweens().Kill(rt);
            ConversationBalloon balloon = b;
            rt.TweenAnchoredPosition(rt.AnchoredPosition + new Vector2(0f, amount), duration).SetEase(Ease.OutCubic).SetUpdate(true)
                .OnUpdate(() => updateBalloonAlpha(balloon.rect.AnchoredPosition.Y, balloon));
        }
    }

    /// <summary>A balloon is fully shown up to the highest point and fades out towards the window's top edge.</summary>
    public void updateBalloonAlpha(float pos, ConversationBalloon balloon)
    {
        float h = rectTransform?.Rect.Height ?? 1080f;
        float yh = highestPoint?.AnchoredPosition.Y ?? h;
        float alpha = balloonAlpha(pos, h, yh);
        if (balloon.canvasGroup is not null)
        {
            balloon.canvasGroup.Alpha = alpha;
        }
        // The leg is taken away as soon as fading begins; testing isLegShown avoids asking again
        // on each update.
        if (alpha < 1f && balloon.isLegShown)
        {
            balloon.setLegToPivot(LegPivots.None, true);
        }
    }

    /// <summary>The fade of a balloon at height y under a window of height h whose balloons start fading above yh.</summary>
    public static float balloonAlpha(float y, float h, float yh)
    {
        // Avoids a division by zero when there is no fading zone.
        if (h == yh)
        {
            return 0f;
        }
        // With h 1080 and yh 860, y 860 gives 1, 970 gives 0.5 and 1080 gives 0. Lower balloons
        // come out above 1 (y 500 gives about 2.6) and are clamped.
        float t = (y - h) / (yh - h);
        return t < 0f ? 0f : MathF.Min(t, 1f);
    }

    /// <summary>A touch began, or submit or cancel was pressed, this frame.</summary>
    public bool checkSkipMessageInput()
    {
        // With no input source the answer is false.
        InputData? input = inputData ?? MainManager.Instance?.inputData;
        return input is not null && (input.getAnyTouchDown() || input.getSubmitDown() || input.getCancelDown());
    }

    /// <summary>
    /// Walks backwards because unknown names are removed from the caller's list on the way, so
    /// known ones are added in reverse: A, Unknown, B leaves A, B in names and appends B, then A.
    /// </summary>
    private void addParticipants(List<string> names, List<string> into)
    {
        for (int i = names.Count - 1; i >= 0; i--)
        {
            if (speakerList?.getSpeakerInfoByName(names[i]) is not null)
            {
                into.Add(names[i]);
            }
            else
            {
                logDravelError($"speaker of name {names[i]} was not found");
                names.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Null when the speaker has no face or there is no holder; setSpeaker then goes on without a
    /// picture. A cached portrait that is no longer attached is rebuilt and replaced.
    /// </summary>
    private ConversationPortrait? portraitFor(SpeakerList.SpeakerInfo speaker)
    {
        if (portraitHolder is null || speaker.face() is not { } face)
        {
            return null;
        }
        if (!_portraits.TryGetValue(speaker.name, out ConversationPortrait? p) || !p.IsAttached)
        {
            p = ConversationPortrait.build(portraitHolder, speaker.name, face, speaker.character, portraitData);
            _portraits[speaker.name] = p;
        }
        return p;
    }

    /// <summary>
    /// The balloon leaves its pool here, so the caller has to put it in balloonList for it to be
    /// recycled later. It comes back with its old state, which RunLine resets. A new one needs
    /// chatBox to be set.
    /// </summary>
    private ConversationBalloon take(bool isShort)
    {
        List<ConversationBalloon> free = isShort ? _freeShortBalloons : _freeBalloons;
        // Pooled balloons whose objects are gone must not be handed out again.
        free.RemoveAll(static b => !b.IsAttached);
        if (free.Count > 0)
        {
            ConversationBalloon b = free[^1];
            free.RemoveAt(free.Count - 1);
            return b;
        }
        return ConversationBalloon.build(chatBox!, isShort);
    }

    /// <summary>
    /// Stops movement, effects and typing first, so nothing keeps writing to a pooled balloon. The
    /// caller must take it out of balloonList, or the same balloon could serve two lines.
    /// </summary>
    private void recycle(ConversationBalloon balloon)
    {
        World.Tweens().Kill(balloon.rect);
        TextEffects.cancel(balloon.textMesh);
        balloon.teleType?.killRoutines();
        balloon.rect.SceneObject.SetActive(false);
        (balloon.isShort ? _freeShortBalloons : _freeBalloons).Add(balloon);
    }

    /// <summary>
    /// Requires backgroundImg, which both callers check. The tween is registered on the image, so
    /// Kill(backgroundImg) stops it, and it changes the alpha alone.
    /// </summary>
    private void fadeTo(float alpha, float duration)
    {
        Image bg = backgroundImg!;
        World.Tweens().TweenFloat(bg, () => bg.Color.A, a => bg.Color = bg.Color with { A = a }, alpha, duration).SetUpdate(true);
    }
}
