/*
 * Hands effect reads and callEffectApplied on to the ISwordEffect that Awake finds on targetObj;
 * without one, effect is None and the call does nothing.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players;

/// <summary>Forwards a sword charge source from one object to another.</summary>
[ContentType("SwordEffectRedirect")]
public sealed class SwordEffectRedirect : Behaviour, ISwordEffect
{
    public SceneObject? targetObj;

    private ISwordEffect? _target;

    public DamageEffect effect => _target?.effect ?? DamageEffect.None;

    protected override void Awake()
    {
        ISwordEffect? found = targetObj?.GetComponent<ISwordEffect>();
        // Holding itself would make both members recurse endlessly.
        _target = ReferenceEquals(found, this) ? null : found;
    }

    public void callEffectApplied() => _target?.callEffectApplied();
}
