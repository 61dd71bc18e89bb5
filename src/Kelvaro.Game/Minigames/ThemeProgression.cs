using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// The arena's dressing follows how far the player has come: the grasslands always, and each further area's terrain
/// once the first level of that area is completed; one of those reached is shown when the scene loads.
/// </summary>
[ContentType("ThemeProgression")]
public class ThemeProgression : BaseBehavior
{
    /// <summary>A theme to show whatever the save says (an authoring aid); negative for none.</summary>
    public int forceThemeEditor = -1;

    public bool chooseThemeOnLoad = true;

    /// <summary>The dressings by theme: 0 grasslands, 1 mountains, 2 caverns, 3 castle.</summary>
    public SceneObject[] terrainThemes = [];

    /// <summary>The value the last choice returned.</summary>
    public int currentTheme { get; private set; }

    /// <summary>The themes the player has reached.</summary>
    public List<int> availableThemes { get; private set; } = [];

    protected override void Awake()
    {
        base.Awake();
        startRoutine(_initialize(), RoutineSegment.LateUpdate);
    }

    private IEnumerator _initialize()
    {
        while (DataManager.Instance is null || DataManager.data is null)
        {
            yield return null;
        }
        while (MiniGameUI.Instance is null)
        {
            yield return null;
        }
        getAvailableThemes();
        if (chooseThemeOnLoad)
        {
            currentTheme = chooseTheme();
        }
    }

    /// <summary>The themes reached by the save: the grasslands, then each area whose first level is completed.</summary>
    public void getAvailableThemes()
    {
        availableThemes = [0];
        if (DataManager.data?.completedLevels is { Count: > 0 } completed)
        {
            if (completed.Contains(SceneName.A2_L1))
            {
                availableThemes.Add(1);
            }
            if (completed.Contains(SceneName.A3_L1))
            {
                availableThemes.Add(2);
            }
            if (completed.Contains(SceneName.A4_L1))
            {
                availableThemes.Add(3);
            }
        }
    }

    /// <summary>Shows a theme: a forced one when it names a dressing, else one drawn from those reached.</summary>
    public virtual int chooseTheme()
    {
        if (terrainThemes.Length == 0)
        {
            return 0;
        }
        if (forceThemeEditor >= 0)
        {
            // Every dressing may be forced, the last one too.
            if (forceThemeEditor < terrainThemes.Length)
            {
                setTheme(forceThemeEditor);
                return forceThemeEditor;
            }
            setTheme(availableThemes.Count > 0 ? availableThemes[0] : 0);
            return 0;
        }
        if (availableThemes.Count == 0)
        {
            return 0;
        }
        if (availableThemes.Count == 1)
        {
            setTheme(availableThemes[0]);
            return 0;
        }
        int position = BetterRandom.between(0, availableThemes.Count - 1) ?? 0;
        setTheme(availableThemes[position]);
        return position;
    }

    /// <summary>Shows the dressing at <paramref name="index"/> and hides every other.</summary>
    public void setTheme(int index)
    {
        for (int i = 0; i < terrainThemes.Length; i++)
        {
            terrainThemes[i]?.SetActiveCustom(i == index);
        }
    }
}
