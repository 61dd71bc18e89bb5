namespace Kelvaro.Engine.Tweens;

/// <summary>Which of a transform's own values a <see cref="TransformTween"/> moves.</summary>
public enum TransformChannel
{
    Position = 0,
    LocalPosition = 1,
    LocalScale = 2,
    Rotation = 3,
    LocalRotation = 4,
}
