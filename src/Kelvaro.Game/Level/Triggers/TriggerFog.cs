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
/// so every reset of that run shows the area clear. Done (as a puzzle) once cleared.
/// </summary>
[ContentType("TriggerFog")]
public sealed class TriggerFog : TriggerAction, IPuzzle
{
    public string id = string.Empty;
    public float fadeDuration = 0.2f;
    public Color colorFog = new(0f, 0f, 0f, 1f);
    public Color colorClear = new(0f, 0f, 0f, 0f);

    private MeshRenderer[] _meshes = [];

    public bool isAnimating { get; private set; }

    /// <summary>The fog is cleared.</summary>
    public bool ignore { get; private set; }

    public bool isDone => ignore;

    protected override void Awake()
    {
        base.Awake();
        _meshes = [.. SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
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
        bool low = QualityLevels.isLow() && _meshes.Length == 0;
        foreach (MeshRenderer m in _meshes)
        {
            m.SceneObject.SetActiveCustom(!ignore && !low);
        }
        setAlpha(ignore ? 0f : 1f);
    }

    /// <summary>Every fog piece becomes the fog colour with alpha <paramref name="a"/>.</summary>
    public void setAlpha(float a)
    {
        foreach (MeshRenderer m in _meshes)
        {
            if (m.Material is Material material)
            {
                material.Transparent = true;
                material.Color = colorFog with { A = a };
            }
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
        yield return null;
        isAnimating = false;
    }
}
