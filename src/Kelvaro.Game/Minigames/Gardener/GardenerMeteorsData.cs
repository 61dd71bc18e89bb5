using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>
/// A curse of meteors: one at a time over the arena, every <see cref="meteorPlayerCount"/>-th of them on the hero,
/// each with its warning ring before it lands.
/// </summary>
public abstract class GardenerMeteorsData : GardenerPowerUpData
{
    public int meteorCount = 8;

    /// <summary>Every this-many-th meteor falls on the hero.</summary>
    public int meteorPlayerCount = 4;

    /// <summary>Seconds between two meteors.</summary>
    public float meteorDelay = 1f;

    public float meteorScale = 2f;

    /// <summary>How far from the arena's centre the others fall.</summary>
    public float meteorSpawnRaidus;

    public Transform? meteorPrefab;

    /// <summary>Where the meteors of the last run of the effect fell (read by tests).</summary>
    [NonSerialized]
    public List<Vector3> fallen = [];

    public override bool negativePowerUp => true;

    /// <summary>Sets up a meteor before it is switched on (the ice one takes no health).</summary>
    protected virtual void prepare(Meteor meteor)
    {
    }

    public override void reset()
    {
        base.reset();
        overlay?.hidePowerDownFeedback();
        if (meteorPrefab is not null)
        {
            PoolManager.Instance?.despawnAll(PoolType.Enemy, meteorPrefab);
        }
    }

    public override IEnumerator executeShuffledPowerUp()
    {
        yield return null;
        if (meteorPrefab is null || powerUpManager is null)
        {
            yield break;
        }
        overlay?.showPowerDownFeedback();
        fallen.Clear();
        int targetCount = 0;
        for (int i = 0; i < meteorCount; i++)
        {
            Vector3 point = GardenerRules.nextMeteorOnHero(ref targetCount, meteorPlayerCount) && hero is { } h
                ? groundPointAround(h.transform.Position, 1f)
                : groundPointAround(centre, meteorSpawnRaidus);
            if (PoolManager.Instance?.spawn(PoolType.Enemy, meteorPrefab, point, meteorPrefab.LocalRotation) is Transform spawned)
            {
                fallen.Add(point);
                spawned.LocalScale = new Vector3(meteorScale, 1f, meteorScale);
                if (spawned.GetComponent<Meteor>() is Meteor meteor)
                {
                    meteor.radius = meteorScale * 0.5f;
                    prepare(meteor);
                    meteor.activate();
                }
            }
            yield return Wait.Seconds(meteorDelay);
        }
        overlay?.hidePowerDownFeedback();
    }
}
