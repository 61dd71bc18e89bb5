using System.Globalization;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Level;

/// <summary>
/// A level-design stopwatch: records the game time at which the hero first enters, and logs how long the hero took
/// from the volume of <see cref="startAction"/>. A level reset clears it.
/// </summary>
[ContentType("DebugTriggerAction")]
public sealed class DebugTriggerAction : TriggerAction
{
    public DebugTriggerAction? startAction;

    public float playerTime;

    private bool _registered;

    protected override void OnEnable()
    {
        if (!_registered && BehaviorManager.Instance is { } manager)
        {
            manager.registerReset(this);
            _registered = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_registered)
        {
            BehaviorManager.Instance?.unregisterReset(this);
        }
        base.OnDestroy();
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player) || playerTime > 0f)
        {
            return;
        }
        playerTime = (float)World.Time.TimeSinceStart;
        if (startAction is not null)
        {
            Log.Info("Level", string.Format(CultureInfo.InvariantCulture, "Time: {0:0.0}s", playerTime - startAction.playerTime));
        }
    }

    public override void reset()
    {
        if (collider is { } own)
        {
            own.Enabled = true;
        }
        playerTime = 0f;
    }
}
