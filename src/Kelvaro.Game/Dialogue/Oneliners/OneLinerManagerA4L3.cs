/*
 * Tracks the birds left to beat in two lists, unbroken eggs and watched enemies, and asks for the
 * bird line once both are empty. Start hooks the eggs and seeds the spawner, eggBroke moves a
 * hatchling into the watched list, and playDialog takes reported enemies out of it. The altar and
 * door lines keep no state here.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Puzzles.Objectives;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>
/// The throne road's lines: the birds (the nest's spawner and what each egg hatched) all beaten, the altar
/// completed, and the door opened by the third key.
/// </summary>
[ContentType("OneLinerManagerA4L3")]
public sealed class OneLinerManagerA4L3 : OneLinerManager
{
    public OneLinerSequenceData? killBirds;

    public OneLinerSequenceData? completeAltar;

    public OneLinerSequenceData? openDoor;

    public EnemySpawner? birdSpawner;

    public SacrificialAltar? altar;

    public List<ProximityEgg?> eggs = [];

    private readonly List<object> _watched = [];

    /// <summary>The spawner and hatched birds not yet beaten.</summary>
    public IReadOnlyList<object> watched => _watched;

    protected override void Start()
    {
        base.Start();
        foreach (ProximityEgg? egg in eggs)
        {
            if (egg is not null)
            {
                egg.eventObjectBreak += eggBroke;
            }
        }
        if (birdSpawner is not null)
        {
            _watched.Add(birdSpawner);
        }
    }

    private void eggBroke(Kelvaro.Game.Players.IDamageTarget target, bool killed, Kelvaro.Game.Players.DamageEffect effect)
    {
        if (target is not ProximityEgg egg)
        {
            return;
        }
        egg.eventObjectBreak -= eggBroke;
        // The hatchling goes in before its egg leaves and the check runs: with one egg left and
        // nothing watched, the counts become 1 and 0, so the line waits for that bird.
        if (egg.spawnedEnemy is { } hatched)
        {
            _watched.Add(hatched);
        }
        eggs.Remove(egg);
        checkBirds();
    }

    private void checkBirds()
    {
        if (_watched.Count == 0 && eggs.Count == 0)
        {
            playOncePerSave(killBirds);
        }
    }

    public override void playDialog(object component, object[] args)
    {
        switch (component)
        {
            // The guard itself removes the enemy, so one that is not listed, or is reported twice,
            // fails this case and causes no check.
            case EnemySpawner or EnemyBase when _watched.Remove(component):
                checkBirds();
                break;
            case SacrificialAltar a when ReferenceEquals(a, altar) && args is [true]:
                playOncePerSave(completeAltar);
                break;
            case PortalMonument when args is [int used, ..] && used == 3:
                play(openDoor);
                break;
        }
    }
}
