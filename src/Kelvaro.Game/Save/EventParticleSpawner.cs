/*
 * Waits until the data manager exposes its special event data, then selects one particle list and
 * plays it. Start launches the routine, which checks again each time it resumes and leaves its
 * choice in particleList. The choice is made once, so an event enabled later has no effect on it.
 */
using System.Collections;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Visuals;

namespace Kelvaro.Game.Save;

/// <summary>Decorations of the running seasonal event: once the events are known, plays that event's particles (or the default ones).</summary>
[ContentType("EventParticleSpawner")]
public sealed class EventParticleSpawner : ParticleSpawner
{
    public ParticleSystem?[]? defaultParticle;
    public ParticleSystem?[]? summerGamesParticle;
    public ParticleSystem?[]? christimasParticle;
    public ParticleSystem?[]? saintPatricksParticle;

    protected override void Start()
    {
        base.Start();
        startRoutine(pick(), RoutineSegment.LateUpdate);
    }

    private IEnumerator pick()
    {
        while (DataManager.Instance?.specialEventData is null)
        {
            yield return null;
        }
        SpecialEventData events = DataManager.Instance.specialEventData;
        // The first enabled event wins: with SummerGames and Christmas both on, the summer list is
        // taken. An enabled event whose list is null plays nothing, not the default.
        particleList = events.isEventEnabled(SpecialEventType.SummerGames) ? summerGamesParticle
            : events.isEventEnabled(SpecialEventType.Christmas) ? christimasParticle
            : events.isEventEnabled(SpecialEventType.SaintPatricksDay) ? saintPatricksParticle
            : defaultParticle;
        foreach (ParticleSystem? p in particleList ?? [])
        {
            if (p is not null)
            {
                p.SceneObject.SetActive(true);
                p.Play();
            }
        }
    }
}
