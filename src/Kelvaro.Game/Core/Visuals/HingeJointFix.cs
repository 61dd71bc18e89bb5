using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>
/// Keeps a hinged part from drifting each time it is switched off and on: on disable it goes back to the pose its
/// joint was set up in (so the joint is rebuilt from that pose), and on the first frame it runs again it returns to
/// where it was when it was switched off.
/// </summary>
[ContentType("HingeJointFix")]
public sealed class HingeJointFix : Behaviour
{
    public Quaternion initialLocalRotation { get; private set; }

    public Vector3 initialLocalPosition { get; private set; }

    public Quaternion localRotationOnDisable { get; private set; }

    public Vector3 localPositionOnDisable { get; private set; }

    public bool hasDisabled { get; private set; }

    protected override void Awake()
    {
        initialLocalRotation = Transform.LocalRotation;
        initialLocalPosition = Transform.LocalPosition;
    }

    protected override void OnDisable()
    {
        localRotationOnDisable = Transform.LocalRotation;
        localPositionOnDisable = Transform.LocalPosition;
        Transform.LocalRotation = initialLocalRotation;
        Transform.LocalPosition = initialLocalPosition;
        hasDisabled = true;
    }

    protected override void Update()
    {
        if (!hasDisabled)
        {
            return;
        }
        hasDisabled = false;
        // Both come back from the moment it was switched off, so the part shows the pose it left with.
        Transform.LocalPosition = localPositionOnDisable;
        Transform.LocalRotation = localRotationOnDisable;
    }
}
