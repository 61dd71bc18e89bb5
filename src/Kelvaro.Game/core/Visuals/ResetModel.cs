using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>
/// Remembers the pose of its model at creation (every transform at or below it, inactive ones too: active flag,
/// local position, rotation and scale) and puts it back when the object is disabled, so a pooled model is whole
/// again when it is reused.
/// </summary>
[ContentType("ResetModel")]
public sealed class ResetModel : Behaviour
{
    private readonly List<(Transform transform, bool active, Vector3 position, Quaternion rotation, Vector3 scale)> _pose = [];

    protected override void Awake()
    {
        base.Awake();
        _pose.Clear();
        foreach (Transform t in SceneObject.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            _pose.Add((t, t.SceneObject.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale));
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        foreach ((Transform t, bool active, Vector3 position, Quaternion rotation, Vector3 scale) in _pose)
        {
            if (t != Transform && t.SceneObject.ActiveSelf != active)
            {
                t.SceneObject.SetActive(active);
            }
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            t.LocalScale = scale;
        }
    }
}
