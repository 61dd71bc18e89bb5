using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Hub;

/// <summary>
/// Tells listeners when its object comes onto the screen and when it leaves it: the object's position is tested
/// against the main camera's view at the end of every frame.
/// </summary>
[ContentType("ObjectVisibility")]
public sealed class ObjectVisibility : BaseBehavior, IUpdatable
{
    /// <summary>How far outside the picture's edge, as a share of the screen, the object still counts as seen.</summary>
    public float margin = 0.02f;

    public event Action? onBecameVisible;

    public event Action? onBecameInvisible;

    public bool isVisible { get; private set; }

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    public void managedLateUpdate()
    {
        if (Camera.MainOf(World) is not Camera camera)
        {
            return;
        }
        System.Numerics.Vector3 v = camera.WorldToViewportPoint(transform.Position, World.Module<Screen>().Aspect);
        bool seen = v.Z > 0f && v.X >= -margin && v.X <= 1f + margin && v.Y >= -margin && v.Y <= 1f + margin;
        if (seen == isVisible)
        {
            return;
        }
        isVisible = seen;
        if (seen)
        {
            onBecameVisible?.Invoke();
        }
        else
        {
            onBecameInvisible?.Invoke();
        }
    }
}
