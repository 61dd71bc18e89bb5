using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Cameras;

/// <summary>
/// The standard virtual camera. Body: with <see cref="Follow"/>, it sits at the target plus <see cref="FollowOffset"/>
/// (in world axes, or turned with the target's heading when <see cref="OffsetInTargetHeading"/>), eased per axis by
/// <see cref="Damping"/>; without, it stays where its object is. Aim: with <see cref="LookAt"/>, it turns to face the
/// target, eased by <see cref="AimDamping"/>; without, it keeps its object's rotation. A target with a
/// <see cref="TargetGroup"/> stands for the group's weighted centre. The object's transform follows the raw pose.
/// </summary>
[ContentType("VirtualCamera")]
public sealed class VirtualCamera : VirtualCameraBase
{
    public Transform? Follow;

    public Transform? LookAt;

    public Vector3 FollowOffset = new(0f, 0f, -10f);

    public bool OffsetInTargetHeading;

    /// <summary>Seconds to close most of the distance to the body target, per axis (0 = at once).</summary>
    public Vector3 Damping = Vector3.Zero;

    /// <summary>Seconds to close most of the turn to the aim target (0 = at once).</summary>
    public float AimDamping;

    public float FieldOfView = 60f;

    /// <summary>When the look-at target is a target group, widen or narrow the view so the whole group fits.</summary>
    public bool FrameGroup;

    /// <summary>The share of the view's height the group's bounding sphere should fill (0 to 1).</summary>
    public float GroupFramingSize = 0.8f;

    public float MinimumFieldOfView = 10f;

    public float MaximumFieldOfView = 90f;

    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;

    /// <summary>A target's point: the group centre for a target group, else its position.</summary>
    public static Vector3 TargetPoint(Transform target)
        => target.SceneObject.GetComponent<TargetGroup>() is { IsEmpty: false } group ? group.Center : target.Position;

    protected override CameraState ComputeState(float deltaTime)
    {
        bool snap = !PreviousStateIsValid || deltaTime <= 0f;
        // Body
        Vector3 position = Transform.Position;
        if (Follow.IsPresent())
        {
            Vector3 offset = FollowOffset;
            if (OffsetInTargetHeading)
            {
                Vector3 f = Follow!.Forward;
                float yaw = MathF.Atan2(f.X, f.Z);
                offset = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            }
            Vector3 desired = TargetPoint(Follow!) + offset;
            position = snap ? desired : new Vector3(
                Approach(_position.X, desired.X, Damping.X, deltaTime),
                Approach(_position.Y, desired.Y, Damping.Y, deltaTime),
                Approach(_position.Z, desired.Z, Damping.Z, deltaTime));
        }
        var state = new CameraState(position, Transform.Rotation, FieldOfView);
        RunExtensions(CameraStage.Body, ref state, deltaTime);

        // Aim
        if (LookAt.IsPresent())
        {
            state.ReferenceLookAt = TargetPoint(LookAt!);
            Vector3 toTarget = state.ReferenceLookAt - state.Position;
            if (toTarget.LengthSquared() > 1e-8f)
            {
                Quaternion desired = MathX.LookRotation(toTarget, Vector3.UnitY);
                state.Rotation = snap || AimDamping <= 0f ? desired : Quaternion.Normalize(Quaternion.Slerp(_rotation, desired, Factor(AimDamping, deltaTime)));
            }
        }
        if (FrameGroup && LookAt.IsPresent() && LookAt!.SceneObject.GetComponent<TargetGroup>() is { IsEmpty: false } group)
        {
            float distance = Vector3.Distance(state.Position, group.Center);
            float size = Math.Clamp(GroupFramingSize, 0.05f, 1f);
            if (distance > 1e-4f)
            {
                float fov = 2f * MathF.Atan(group.Radius / (distance * size)) * MathX.Rad2Deg;
                state.FieldOfView = Math.Clamp(fov, MinimumFieldOfView, MaximumFieldOfView);
            }
        }
        _position = state.Position;
        _rotation = state.Rotation;
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        RunExtensions(CameraStage.Aim, ref state, deltaTime);
        RunExtensions(CameraStage.Noise, ref state, deltaTime);
        RunExtensions(CameraStage.Finalize, ref state, deltaTime);
        return state;
    }

    public override void OnTransitionFromCamera(VirtualCameraBase? from)
    {
        base.OnTransitionFromCamera(from);
        _position = Transform.Position;
        _rotation = Transform.Rotation;
    }

    // Exponential approach: after `damping` seconds about 99 % of the way is covered, whatever the frame rate.
    private static float Factor(float damping, float dt) => damping <= 0f ? 1f : 1f - MathF.Exp(-4.6f * dt / damping);

    private static float Approach(float from, float to, float damping, float dt) => from + ((to - from) * Factor(damping, dt));
}

/// <summary>
/// A camera that mixes up to six child virtual cameras (the first six below it, in sibling order) by weight; the
/// weights need not add up to 1.
/// </summary>
[ContentType("MixingCamera")]
public sealed class MixingCamera : VirtualCameraBase
{
    public const int MaxChildren = 6;

