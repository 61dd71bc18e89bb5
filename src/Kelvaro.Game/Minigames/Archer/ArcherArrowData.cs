using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>One arrow of a pattern: its template, an optional fixed spawn point, the spawn point's pause before the telegraph, the shield's side.</summary>
public sealed class ArcherArrowData
{
    public Transform? arrow;

    public bool overrideSpawnPosition;

    public int overrideSpawnIndex = -1;

    /// <summary>The spawn point's pause before it shows the telegraph, in seconds.</summary>
    public float extraWaitTime;

    public bool overrideSpawnOrientation;

    /// <summary>The shield's side when overridden: true is +1, false is -1.</summary>
    public bool isLeftToRight;
}
