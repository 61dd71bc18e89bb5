using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>
/// A vegetable of the butcher's field: cut like any soft prop, tinted whole (both halves), and spared by the bomb
/// carried on the sword while a butcher run is on, so bombs serve against stones and sheep.
/// </summary>
[ContentType("MinigameVegetable")]
public sealed class MinigameVegetable : CuttableObject
{
    public VegetableType vegetableType;

    private (MeshRenderer renderer, Color color)[]? _halves;

    /// <summary>The tint both halves show now.</summary>
    public Color tint { get; private set; } = Color.White;

    public override bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        if (damageOwnerType == typeof(BombSword) && ButcherManager.instance is not null)
        {
            overDamage = damage;
            return false;
        }
        return base.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
    }

    public override void setColor(Color color)
    {
        tint = color;
        if (top is null || bottomObject is null)
        {
            return;
        }
        _halves ??= [.. top.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Concat(bottomObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            .Select(r => (r, r.SharedMaterial?.Color ?? Color.White))];
        foreach ((MeshRenderer renderer, Color own) in _halves)
        {
            if (renderer.Material is Material m)
            {
                m.Color = own * color;
            }
        }
    }
}
