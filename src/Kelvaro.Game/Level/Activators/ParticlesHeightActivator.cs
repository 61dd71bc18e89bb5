using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Level.Activators;

/// <summary>
/// Keeps a particle effect silent while it lies at or below the scene's fall height (a waterfall's foam that a
/// falling platform carried away) and plays it again once it is lifted above.
/// </summary>
[ContentType("ParticlesHeightActivator")]
public sealed class ParticlesHeightActivator : BaseBehavior
{
    public ParticleSystem? particles;

    /// <summary>The fall height read in the last frame.</summary>
    public float height { get; private set; }

    protected override void LateUpdate()
    {
        if (!SceneObject.ActiveInHierarchy || DataManager.data is null)
        {
            return;
        }
        height = SceneData.currentFallHeight;
        if (particles is null || particles.IsDestroyed)
        {
            particles = GetComponent<ParticleSystem>();
            return;
        }
        bool below = transform.Position.Y <= height;
        if (below && particles.IsPlaying)
        {
            particles.Stop();
        }
        else if (!below && !particles.IsPlaying)
        {
            particles.Play();
        }
    }
}
