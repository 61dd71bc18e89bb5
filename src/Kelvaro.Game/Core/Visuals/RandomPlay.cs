using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>Starts its looping animation at a random point, so copies of one prop do not move in step.</summary>
[ContentType("RandomPlay")]
public sealed class RandomPlay : BaseBehavior
{
    public Animator? animator { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        animator = GetComponent<Animator>();
    }

    protected override void OnEnable() => animator?.SetFloat(StringHelper.offSet, (float)World.Random.NextDouble());
}
