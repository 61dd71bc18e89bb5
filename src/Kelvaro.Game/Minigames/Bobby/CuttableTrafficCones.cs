using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Visuals;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>
/// A traffic cone on the track: one cut scores. A combo group lights some cones in order: they take the combo
/// colours and a rising cut sound, and the next one to cut glows.
/// </summary>
[ContentType("CuttableTrafficCones")]
public sealed class CuttableTrafficCones : CuttableObject
{
    public const string DEFAULT_CUT_SOUND = "PropCut";

    /// <summary>The cone may be replaced by a power-up box.</summary>
    public bool _canBeSpecialBoost;

    /// <summary>The glow on the next cone of a combo.</summary>
    public ParticleSpawner? _brightnessEffect;

    /// <summary>The cone's normal upper and lower parts, and their combo-coloured twins.</summary>
    public SceneObject? topNormal;
    public SceneObject? botNormal;
    public SceneObject? topCombo;
    public SceneObject? botCombo;

    public bool CanBeSpecialBoost => _canBeSpecialBoost;

    /// <summary>The combo look is on.</summary>
    public bool comboLook { get; private set; }

    /// <summary>The glow plays.</summary>
    public bool glowing { get; private set; }

    /// <summary>Raised as the cone is cut, before the cut itself.</summary>
    public event Action<CuttableTrafficCones, DamageEffect>? BeforeKillEvent;

    public override void reset()
    {
        SceneObject.SetActive(true);
        SetBrightnessComboEffectActive(false);
        SetMaterialComboEffectActive(false);
        SetCutSound(DEFAULT_CUT_SOUND);
        base.reset();
    }

    public override void kill(Vector3 direction, DamageEffect effect)
    {
        BeforeKillEvent?.Invoke(this, effect);
        base.kill(direction, effect);
        SetBrightnessComboEffectActive(false);
    }

    /// <summary>Cones drop no coins (a completed combo does).</summary>
    public override void dropCoin(Vector3 position, Vector3 direction)
    {
    }

    public void SetMaterialComboEffectActive(bool active)
    {
        comboLook = active;
        topNormal.SetActiveCustom(!active);
        botNormal.SetActiveCustom(!active);
        topCombo.SetActiveCustom(active);
        botCombo.SetActiveCustom(active);
    }

    public void SetBrightnessComboEffectActive(bool active)
    {
        glowing = active;
        if (_brightnessEffect is null)
        {
            return;
        }
        _brightnessEffect.SceneObject.SetActiveCustom(active);
        if (active)
        {
            _brightnessEffect.playParticles();
        }
        else
        {
            _brightnessEffect.stopParticles();
        }
    }

    public void SetCutSound(string sound) => cutSound = sound;

    protected override void OnDestroy()
    {
        BeforeKillEvent = null;
        base.OnDestroy();
    }
}
