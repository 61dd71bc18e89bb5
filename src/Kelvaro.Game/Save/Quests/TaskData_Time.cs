using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Quests;

/// <summary>
/// A countdown: the HUD counter counts <see cref="TimeInSeconds"/> down and reports the task once it has passed 0.
/// With <see cref="AddTimeKillingEnemies"/>, every report about an enemy adds <see cref="TimeToAdd"/> seconds.
/// </summary>
[ContentType("TaskData_Time")]
public sealed class TaskData_Time : TaskData
{
    public int _timeInSeconds;

    public bool _addTimeKillingEnemies;

    public int _timeToAdd;

    public TaskData_Time()
    {
        totalValue = 1;
    }

    public int TimeInSeconds => _timeInSeconds;

    public bool AddTimeKillingEnemies => _addTimeKillingEnemies;

    public int TimeToAdd => _timeToAdd;

    protected override void OnLoaded() => totalValue = 1;
}
