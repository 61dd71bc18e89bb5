using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Players;

/// <summary>Shows <see cref="door"/> on the first frame in which a hero exists and no longer plays the intro; never hides it.</summary>
[ContentType("PlayerHutActivator")]
public sealed class PlayerHutActivator : BaseBehavior, IUpdatable
{
    public SceneObject? door;

    protected override void Awake()
    {
        base.Awake();
        door.SetActiveCustom(false);
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    public void managedLateUpdate()
    {
        if (door is null || door.ActiveSelf || PlayerSpawner.Instance?.player is not Player hero)
        {
            return;
        }
        if (!hero.isPlayingIntro)
        {
            door.SetActiveCustom(true);
        }
    }
}
