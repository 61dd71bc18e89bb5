using System.Collections;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Text;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Frontend;

/// <summary>
/// The story told as a scene of its own: four pages whose texts type themselves, black fades between the first three,
/// then the first level. A press while a text types shows all of it; the next press turns the page. Without a save in
/// hand it reads the current slot, and writes a new game there only when the slot holds nothing.
/// </summary>
[ContentType("GameIntro")]
public sealed class GameIntro : BaseBehavior
{
    public const int frameCount = 4;

    /// <summary>Seconds of each half of a fade between pages (game time).</summary>
    public const float fadeSeconds = 0.75f;

    /// <summary>Seconds after the scene's fade before the first page shows (game time).</summary>
    public const float startDelay = 0.3f;

    public const string newGamePath = "Data/Saves/NewGame";

    public static readonly string[] pageKeys = ["STORY_INTRO_1", "STORY_INTRO_2", "STORY_INTRO_3", "STORY_INTRO_4"];

    private static readonly string[] pagePictures = ["Pictures/Portraits/Queen", "Pictures/Portraits/Nameless", "Pictures/Portraits/Swordie", "Pictures/Rewards/Character"];

    public SceneObject[] frames = [];

    public TeleType[] texts = [];

    public Image? fadeImage;

    public SceneObject? skipButton;

    /// <summary>0 before the first page, 1 to 4 on a page, 5 once the first level was asked for.</summary>
    public int currentFrame { get; private set; }

    public bool isFading { get; private set; }

    protected override void Start()
    {
        build();
        startRoutine(_begin(), RoutineSegment.Update);
    }

    private IEnumerator _begin()
    {
        SceneData? scene;
        while (MainManager.Instance is not { } main || (scene = main.currentScene) is null || !scene.checkIntegrity())
        {
            yield return null;
        }
        scene.progress = Math.Max(scene.progress, 0.3f);
        if (DataManager.data is null && DataManager.Instance is not null)
        {
            // The slot's own save comes first: a new game is written only into a slot that holds nothing.
            DataManager.load();
            while (DataManager.isLoading())
            {
                yield return null;
            }
            if (DataManager.data is null && !DataManager.hasFiles(DataManager.currentSlot))
            {
                DataManager.save(newGame());
                while (DataManager.isSaving())
                {
                    yield return null;
                }
                DataManager.load();
                while (DataManager.isLoading())
                {
                    yield return null;
                }
            }
        }
        if (DataManager.data is null)
        {
            // An unreadable slot is left as it is; the story plays on a new game in hand.
            Log.Warning("UI", "The story starts on a new game in hand: the current slot gave no save.");
            DataManager.set(newGame());
        }
        scene.progress = Math.Max(scene.progress, 0.6f);
        DataManager.data?.setScene(SceneName.GameIntro);
        // The scene loads by hand: its fade opens once the save is in hand.
        scene.progress = 1f;
        while (MainManager.Instance?.isLoadingAndFading ?? false)
        {
            yield return null;
        }
        yield return Wait.Seconds(startDelay);
        skipButton.SetActiveCustom(true);
        skip();
    }

    private SaveState newGame()
    {
        try
        {
            return World.Module<ContentManager>().LoadAsset<SaveStateTemplate>(newGamePath).getState();
        }
        catch (ContentException e)
        {
            Log.Warning("UI", $"The story starts an empty game, without the new-game template: {e.Message}");
            return new SaveState();
        }
    }

    protected override void Update()
    {
        if ((skipButton?.ActiveSelf ?? false) && !lockInterface && World.Module<InputSystem>().GetAnyButtonDown())
        {
            skip();
        }
    }

    /// <summary>Finishes the typing text, or turns the page (under a fade between the first three), or opens the first level.</summary>
    public void skip()
    {
        if (lockInterface || currentFrame > frameCount)
        {
            return;
        }
        if (currentFrame > 0 && texts[currentFrame - 1].isWriting)
        {
            texts[currentFrame - 1].forceFinishWriting();
            return;
        }
        switch (currentFrame)
        {
            case 0:
                currentFrame = 1;
                showFrame(1);
                break;
            case 1 or 2:
                currentFrame++;
                startRoutine(_fadeChangeFrame(currentFrame), RoutineSegment.Update);
                break;
            case 3:
                currentFrame = 4;
                showFrame(4);
                break;
            default:
                currentFrame = frameCount + 1;
                skipButton.SetActiveCustom(false);
                MainManager.Instance?.openScene(SceneName.A1_L1);
                break;
        }
    }

    private void showFrame(int frame)
    {
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i].SetActiveCustom(i == frame - 1);
        }
    }

    private IEnumerator _fadeChangeFrame(int frame)
    {
        holdInterface(this);
        isFading = true;
        if (fadeImage is { } black)
        {
            black.SceneObject.SetActiveCustom(true);
            black.Color = new Color(0f, 0f, 0f, 0f);
            World.Tweens().TweenColor(black, () => black.Color, c => black.Color = c, Color.Black, fadeSeconds).SetEase(Ease.InCubic);
        }
        yield return Wait.Seconds(fadeSeconds);
        showFrame(frame);
        if (fadeImage is { } fade)
        {
            World.Tweens().TweenColor(fade, () => fade.Color, c => fade.Color = c, new Color(0f, 0f, 0f, 0f), fadeSeconds).SetEase(Ease.InCubic);
        }
        yield return Wait.Seconds(fadeSeconds);
        fadeImage?.SceneObject.SetActiveCustom(false);
        isFading = false;
        releaseInterface(this);
    }

    private void build()
    {
        if (frames.Length > 0)
        {
            return;
        }
        RectTransform canvas = StoryScenes.canvas(SceneObject.Scene, "StoryCanvas");
        frames = new SceneObject[frameCount];
        texts = new TeleType[frameCount];
        Color[] colours = [UIKit.gold, UIKit.harm, UIKit.push, UIKit.cut];
        for (int i = 0; i < frameCount; i++)
        {
            (frames[i], texts[i]) = StoryScenes.page(canvas, "Frame" + (i + 1), pagePictures[i], pageKeys[i], colours[i]);
        }
        skipButton = StoryScenes.footer(canvas);
        skipButton.SetActive(false);
        fadeImage = StoryScenes.fade(canvas);
    }
}
