using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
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
        if (DataManager.data is null)
        {
            yield break;
        }
        // The level, quest, challenge and minigame start reports need the settings, quests and shop, which join here
        // as they are built; the run's counters are reset for every scene that gets this far.
        AnalyticsManager.resetAnalyticsMetrics();
    }
}
