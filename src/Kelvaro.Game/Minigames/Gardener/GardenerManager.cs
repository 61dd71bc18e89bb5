using System.Collections;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The gardener's wave defence. A hit on the hero breaks the kill combo.</summary>
[ContentType("GardenerManager")]
public sealed class GardenerManager : MiniGameBase
{
    /// <summary>The on-screen combo counter, shown while a streak runs.</summary>
    public SceneObject? comboDisplay;

    public int comboStreak { get; private set; }

    public int consecutiveKills { get; private set; }

    /// <summary>The hero took damage: the streak and the run of kills start again and the combo display hides.</summary>
    public void playerTakeDamage()
    {
        comboStreak = 0;
        consecutiveKills = 0;
        comboDisplay.SetActiveCustom(false);
    }

    /// <summary>No tutorial yet: the countdown follows the reset.</summary>
    public override void playTutorial()
    {
    }

    /// <summary>The waves are not built yet: the run waits for the hero's death.</summary>
    public override IEnumerator _processMiniGame()
    {
        yield break;
    }
}
