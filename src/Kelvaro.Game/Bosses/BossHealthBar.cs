using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Bosses;

/// <summary>
/// A boss's health as a bar in the arena: the fill shrinks towards its left end as the boss loses health, and the
/// bar shows only while the fight is on.
/// </summary>
[ContentType("BossHealthBar")]
public sealed class BossHealthBar : BaseBehavior, IUpdatable
{
    public BaseBehavior? boss;

    /// <summary>The fill, scaled along x from its centre.</summary>
    public Transform? fill;

    /// <summary>The fill's length at full health.</summary>
    public float fullWidth = 1f;

    private float _shown = -1f;

    public float shownFraction => _shown;

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    public void managedLateUpdate()
    {
        if (boss is not IBossHealth target || fill is null)
        {
            return;
        }
        bool on = target.isFighting;
        if (fill.SceneObject.ActiveSelf != on)
        {
            fill.SceneObject.SetActiveCustom(on);
        }
        float f = Math.Clamp(target.healthFraction, 0f, 1f);
        if (f == _shown)
        {
            return;
        }
        _shown = f;
        fill.LocalScale = new Vector3(Math.Max(f, 1e-4f), 1f, 1f);
        fill.LocalPosition = fill.LocalPosition with { X = -fullWidth * (1f - f) / 2f };
    }
}
