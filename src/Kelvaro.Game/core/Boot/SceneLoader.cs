using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Core.Boot;

/// <summary>
/// Placed in every game scene: makes the scene playable when it is started on its own (it loads the main scene
/// first and opens itself without the splash or a fade), then reports the start of the level to analytics.
/// </summary>
[ContentType("SceneLoader")]
public sealed class SceneLoader : BaseBehavior
{
    /// <summary>The data of the scene that holds this component.</summary>
    public SceneData? currentScene;

    protected override void Start() => startRoutine(run(), RoutineSegment.LateUpdate);

    private IEnumerator run()
    {
        if (MainManager.Instance is null)
        {
            SceneFiles.loadAdditive(StringHelper.mainScene);
            while (MainManager.Instance is null)
            {
                yield return null;
            }
        }
        MainManager main = MainManager.Instance!;
        if (main.currentScene is null && currentScene is not null)
        {
            main.openScene(currentScene);
        }
        reportStart(main);
    }

    /// <summary>
    /// Reports the start of a level or minigame with the input source, the quality and whether the game was finished,
    /// then zeroes the run's counters; scenes that are neither report nothing and keep their counters.
    /// </summary>
    internal static void reportStart(MainManager main)
    {
        SaveState? save = DataManager.data;
        if (save is null)
        {
            return;
        }
        SceneName scene = main.currentSceneName;
        InputSourceType input = main.inputData?.currentInputSource ?? InputSourceType.None;
        QualityType quality = Config.instance.qualityType;
        bool finished = save.completedLevels.Contains(SceneName.A4_L4_Boss);
        if (main.isPhaseLevel)
        {
            // Quests are not part of the game yet, so a level always starts as itself.
            AnalyticsManager.onLevelStart(scene, save.getFirstTimeOnScene(scene), save.completedLevels.Contains(scene), input, quality, finished);
        }
        else if (main.isMiniGameLevel)
        {
            AnalyticsManager.onMinigameStart(scene, save.getFirstTimeOnScene(scene), input, quality, finished, false, string.Empty,
                save.hasPurchasedAllItems(), save.hasPurchasedAllSpecialItems(), save.hasUpgradedAllItems());
        }
        else if (!main.isChallengeLevel)
        {
            return;
        }
        AnalyticsManager.resetAnalyticsMetrics();
    }
}
