/*
 * Turns play and stop requests into calls on particle systems held in public fields, doing nothing
 * where a system, list or entry is null.
 */
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>Plays and stops a particle system, or every system of a list, or one entry of it by index.</summary>
[ContentType("ParticleSpawner")]
public class ParticleSpawner : BaseBehavior
{
    public ParticleSystem? particles;

    public ParticleSystem?[]? particleList;

    public void playParticles() => particles?.Play();

    public void stopParticles() => particles?.Stop();

    public void playAllParticlesFromList()
    {
        // A foreach over null would throw, so a missing list is walked as an empty one.
        foreach (ParticleSystem? p in particleList ?? [])
        {
            p?.Play();
        }
    }

    public void stopAllParticlesFromList()
    {
        foreach (ParticleSystem? p in particleList ?? [])
        {
            p?.Stop();
        }
    }

    public void playParticlesFromList(int index) => entry(index)?.Play();

    public void stopParticlesFromList(int index) => entry(index)?.Stop();

    /// <summary>
    /// With three entries, index 2 gives the last one, while -1 and 3 give null, which makes the
    /// callers' ?. skip the call.
    /// </summary>
    private ParticleSystem? entry(int index) => particleList is { } list && index >= 0 && index < list.Length ? list[index] : null;
}
