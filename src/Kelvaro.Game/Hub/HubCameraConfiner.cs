using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Hub;

/// <summary>
/// The point the village camera follows: it tracks the avatar along the street and stops at the ends of the active
/// layout's camera volume, so the camera never shows past the last house.
/// </summary>
[ContentType("HubCameraConfiner")]
public sealed class HubCameraConfiner : BaseBehavior, IUpdatable
{
    public Engine.Scenes.Transform? target;

    /// <summary>The active layout's camera volume; the point is kept inside its width.</summary>
    public BoxCollider? boundingVolume;

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    public void managedLateUpdate() => follow();

    /// <summary>Moves to the avatar's x, held inside the volume.</summary>
    public void follow()
    {
        if (target is null)
        {
            return;
        }
        float x = target.Position.X;
        if (boundingVolume is not null && boundingVolume.IsAttached)
        {
            Bounds b = boundingVolume.Bounds;
            x = Math.Clamp(x, b.Min.X, Math.Max(b.Min.X, b.Max.X));
        }
        Vector3 p = transform.Position;
        transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
