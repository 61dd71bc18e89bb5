using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>The animation wait with lists of state names: playing while in any of the first, done at any of the second.</summary>
[ContentType("WaitForAnimationGroupBehavior")]
public sealed class WaitForAnimationGroupBehavior : WaitForAnimationBehavior
{
    public string[] animationStateList = [];

    public string[] animationIgnoreStateList = [];

    protected override bool isPlaying(string state) => System.Array.IndexOf(animationStateList, state) >= 0;

    protected override bool isIgnored(string state) => System.Array.IndexOf(animationIgnoreStateList, state) >= 0;
}
