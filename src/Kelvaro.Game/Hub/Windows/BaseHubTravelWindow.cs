using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>
/// What both level maps share: the four areas of four levels each, which level comes next, and the chest lists the
/// markers count. A routine that animates the map holds <see cref="isAnimating"/> and most inputs wait for it.
/// </summary>
[ContentType("BaseHubTravelWindow")]
public class BaseHubTravelWindow : BaseWindow, IUpdatable
{
    public const int levelsPerArea = 4;

    public InputData? inputData;

    public LevelRewardsData? levelRewardData;

    /// <summary>Every level may be played (a debug and content switch).</summary>
    public bool forceAllLevelsAvaible;

    public bool isAnimating;

    public readonly int[] levelIndexGrasslands = [0, 1, 2, 3];

    public readonly int[] levelIndexMountains = [4, 5, 6, 7];

    public readonly int[] levelIndexCaverns = [8, 9, 10, 11];

    public readonly int[] levelIndexCastle = [12, 13, 14, 15];

    /// <summary>The marker indices of an area; an unknown area counts as the first.</summary>
    public int[] levelIndexList(int area) => area switch
    {
        1 => levelIndexMountains,
        2 => levelIndexCaverns,
        3 => levelIndexCastle,
        _ => levelIndexGrasslands,
    };

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerUpdate(this);
        if (MainManager.Instance is { } main)
        {
            main.onCurrentInputTypeChanged -= onCurrentInputTypeChanged;
            main.onCurrentInputTypeChanged += onCurrentInputTypeChanged;
        }
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        if (MainManager.Instance is { } main)
        {
            main.onCurrentInputTypeChanged -= onCurrentInputTypeChanged;
        }
    }

    /// <summary>Empty here: a hook for the subclasses that need this pass.</summary>
    public virtual void managedUpdate()
    {
    }

    /// <summary>The level the player is to play next, from the save's first-finished levels.</summary>
    public virtual SceneName getNextLevel() => nextLevelAfter(DataManager.data?.completedLevels);

    public virtual void setItemSelected(int index)
    {
    }

    public virtual void startLevel(SceneName level)
    {
    }

    /// <summary>
    /// The main level after the most recently first-finished one (challenges, extra levels and minigames do not
    /// count); the last level follows itself and its predecessor; <c>A1_L1</c> when no main level is finished.
    /// </summary>
    public static SceneName nextLevelAfter(IReadOnlyList<SceneName>? completed)
    {
        if (completed is null)
        {
            return SceneName.A1_L1;
        }
        for (int i = completed.Count - 1; i >= 0; i--)
        {
            SceneName s = completed[i];
            if (s is >= SceneName.A1_L1 and <= SceneName.A4_L4_Boss)
            {
                return s >= SceneName.A4_L3 ? SceneName.A4_L4_Boss : s + 1;
            }
        }
        return SceneName.A1_L1;
    }

    /// <summary>The area of a scene: 1 to 3 for the mountain, cavern and castle levels, 0 for everything else.</summary>
    public static int getAreaLevel(SceneName scene) => (int)scene switch
    {
        >= 13 and <= 16 => 1,
        >= 17 and <= 20 => 2,
        >= 21 and <= 24 => 3,
        _ => 0,
    };

    /// <summary>The area of a marker index: four markers to an area.</summary>
    public static int areaOfIndex(int index) => Math.Clamp(index / levelsPerArea, 0, 3);
}
