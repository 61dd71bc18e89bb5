using System.Collections;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>
/// Fog over a secret area: the hero walking in clears it (a fade) and the discovery goes into the save's level run,
/// so every reset of that run shows the area clear. Done (as a puzzle) once cleared. The fog has two looks: meshes
/// (faded together through their vertex colours) and flat cards (faded one after another through their tint). Low
/// quality shows only the cards; other qualities show the meshes, and the cards only when there are no meshes.
/// </summary>
[ContentType("TriggerFog")]
public sealed class TriggerFog : TriggerAction, IPuzzle
{
    /// <summary>How long one card takes to clear on the card path.</summary>
    public const float spriteFadeDuration = 0.2f;

    public string id = string.Empty;
    public float fadeDuration = 0.2f;
    public Color colorFog = new(0f, 0f, 0f, 1f);
    public Color colorClear = new(0f, 0f, 0f, 0f);

    private MeshRenderer[] _meshes = [];
    private SpriteRenderer[] _sprites = [];

    public bool isAnimating { get; private set; }

    /// <summary>The fog is cleared.</summary>
    public bool ignore { get; private set; }

    public bool isDone => ignore;

    /// <summary>The fog's cards, in the order they clear.</summary>
    public IReadOnlyList<SpriteRenderer> sprites => _sprites;

    /// <summary>The fog's meshes.</summary>
    public IReadOnlyList<MeshRenderer> meshes => _meshes;

    protected override void Awake()
    {
        base.Awake();
        _sprites = [.. SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)];
        _meshes = [.. SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        foreach (MeshRenderer m in _meshes)
        {
            // Own meshes (their vertex colours fade) and own materials that blend by alpha.
            _ = m.OwnMesh;
            if (m.Material is Material material)
            {
                material.Transparent = true;
            }
        }
    }

    protected override IEnumerator? StartRoutine()
    {
        while (DataManager.data is null)
        {
            yield return null;
        }
        reset();
    }

    public override void reset()
    {
        if (DataManager.data?.discoveredSecretArea.Contains(id) ?? false)
        {
            ignore = true;
        }
        bool low = QualityLevels.isLow();
        foreach (MeshRenderer m in _meshes)
        {
            m.SceneObject.SetActiveCustom(!low && !ignore);
        }
        bool showSprites = !ignore && (low || _meshes.Length == 0);
        foreach (SpriteRenderer sprite in _sprites)
        {
            sprite.SceneObject.SetActiveCustom(showSprites);
            sprite.Color = colorFog;
        }
        setAlpha(ignore ? 0f : 1f);
    }

    /// <summary>Every vertex of every fog mesh becomes white with alpha <paramref name="a"/> (the material gives the colour).</summary>
    public void setAlpha(float a)
    {
        foreach (MeshRenderer m in _meshes)
        {
            m.SetVertexColors(new Color(1f, 1f, 1f, a));
        }
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player) || isAnimating || ignore)
        {
            return;
        }
        ignore = true;
        DataManager.data?.discoverSecretArea(id);
        startRoutine(fade());
    }

    private IEnumerator fade()
    {
        isAnimating = true;
        if (!QualityLevels.isLow() && _meshes.Length > 0)
        {
            float alpha = 1f;
            World.Tweens().TweenFloat(this, () => alpha, v =>
            {
                alpha = v;
                setAlpha(v);
            }, 0f, fadeDuration);
            yield return Wait.Seconds(fadeDuration);
            foreach (MeshRenderer m in _meshes)
            {
                m.SceneObject.SetActiveCustom(false);
            }
        }
        else
        {
            foreach (SpriteRenderer sprite in _sprites)
            {
                World.Tweens().TweenColor(sprite, () => sprite.Color, c => sprite.Color = c, colorClear, spriteFadeDuration);
                yield return Wait.Seconds(spriteFadeDuration);
                sprite.SceneObject.SetActiveCustom(false);
            }
        }
        yield return null;
        isAnimating = false;
    }
}
