using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>
/// Remembers its model as it was created (inactive parts too): every transform's active flag, local position,
/// rotation and scale, every sprite's colour and picture, every hinge's anchor; and puts all of it back when the
/// object is disabled, so a pooled model that was broken apart, scaled and recoloured is whole again when reused.
/// A hinge given its anchor back is rebuilt from the restored pose the next time it joins the simulation.
/// </summary>
[ContentType("ResetModel")]
public sealed class ResetModel : Behaviour
{
    private readonly List<(Transform transform, bool active, Vector3 position, Quaternion rotation, Vector3 scale)> _pose = [];
    private readonly List<(SpriteRenderer renderer, Color color, Sprite? sprite)> _sprites = [];
    private readonly List<(HingeJoint joint, Vector3 anchor)> _hinges = [];

    protected override void Awake()
    {
        base.Awake();
        _pose.Clear();
        foreach (Transform t in SceneObject.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            _pose.Add((t, t.SceneObject.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale));
        }
        _sprites.Clear();
        foreach (SpriteRenderer s in SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            _sprites.Add((s, s.Color, s.Sprite));
        }
        _hinges.Clear();
        foreach (HingeJoint h in SceneObject.GetComponentsInChildren<HingeJoint>(includeInactive: true))
        {
            _hinges.Add((h, h.Anchor));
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
        foreach ((SpriteRenderer renderer, Color color, Sprite? sprite) in _sprites)
        {
            renderer.Color = color;
            renderer.Sprite = sprite;
        }
        foreach ((HingeJoint joint, Vector3 anchor) in _hinges)
        {
            joint.Anchor = anchor;
        }
    }
}
