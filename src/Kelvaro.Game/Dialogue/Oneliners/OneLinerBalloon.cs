using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvaro.Engine;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Text;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;
using Color = Kelvaro.Engine.Mathematics.Color;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>
/// A one-liner's speech balloon: it floats over its speaker in the world, follows it smoothly, stays inside the
/// screen's margins, points its tail at the speaker's face and types its line. Balloons are kept and reused; a
/// speaker shows one at a time, and every balloon that is not already closing vanishes when a conversation starts.
/// Everything runs on unscaled time, so balloons work while the game is frozen.
/// </summary>
[ContentType("OneLinerBalloon")]
public sealed class OneLinerBalloon : BaseBehavior
{
    /// <summary>The balloons' canvas reference size (the balloon arithmetic is in these units).</summary>
    public static readonly Vector2 reference = new(1920f, 1080f);

    /// <summary>Seconds per letter of a one-liner before the text-speed factor.</summary>
    public const float typingDelay = 0.025f;

    public const float maxTextWidth = 560f;

    // Balloons waiting to be reused, per running world: a finished world (a test's, a reloaded game's) takes its
    // balloons with it instead of being kept alive by them.
    private static readonly ConditionalWeakTable<World, List<OneLinerBalloon>> _freeByWorld = [];

    public RectTransform? balloonParent;

    public RectTransform? balloon;

    public Image? tailObject;

    public TeleType? teleType;

    public CanvasGroup? canvasGroup;

    public UIText? text;

    public OneLinerBehavior? behavior { get; private set; }

    public bool isClosing { get; private set; }

    public bool isVisible { get; private set; }

    public bool forcePosition { get; private set; }

    public PlayerDialogElement? forcedElement { get; private set; }

    public bool isEmoji { get; private set; }

    private Vector3 _velocity;
    private bool _besideLesson;
    private DialogueRunner? _listening;

    /// <summary>The margins (left, right, top, bottom) the balloon keeps from the screen's edges.</summary>
    public static Vector4 marginFor(InputSourceType source) => source == InputSourceType.Touch ? new Vector4(50f, 50f, 150f, 300f) : new Vector4(50f, 50f, 150f, 80f);

    /// <summary>(screen width / height) over the reference's, from the screen as it is now (it may have been resized).</summary>
    public static float ratioOfAspects(Screen? screen) => screen is null || screen.Height <= 0 ? 1f : ((float)screen.Width / screen.Height) / (reference.X / reference.Y);

    /// <summary>The balloon's scale: smaller on tall screens (7 inches and more); an unknown density counts as a small screen.</summary>
    public static float scaleFor(BalloonOwners owner, float heightPixels, float dpi)
        => owner != BalloonOwners.Shepherd && dpi > 0f && heightPixels / dpi >= 7f ? 0.85f : 1f;

    /// <summary>
    /// Shows <paramref name="line"/> over <paramref name="behavior"/> for <paramref name="showTime"/> seconds after its
    /// typing starts (the largest float: until <see cref="hide"/>). The speaker's balloon already showing goes first.
    /// </summary>
    public static OneLinerBalloon? spawnBalloon(OneLinerBehavior? behavior, string line, float showTime)
    {
        if (behavior is null)
        {
            Log.Warning("Dialogue", "OneLinerBehavior is null!");
            return null;
        }
        behavior.activeBalloon?.balloonCompleted();
        bool emoji = behavior.id == BalloonOwners.Shepherd;
        OneLinerBalloon b = take(behavior.SceneObject.Scene, emoji);
        if (b.balloonParent is not null)
        {
            Screen screen = b.World.Module<Screen>();
            float scale = emoji ? 1f : scaleFor(behavior.id, screen.Height, screen.Dpi);
            b.balloonParent.LocalScale = new Vector3(scale, scale, 1f);
        }
        b.clear();
        b.writeLine(behavior, line, showTime);
        return b;
    }

    /// <summary>Takes the balloon away at once, unless it is closing already.</summary>
    public void hide()
    {
        if (!isClosing)
        {
            balloonCompleted();
        }
    }

