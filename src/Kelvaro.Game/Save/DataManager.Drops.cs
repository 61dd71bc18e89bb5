using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>
/// The drop rules: how many coins and hearts enemies, props, chests' bonuses and bosses leave. Two pity counters
/// (props cut without a drop, chances passed without a heart) guarantee a drop after a run of misses; the heart count
/// follows the hero's health; the Challenger charm adds coins and the WielderOfVitality charm stops hearts. The
/// pick-ups come from the item pool one every 0.1 s on scaled time. Every draw is a whole number from 0 to 100.
/// </summary>
public sealed partial class DataManager
{
    public SceneObject? coinPrefab;
    public SceneObject? coinEventPrefab;
    public SceneObject? heartPrefab;

    /// <summary>The coin drop of a killed enemy or a breakable: 1 to 3 coins plus the Challenger bonus.</summary>
    public void spawnCoin(Vector3 position, Vector3 direction)
        => spawn(coinPrefab, position, direction, (BetterRandom.between(minCoinsDrop, maxCoinsDrop) ?? minCoinsDrop) + challengerBonus());

    /// <summary>The same rule with the event coin.</summary>
    public void spawnCoinEvent(Vector3 position, Vector3 direction)
        => spawn(coinEventPrefab, position, direction, (BetterRandom.between(minCoinsDrop, maxCoinsDrop) ?? minCoinsDrop) + challengerBonus());

    /// <summary>A minigame reward: exactly <paramref name="amount"/> coins, and event coins while an event runs or when forced; no bonus.</summary>
    public void spawnCoinReward(Vector3 position, Vector3 direction, int amount, int amountEvent, bool forceSpawnEventCoin)
    {
        spawn(coinPrefab, position, direction, amount);
        if (forceSpawnEventCoin || isSpecialEventRunning)
        {
            spawn(coinEventPrefab, position, direction, amountEvent);
        }
    }

    /// <summary>Whether a seasonal event runs now, by the event data's dates on this manager's clock (it adds event coins to rewards).</summary>
    public bool isSpecialEventRunning => specialEventData?.hasAnyEventRunning() ?? false;

    /// <summary>The heart drop of a kill or a breakable, by chance and the pity counter.</summary>
    public void spawnHeart(Vector3 position, Vector3 direction)
    {
        if (hasPassive(CharmPassiveType.WielderOfVitality))
        {
            return;
        }
        int quantity = getHeartQuantity();
        if (quantity > 0)
        {
            heartRoll(position, direction, quantity);
        }
    }

    /// <summary>A boss's sure heart: one, when the hero is hurt.</summary>
    public void forceSpawnHeart(Vector3 position, Vector3 direction)
    {
        if (hasPassive(CharmPassiveType.WielderOfVitality) || PlayerSpawner.Instance?.player is not Player hero)
        {
            return;
        }
        if (hero.health < (hero.stats?.getMaxHealth() ?? 0))
        {
            heartDidntDropCount = 0;
            spawn(heartPrefab, position, direction, 1);
        }
    }

    /// <summary>A cut prop: after enough misses it drops hearts when the hero needs them, else one or two coins.</summary>
    public void spawnFromProp(Vector3 position, Vector3 direction)
    {
        int d = draw();
        bool drops = (d < coinDropChanceFromProps && coinPropsCuttedCount > coinMinimumCuttedPropsToDrop)
            || coinPropsCuttedCount > coinMaximumCuttedPropsToDrop;
        if (!drops)
        {
            coinPropsCuttedCount++;
            return;
        }
        coinPropsCuttedCount = 0;
        if (!hasPassive(CharmPassiveType.WielderOfVitality))
        {
            int quantity = getHeartQuantity();
            if (quantity > 0 && heartRoll(position, direction, quantity))
            {
                return;
            }
        }
        int coins = (draw() >= 70 ? 2 : 1) + challengerBonus();
        spawn(coinPrefab, position, direction, coins);
    }

    /// <summary>Hearts a heart drop gives now: more the lower the hero's health, none at full health.</summary>
    public int getHeartQuantity()
    {
        if (PlayerSpawner.Instance?.player is not Player hero || !hero.isAlive)
        {
            return 0;
        }
        // A hero at full health needs no heart, whatever his maximum (the base maximum is itself 300).
        if (hero.health >= (hero.stats?.getMaxHealth() ?? 0))
        {
            return 0;
        }
        if (hero.health <= 200)
        {
            return 2 + (draw() >= 70 ? 1 : 0);
        }
        if (hero.health <= 300)
        {
            return 1 + (draw() >= 70 ? 1 : 0);
        }
        return 1;
    }

    private bool heartRoll(Vector3 position, Vector3 direction, int quantity)
    {
        int d = draw();
        if ((d < heartDropChanceFromEnemies && heartDidntDropCount > heartMinimumEvents) || heartDidntDropCount > heartMaximumEvents)
        {
            heartDidntDropCount = 0;
            spawn(heartPrefab, position, direction, quantity);
            return true;
        }
        heartDidntDropCount++;
        return false;
    }

    private static int draw() => BetterRandom.between(0, 100) ?? 0;

    private static bool hasPassive(CharmPassiveType type) => data?.hasPassive(type) ?? false;

    private static int challengerBonus()
        => data is SaveState s && s.hasPassive(CharmPassiveType.Challenger)
            ? s.getEquippedCharmData<CharmPassive_Challenger>(CharmPassiveType.Challenger)?.Effect.bonusCoins ?? 0
            : 0;

    private void spawn(SceneObject? template, Vector3 position, Vector3 direction, int quantity)
    {
        if (template is not null && quantity > 0)
        {
            startRoutine(takeDropRun().begin(template, position, direction, quantity));
        }
    }

    private static readonly WaitSeconds betweenDrops = Wait.Seconds(0.1);

    // Drops of several kills play at once, each its own run; a run that is over is used again by the next drop.
    private readonly List<DropRun> _dropRuns = [];

    private DropRun takeDropRun()
    {
        foreach (DropRun run in _dropRuns)
        {
            if (!run.isPlaying)
            {
                return run;
            }
        }
        var made = new DropRun();
        _dropRuns.Add(made);
        return made;
    }

    /// <summary>One drop: the pick-ups out of the item pool one by one, <see cref="betweenDrops"/> apart.</summary>
    private sealed class DropRun : IEnumerator, IDisposable
    {
        private SceneObject? _template;
        private Vector3 _position;
        private Vector3 _direction;
        private int _quantity;
        private int _next;

        public bool isPlaying { get; private set; }

        public object? Current { get; private set; }

        public DropRun begin(SceneObject template, Vector3 position, Vector3 direction, int quantity)
        {
            _template = template;
            _position = position;
            _direction = direction;
            _quantity = quantity;
            _next = 0;
            isPlaying = true;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (!isPlaying || _template is not SceneObject template || _next >= _quantity)
            {
                Dispose();
                return false;
            }
            _next++;
            Transform? spawned = PoolManager.Instance?.spawn(PoolType.Item, template.Transform, _position, template.Transform.LocalRotation);
            spawned?.SceneObject.GetComponent<Item>()?.activate(_direction, _position.Y, false);
            Current = betweenDrops;
            return true;
        }

        /// <summary>Over, or stopped with its routine.</summary>
        public void Dispose()
        {
            isPlaying = false;
            _template = null;
            Current = null;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
