using System.Collections;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Text;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Frontend;

/// <summary>
/// The closing scene: its page types its text, then the continue button shows and a fresh press of Space, Escape or
/// Return, or the submit action, goes back to the village. Without a save in hand it cannot be left.
/// </summary>
[ContentType("GameComplete")]
public sealed class GameComplete : BaseBehavior
{
    /// <summary>Seconds of game time before the scene's page starts.</summary>
    public const float initialDelay = 0.15f;

    public const string textKey = "STORY_COMPLETE";

    public SceneObject? page;

    public TeleType? text;

    public SceneObject? closeButton;

    public bool isReady { get; private set; }

    protected override void Start()
    {
        BehaviorManager.Instance?.clear();
        build();
        startRoutine(_initialize(), RoutineSegment.Update);
    }

    private IEnumerator _initialize()
    {
        holdInterface(this);
        closeButton.SetActiveCustom(false);
        yield return Wait.Seconds(initialDelay);
        page.SetActiveCustom(true);
        while (text is { isWriting: true })
        {
            yield return null;
        }
        resume();
    }

    /// <summary>The page has played: the continue button shows and the keys are heard.</summary>
    public void resume()
    {
        closeButton.SetActiveCustom(true);
        isReady = true;
        releaseInterface(this);
    }

    protected override void Update()
    {
        if (lockInterface || !isReady)
        {
            return;
        }
        InputSystem input = World.Module<InputSystem>();
        bool key = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter);
        if (key || (MainManager.Instance?.inputData?.getSubmitDown() ?? false))
        {
            close();
        }
    }

    public void close()
    {
        if (lockInterface || DataManager.data is null)
        {
            return;
        }
        isReady = false;
        AudioManager.Instance?.playButtonPress();
        MainManager.Instance?.openScene(SceneName.HUB);
    }

    private void build()
    {
        if (page is not null)
        {
            return;
        }
        Engine.Scenes.RectTransform canvas = StoryScenes.canvas(SceneObject.Scene, "ClosingCanvas");
        (page, text) = StoryScenes.page(canvas, "Page", "Pictures/Portraits/Queen", textKey, UIKit.gold);
        closeButton = StoryScenes.footer(canvas);
    }
}