    public float Weight0 = 0.5f;
    public float Weight1 = 0.5f;
    public float Weight2 = 0.5f;
    public float Weight3 = 0.5f;
    public float Weight4 = 0.5f;
    public float Weight5 = 0.5f;

    private readonly List<VirtualCameraBase> _children = [];

    public float GetWeight(int index) => index switch
    {
        0 => Weight0,
        1 => Weight1,
        2 => Weight2,
        3 => Weight3,
        4 => Weight4,
        5 => Weight5,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A mixing camera has six weights."),
    };

    public void SetWeight(int index, float weight)
    {
        switch (index)
        {
            case 0:
                Weight0 = weight;
                break;
            case 1:
                Weight1 = weight;
                break;
            case 2:
                Weight2 = weight;
                break;
            case 3:
                Weight3 = weight;
                break;
            case 4:
                Weight4 = weight;
                break;
            case 5:
                Weight5 = weight;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(index), index, "A mixing camera has six weights.");
        }
    }

    /// <summary>The child cameras, in weight order.</summary>
    public IReadOnlyList<VirtualCameraBase> ChildCameras
    {
        get
        {
            CollectChildren();
            return _children;
        }
    }

    public override void OnTransitionFromCamera(VirtualCameraBase? from)
    {
        base.OnTransitionFromCamera(from);
        CollectChildren();
        foreach (VirtualCameraBase c in _children)
        {
            c.OnTransitionFromCamera(from);
        }
    }

    protected override CameraState ComputeState(float deltaTime)
    {
        CollectChildren();
        CameraState mixed = default;
        float total = 0f;
        for (int i = 0; i < _children.Count; i++)
        {
            VirtualCameraBase child = _children[i];
            float w = GetWeight(i);
            if (w <= 0f || !child.IsActiveAndEnabled)
            {
                continue;
            }
            child.UpdateCameraState(deltaTime);
            CameraState s = child.State;
            mixed = total <= 0f ? s : CameraState.Lerp(mixed, s, w / (total + w));
            total += w;
        }
        if (total <= 0f)
        {
            mixed = new CameraState(Transform.Position, Transform.Rotation, 60f);
        }
        RunExtensions(CameraStage.Aim, ref mixed, deltaTime);
        RunExtensions(CameraStage.Finalize, ref mixed, deltaTime);
        return mixed;
    }

    private void CollectChildren()
    {
        _children.Clear();
        foreach (Transform child in Transform.Children)
        {
            VirtualCameraBase? c = child.SceneObject.GetComponent<VirtualCameraBase>();
            if (c is not null)
            {
                _children.Add(c);
                if (_children.Count == MaxChildren)
                {
                    break;
                }
            }
        }
    }
}

/// <summary>
/// A group of transforms a camera can follow or look at as one: their centre weighted by <see cref="Target.Weight"/>,
/// and a bounding sphere that takes each member's <see cref="Target.Radius"/> into account.
/// </summary>
[ContentType("TargetGroup")]
public sealed class TargetGroup : Behaviour
{
    public struct Target
    {
        public Transform? Object;
        public float Weight;
        public float Radius;

        public Target(Transform obj, float weight, float radius)
        {
            Object = obj;
            Weight = weight;
            Radius = radius;
        }
    }

    /// <summary>The members, in order; may be replaced as a whole.</summary>
    public Target[] Targets = [];

    /// <summary>No member with a positive weight is present.</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (Target t in Targets)
            {
                if (t.Weight > 0f && t.Object.IsPresent())
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The weighted centre of the members (the group's own position when empty).</summary>
    public Vector3 Center
    {
        get
        {
            Vector3 sum = Vector3.Zero;
            float weight = 0f;
            foreach (Target t in Targets)
            {
                if (t.Weight > 0f && t.Object.IsPresent())
                {
                    sum += t.Object!.Position * t.Weight;
                    weight += t.Weight;
                }
            }
            return weight > 0f ? sum / weight : Transform.Position;
        }
    }

    /// <summary>The radius around <see cref="Center"/> that holds every weighted member with its own radius.</summary>
    public float Radius
    {
        get
        {
            Vector3 c = Center;
            float r = 0f;
            foreach (Target t in Targets)
            {
                if (t.Weight > 0f && t.Object.IsPresent())
                {
                    r = MathF.Max(r, Vector3.Distance(c, t.Object!.Position) + t.Radius);
                }
            }
            return r;
        }
    }

    public int FindMember(Transform t) => Array.FindIndex(Targets, m => ReferenceEquals(m.Object, t));

    public void AddMember(Transform t, float weight, float radius)
    {
        if (FindMember(t) < 0)
        {
            Targets = [.. Targets, new Target(t, weight, radius)];
        }
    }

    public void RemoveMember(Transform t)
    {
        int i = FindMember(t);
        if (i >= 0)
        {
            Targets = [.. Targets[..i], .. Targets[(i + 1)..]];
        }
    }
}
