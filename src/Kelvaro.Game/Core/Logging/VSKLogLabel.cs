using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Logging;

/// <summary>A debug label's text; it goes back to the debug pool after <see cref="displayTime"/> unscaled seconds.</summary>
[ContentType("VSKLogLabel")]
public sealed class VSKLogLabel : BaseBehavior
{
    public float displayTime = 3f;

    public string text { get; private set; } = string.Empty;

    public void show(string value)
    {
        text = value ?? string.Empty;
        activate();
        killRoutines();
        startRoutine(hideLater(), RoutineSegment.LateUpdate);
    }

    private IEnumerator hideLater()
    {
        yield return Wait.Seconds(displayTime);
        VSKLog.despawn(transform);
    }
}
