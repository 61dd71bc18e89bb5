using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>On a tree's model: the fall animation's events (the impact sound, the end of the fall).</summary>
[ContentType("TreeController")]
public sealed class TreeController : BaseBehavior
{
    public Tree? tree;

    public void finishAnimation() => tree?.finishAnimation();

    public void playTreeImpact() => AudioManager.Instance?.playTreeImpact(transform, transform.Position);
}
