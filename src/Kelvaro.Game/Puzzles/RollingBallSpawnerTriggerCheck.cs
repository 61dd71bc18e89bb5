using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A spawner's spawn area: lists the bodies of <see cref="_collisionLayers"/> inside it (a body that enters twice is
/// listed twice), and is <see cref="empty"/> when none of them is still active, so a ball that was removed inside the
/// area no longer blocks the next one.
/// </summary>
[ContentType("RollingBallSpawnerTriggerCheck")]
public class RollingBallSpawnerTriggerCheck : TriggerAction
{
    public LayerMask _collisionLayers = LayerMask.Everything;

    private readonly List<SceneObject> _gameObjectList = [];

    public int count => _gameObjectList.Count;

    public bool empty
    {
        get
        {
            if (!_gameObjectList.Exists(o => o.ActiveSelf && o.ActiveInHierarchy))
            {
                _gameObjectList.Clear();
            }
            return _gameObjectList.Count == 0;
        }
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    public override void reset() => _gameObjectList.Clear();

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if ((_collisionLayers.Value & (1 << target.Layer)) != 0)
        {
            _gameObjectList.Add(target);
        }
    }

    public override void triggerExit(Collider? other, SceneObject target) => _gameObjectList.Remove(target);
}