    public void show()
    {
        isVisible = true;
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1f;
        }
        tailObject?.SceneObject.SetActive(true);
        aimTail();
    }

    public void clear()
    {
        isVisible = false;
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
        }
        tailObject?.SceneObject.SetActive(false);
    }

    /// <summary>From now on the balloon stands at the element's fixed position.</summary>
    public void setForcedPosition(PlayerDialogElement element)
    {
        forcePosition = true;
        forcedElement = element;
    }

    /// <summary>Back to the pool: forgets the speaker, stops listening and stops its routines.</summary>
    public void balloonCompleted()
    {
        if (behavior is not null && ReferenceEquals(behavior.activeBalloon, this))
        {
            behavior.activeBalloon = null;
        }
        behavior = null;
        isClosing = false;
        forcePosition = false;
        forcedElement = null;
        tailObject?.SceneObject.SetActive(false);
        if (_listening is not null)
        {
            _listening.dialogueRunnerWillStart -= onConversationWillStart;
            _listening = null;
        }
        killRoutines();
        TextEffects.cancel(text);
        if (IsAttached)
        {
            SceneObject.SetActive(false);
            List<OneLinerBalloon> free = _freeByWorld.GetOrCreateValue(World);
            if (!free.Contains(this))
            {
                free.Add(this);
            }
        }
    }

    /// <summary>
    /// Keeps a balloon of half size (w, h) at canvas point p inside the half screen (halfW, halfH) with the margins
    /// (left, right, top, bottom); in the hub a speaker far off screen (d outside the view) only moves 200 units in.
    /// </summary>
    public static Vector3 clamp(Vector3 d, Vector3 p, float w, float h, float halfW, float halfH, Vector4 margin, bool inHub)
    {
        Vector3 c = Vector3.Zero;
        bool corrected = false;
        float t = p.Y + (h / 2f) - halfH + margin.Z;
        if (t > 0f)
        {
            c.Y -= t;
            corrected = true;
        }
        float b = halfH + p.Y - (h / 2f) - margin.W;
        if (b < 0f)
        {
            c.Y -= b;
            corrected = true;
        }
        float l = halfW + p.X - (w / 2f) - margin.X;
        if (l < 0f)
        {
            c.X -= l;
            corrected = true;
        }
        float r = p.X + (w / 2f) - halfW + margin.Y;
        if (r > 0f)
        {
            c.X -= r;
            corrected = true;
        }
        if (corrected && inHub && c.LengthSquared() > 100000f && (MathF.Abs(d.X) > 0.5f || MathF.Abs(d.Y) > 0.5f))
        {
            c = Vector3.Normalize(c) * 200f;
        }
        return p + c;
    }

    private static OneLinerBalloon take(Scene scene, bool emoji)
    {
        List<OneLinerBalloon> free = _freeByWorld.GetOrCreateValue(World.Current!);
        free.RemoveAll(static b => !b.IsAttached);
        int index = free.FindIndex(b => b.isEmoji == emoji && b.SceneObject.Scene == scene);
        if (index >= 0)
        {
            OneLinerBalloon b = free[index];
            free.RemoveAt(index);
            b.SceneObject.SetActive(true);
            return b;
        }
        return build(canvasFor(scene), emoji);
    }

    private static RectTransform canvasFor(Scene scene)
    {
        World world = World.Current!;
        foreach (Canvas c in world.FindObjectsOfType<Canvas>(includeInactive: true))
        {
            if (c.SceneObject.Name == "CanvasOneLiners" && c.SceneObject.Scene == scene)
            {
                return c.RectTransform;
            }
        }
        SceneObject o = world.CreateUIObject("CanvasOneLiners", scene: scene);
        Canvas canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = MainManager.Instance?.currentSceneName == SceneName.HUB ? 2 : 0;
        CanvasScaler scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = reference;
        scaler.MatchWidthOrHeight = 1f;
        return o.RectTransform!;
    }

    private static OneLinerBalloon build(RectTransform canvas, bool emoji)
    {
        RectTransform root = UIKit.fill(UIKit.rect(canvas, emoji ? "OneLinerEmoji" : "OneLiner"));
        OneLinerBalloon b = root.SceneObject.AddComponent<OneLinerBalloon>();
        b.isEmoji = emoji;
        b.canvasGroup = root.SceneObject.AddComponent<CanvasGroup>();
        b.balloonParent = UIKit.place(UIKit.rect(root, "Parent"), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f), new Vector2(0.5f));
        b.tailObject = UIKit.image(b.balloonParent, "Tail", UIKit.panelSprite, new Color(1f, 0.98f, 0.93f), sliced: true);
        UIKit.place(b.tailObject.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(40f, 40f), new Vector2(0.5f));
        Image body = UIKit.image(b.balloonParent, "Balloon", UIKit.panelSprite, emoji ? new Color(0.86f, 0.95f, 0.8f) : new Color(1f, 0.98f, 0.93f), sliced: true);
        b.balloon = UIKit.place(body.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 100f), new Vector2(0.5f));
        b.text = UIKit.text(b.balloon, "Text", emoji ? 46f : 38f, shadow: false);
        b.text.Color = new Color(0.12f, 0.12f, 0.16f);
        UIKit.fill(b.text.RectTransform, 24f);
        b.teleType = b.text.SceneObject.AddComponent<TeleType>();
        b.teleType.playOnEnable = false;
        b.teleType.text = b.text;
        return b;
    }

    private void writeLine(OneLinerBehavior speaker, string line, float showTime)
    {
        teleType?.initialize();
        behavior = speaker;
        speaker.activeBalloon = this;
        _velocity = Vector3.Zero;
        if (balloonParent is not null)
        {
            balloonParent.AnchoredPosition = Vector2.Zero;
        }
        if (DialogManager.Instance?.conversationRunner is { } runner)
        {
            runner.dialogueRunnerWillStart += onConversationWillStart;
            _listening = runner;
        }
        startRoutine(writing(line, showTime), RoutineSegment.LateUpdate);
        startRoutine(following(), RoutineSegment.LateUpdate);
    }

    private IEnumerator writing(string line, float showTime)
    {
        UIText t = text!;
        LocalizationManager.Instance?.setFont(t, false, false);
        TextEffects.cancel(t);
        string stripped = TextEffects.strip(line, DialogManager.Instance?.textEffectsDictionary, []);
        t.Text = stripped;
        t.MaxVisibleCharacters = 0;
        yield return Wait.Frames(5);
        fitToText();
        yield return Wait.Frames(5);
        yield return Wait.Frames(2);
        if (!isVisible)
        {
            // Shown where it belongs, not on its way there from the middle of the screen.
            if (behavior is not null && balloonParent is not null)
            {
                Vector3 target = targetPosition(MainManager.Instance?.mainCamera);
                balloonParent.AnchoredPosition = new Vector2(target.X, target.Y);
                _velocity = Vector3.Zero;
            }
            show();
        }
        teleType?.write(line, typingDelay, 0f, 0f, null);
        TextEffects.applyEffects(t, DialogManager.Instance?.textEffectsDictionary);
        if (showTime < float.MaxValue)
        {
            yield return Wait.Seconds(showTime);
        }
        else
        {
            while (true)
            {
                yield return null;
            }
        }
        isClosing = true;
        _velocity = Vector3.Zero;
        t.MaxVisibleCharacters = 0;
        // The closing: the balloon follows its speaker's face for a moment as it shrinks away, then goes back.
        float shrink = 0.2f;
        float start = balloonParent?.LocalScale.X ?? 1f;
        for (float elapsed = 0f; elapsed < shrink; elapsed += World.Time.UnscaledDeltaTime)
        {
            if (balloonParent is not null)
            {
                float s = start * (1f - (elapsed / shrink));
                balloonParent.LocalScale = new Vector3(s, s, 1f);
            }
            yield return null;
        }
        balloonCompleted();
    }

    private IEnumerator following()
    {
        while (true)
        {
            if (behavior is not null)
            {
                updatePosition();
            }
            if (isVisible)
            {
                aimTail();
            }
            yield return null;
        }
    }

    private void fitToText()
    {
        if (text is null || balloon is null)
        {
            return;
        }
        float width = MathF.Min(text.PreferredWidth, maxTextWidth);
        balloon.SizeDelta = new Vector2(width + 48f, 100f);
        text.ForceMeshUpdate();
        balloon.SizeDelta = new Vector2(width + 48f, MathF.Max(80f, text.PreferredHeight + 48f));
        text.ForceMeshUpdate();
    }

    private void updatePosition()
    {
        if (balloonParent is null || behavior is null)
        {
            return;
        }
        Camera? camera = MainManager.Instance?.mainCamera;
        CameraBrain? brain = camera?.SceneObject.GetComponent<CameraBrain>();
        float smoothing = brain is { IsBlending: true } ? 0.01f : isClosing || behavior.id == BalloonOwners.Shepherd ? 0.1f : 0.2f;
        Vector3 target = targetPosition(camera);
        if (_besideLesson)
        {
            // Beside a hero who runs and turns, a balloon that trailed behind would pass over what it must leave clear.
            balloonParent.AnchoredPosition = new Vector2(target.X, target.Y);
            _velocity = Vector3.Zero;
            return;
        }
        Vector3 current = new(balloonParent.AnchoredPosition, 0f);
        Vector3 next = MathX.SmoothDamp(current, target, ref _velocity, smoothing, World.Time.UnscaledDeltaTime);
        balloonParent.AnchoredPosition = new Vector2(next.X, next.Y);
    }

    private Vector3 targetPosition(Camera? camera)
    {
        OneLinerBehavior b = behavior!;
        float offset = b.radius * 60f;
        _besideLesson = false;
        if (isClosing)
        {
            return bounded(camera, b.faceTransform.Position, Vector3.Zero);
        }
        if (forcePosition && forcedElement is not null && b.id != BalloonOwners.Shepherd)
        {
            return boundedForced(forcedElement.position);
        }
        if (b.id is BalloonOwners.Sword or BalloonOwners.SwordIntro && PlayerSpawner.Instance?.player is { isPlayingTutorial: true } learner)
        {
            _besideLesson = true;
            return besideLesson(camera, learner);
        }
        return b.id switch
        {
            BalloonOwners.Sword or BalloonOwners.SwordIntro => bounded(camera, b.transform.Position, new Vector3(-0.5f, 0.866f, 0f) * offset),
            BalloonOwners.Shepherd => bounded(camera, b.transform.Position, Vector3.UnitY * offset),
            _ => bounded(camera, b.transform.Position, Vector3.UnitY * offset),
        };
    }

    /// <summary>
    /// The first lesson teaches the player to watch the hero turn the blade: the balloon stands beside that, above
    /// the hero and the circle the blade sweeps (below it, or to a side, when the screen has no room above).
    /// </summary>
    private Vector3 besideLesson(Camera? camera, Player learner)
    {
        Screen screen = World.Module<Screen>();
        float ratio = ratioOfAspects(screen);
        (Vector2 min, Vector2 max) = lessonArea(camera, learner, screen.Aspect, ratio);
        Vector2 size = (balloon?.SizeDelta ?? Vector2.Zero) * (balloonParent?.LocalScale.X ?? 1f);
        Vector2 centre = (min + max) / 2f;
        const float gap = 24f;
        Vector2[] places =
        [
            new(centre.X, max.Y + gap + (size.Y / 2f)),
            new(centre.X, min.Y - gap - (size.Y / 2f)),
            new(min.X - gap - (size.X / 2f), centre.Y),
            new(max.X + gap + (size.X / 2f), centre.Y),
        ];
        Vector3 chosen = Vector3.Zero;
        for (int i = 0; i < places.Length; i++)
        {
            Vector2 p = places[i];
            var d = new Vector3(p.X / (reference.X * ratio), p.Y / reference.Y, 0f);
            chosen = clampHere(d, new Vector3(p, 0f), ratio);
            if (!overlaps(new Vector2(chosen.X, chosen.Y), size, min, max))
            {
                return chosen;
            }
        }
        return chosen;
    }

    /// <summary>
    /// The part of the balloon canvas the lesson wants watched: the hero from feet to head and every point the blade's
    /// tip can sweep round him, seen through the camera.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) lessonArea(Camera? camera, Player learner, float aspect, float ratio)
    {
        Vector3 hero = learner.transform.Position;
        Vector3 tip = learner.sword?.swordTipPivot.Position ?? hero;
        float reach = MathF.Max(1f, new Vector2(tip.X - hero.X, tip.Z - hero.Z).Length() + 0.3f);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void add(Vector3 world)
        {
            Vector3 v = camera?.WorldToViewportPoint(world, aspect) ?? new Vector3(0.5f, 0.5f, 1f);
            var p = new Vector2((v.X - 0.5f) * reference.X * ratio, (v.Y - 0.5f) * reference.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        add(hero);
        add(hero + new Vector3(0f, 2f, 0f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            add(new Vector3(hero.X + (MathF.Cos(a) * reach), tip.Y, hero.Z + (MathF.Sin(a) * reach)));
        }
        return (min, max);
    }

    /// <summary>Whether a balloon of this size centred here overlaps the rectangle.</summary>
    public static bool overlaps(Vector2 centre, Vector2 size, Vector2 min, Vector2 max)
        => centre.X + (size.X / 2f) > min.X && centre.X - (size.X / 2f) < max.X && centre.Y + (size.Y / 2f) > min.Y && centre.Y - (size.Y / 2f) < max.Y;

    private Vector3 bounded(Camera? camera, Vector3 world, Vector3 offset)
    {
        Screen screen = World.Module<Screen>();
        float ratio = ratioOfAspects(screen);
        Vector3 v = camera?.WorldToViewportPoint(world, screen.Aspect) ?? new Vector3(0.5f, 0.5f, 1f);
        var d = new Vector3(v.X - 0.5f, v.Y - 0.5f, v.Z);
        Vector3 p = new Vector3(d.X * reference.X * ratio, d.Y * reference.Y, 0f) + offset;
        return clampHere(d, p, ratio);
    }

    private Vector3 boundedForced(Vector2 position)
    {
        Screen screen = World.Module<Screen>();
        float ratio = ratioOfAspects(screen);
        var d = new Vector3(position.X / (reference.X * ratio), position.Y / reference.Y, 0f);
        return clampHere(d, new Vector3(position, 0f), ratio);
    }

    private Vector3 clampHere(Vector3 d, Vector3 p, float ratio)
    {
        Vector2 size = balloon?.SizeDelta ?? Vector2.Zero;
        float scale = balloonParent?.LocalScale.X ?? 1f;
        InputSourceType source = MainManager.Instance?.inputData?.currentInputSource ?? InputSourceType.None;
        bool inHub = DataManager.data is { } save && save.currentScene == SceneName.HUB;
        return clamp(d, p, size.X * scale, size.Y * scale, reference.X * ratio / 2f, reference.Y / 2f, marginFor(source), inHub);
    }

    private void aimTail()
    {
        if (tailObject is null || balloon is null || balloonParent is null || behavior is null)
        {
            return;
        }
        // The tail leaves the balloon's lower edge towards the speaker (80% of the way, at most a short stub).
        Camera? camera = MainManager.Instance?.mainCamera;
        Screen screen = World.Module<Screen>();
        float ratio = ratioOfAspects(screen);
        Vector3 v = camera?.WorldToViewportPoint(behavior.faceTransform.Position, screen.Aspect) ?? new Vector3(0.5f, 0.3f, 1f);
        var face = new Vector2((v.X - 0.5f) * reference.X * ratio, (v.Y - 0.5f) * reference.Y);
        Vector2 local = face - balloonParent.AnchoredPosition;
        var baseAt = new Vector2(0f, -balloon.SizeDelta.Y / 2f);
        Vector2 toward = (local - baseAt) * 0.8f;
        if (toward.Length() > 36f)
        {
            toward = Vector2.Normalize(toward) * 36f;
        }
        RectTransform tail = tailObject.RectTransform;
        tail.AnchoredPosition = baseAt + (toward * 0.5f);
        tail.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(toward.Y, toward.X) + (MathF.PI / 4f));
    }

    private void onConversationWillStart()
    {
        if (!isClosing)
        {
            balloonCompleted();
        }
    }
}
