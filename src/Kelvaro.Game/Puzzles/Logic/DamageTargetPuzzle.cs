using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>Done while its damage target is not alive (broken, cut, killed); not done again once the target is revived.</summary>
[ContentType("DamageTargetPuzzle")]
public sealed class DamageTargetPuzzle : BaseBehavior, IPuzzle
{
    public SceneObject? targetObject;

    public IDamageTarget? target { get; private set; }

    public bool isDone => target is not null && !target.isAlive;

    protected override void Awake()
    {
        base.Awake();
        target = targetObject is null || targetObject.IsDestroyed ? null : targetObject.GetComponent<IDamageTarget>();
    }
}
