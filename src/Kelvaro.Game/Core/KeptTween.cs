using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Tweens;

namespace Kelvaro.Game.Core;

/// <summary>
/// Transform tweens a behaviour keeps and plays again (a sink, a squash, a shrink), so that playing one makes
/// nothing: made ahead with the copy, already over, and replayed from wherever the transform is when it plays.
/// </summary>
public static class KeptTween
{
    /// <summary>A tween on <paramref name="target"/> made ahead and over before it played, ready to be replayed.</summary>
    public static TransformTween madeOver(TransformTween tween, Transform target)
    {
        tween.SetTarget(target);
        tween.Kill();
        return tween;
    }
}
