/*
 * Fades a set of fog renderers out in sequence once the prop is cut. It relies on the base class
 * for health, hits and the cut itself; kill starts the fade routine, and reset stops it and
 * restores each piece.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>A curtain of fog pieces that the cut fades away one by one; every reset shows it again.</summary>
[ContentType("CuttableFog")]
public sealed class CuttableFog : CuttableObject
{
    public SceneObject? fogParent;
    public Color colorFog = new(0f, 0f, 0f, 1f);
    public Color colorClear = new(0f, 0f, 0f, 0f);

    private MeshRenderer[]? _sprites;

    public override void reset()
    {
        // Stopped first, or a fade still under way would go on hiding pieces that this reset has
        // just shown.
        killRoutines();
        base.reset();
        _sprites ??= fogParent is null ? [] : [.. fogParent.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        foreach (MeshRenderer sprite in _sprites)
        {
            sprite.SceneObject.SetActiveCustom(true);
            if (sprite.Material is Material m)
            {
                m.Color = colorFog;
            }
        }
    }

    public override void kill(Vector3 direction, DamageEffect effect)
    {
        base.kill(direction, effect);
        startRoutine(clear());
    }

    private IEnumerator clear()
    {
        // Each piece waits for the one before it, so five pieces take about one second to clear.
        foreach (MeshRenderer sprite in _sprites ?? [])
        {
            sprite.Material?.TweenColor(World, colorClear, 0.2f);
            yield return Wait.Seconds(0.2);
            sprite.SceneObject.SetActiveCustom(false);
        }
    }
}
