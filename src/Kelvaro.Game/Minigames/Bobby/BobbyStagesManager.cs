using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>
/// Builds the bobby loop as the hero runs it: one block a quadrant around the centre, joined by single-use bridges,
/// three blocks standing at a time. Templates are taken in passes over one shuffled order (see
/// <see cref="BobbyBlockSearch{T}"/>); each placed block shows one content variant of the asked difficulty.
/// </summary>
[ContentType("BobbyStagesManager")]
public sealed class BobbyStagesManager : BaseBehavior
{
    public const string logTag = "Bobby";

    public const float BRIDGE_HALF_SIZE = 5.77f;

    public const float BRIDGE_DISTANCE_FROM_CENTER = 21.33f;

    /// <summary>The block templates.</summary>
    public List<BobbyStageBlock> stageBlocksPrefabs = [];

    /// <summary>The single-use bridge between two blocks.</summary>
    public SceneObject? bridgePrefab;

    private readonly BobbyStageBlock?[] _quadrantStageBlocks = new BobbyStageBlock?[4];
    private readonly Bridge?[] _quadrantBridges = new Bridge?[4];
    private readonly List<CuttableTrafficCones> _trafficConesCanBeBoosted = [];
    private BobbyBlockSearch<BobbyStageBlock>? _search;
    private BobbyBlockPool? _pool;

    public bool isInitilialized { get; private set; }

    public BobbyBlockPool? blockPool => _pool;

    public BobbyBlockSearch<BobbyStageBlock>? search => _search;

    public BobbyStageBlock? blockAt(Quadrants quadrant) => quadrant.ToInt() is int i and >= 0 ? _quadrantStageBlocks[i] : null;

    public Bridge? bridgeAt(Quadrants quadrant) => quadrant.ToInt() is int i and >= 0 ? _quadrantBridges[i] : null;

    protected override void Awake()
    {
        base.Awake();
        List<BobbyStageBlock> all = [.. stageBlocksPrefabs.Where(b => b is not null)];
        all.Shuffle();
        foreach (BobbyStageBlock template in all)
        {
            template.Initialize();
        }
        _search = new BobbyBlockSearch<BobbyStageBlock>(all);
        foreach (string gap in _search.missing())
        {
            Log.Error(logTag, $"{SceneObject.Name}: no block template can stand in {gap}; such a block is placed from the nearest fit.");
        }
    }

    /// <summary>At most this many blocks (and bridges) stand at a time: behind, under and ahead of the hero.</summary>
    public const int standing = 3;

    /// <summary>
    /// Ready to build (called by the race manager once its HUD is there). The copies every run can need are made
    /// now, while the screen is black, so a quadrant change during the race only takes copies out of the pool.
    /// </summary>
    public void initialize()
    {
        if (_pool is null)
        {
            _pool = new BobbyBlockPool(World);
            foreach (BobbyStageBlock template in _search?.all ?? [])
            {
                _pool.preload(template.SceneObject, standing, transform);
            }
            if (bridgePrefab is not null)
            {
                _pool.preload(bridgePrefab, standing, transform);
            }
        }
        isInitilialized = true;
    }

    /// <summary>Every block and bridge back to the pool.</summary>
    public void reset()
    {
        _pool?.despawnAll();
        foreach (Quadrants q in (Quadrants[])[Quadrants.Quadrant_I, Quadrants.Quadrant_II, Quadrants.Quadrant_III, Quadrants.Quadrant_IV])
        {
            DespawnBlock(q);
            DespawnBridge(q);
        }
    }

    public BobbyStageBlock? SpawnFirstBlock(DifficultyType difficulty, Action<BobbyStageBlock?>? onComplete) => SpawnBlock(difficulty, Quadrants.Quadrant_I, true, onComplete);

    public BobbyStageBlock? SpawnBlock(DifficultyType difficulty, Quadrants quadrant, Action<BobbyStageBlock?>? onComplete) => SpawnBlock(difficulty, quadrant, false, onComplete);

    /// <summary>
    /// Places a block in <paramref name="quadrant"/> with a variant of <paramref name="difficulty"/>. When no template
    /// has that difficulty there (a gap the set was warned of at load), a template that stands there with another
    /// difficulty is used; with none at all, nothing is placed and the callback gets null.
    /// </summary>
    public BobbyStageBlock? SpawnBlock(DifficultyType difficulty, Quadrants quadrant, bool firstBlock, Action<BobbyStageBlock?>? onComplete)
    {
        initialize();
        int index = quadrant.ToInt();
        BobbyStageBlock? template = index < 0 ? null : pick(quadrant, ref difficulty);
        BobbyStageBlock? block = null;
        if (template is not null)
        {
            DespawnBlock(quadrant);
            Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f * index);
            SceneObject copy = _pool!.spawn(template.SceneObject, transform, localPosition(quadrant), rotation);
            block = copy.GetComponent<BobbyStageBlock>();
            if (block is not null)
            {
                _quadrantStageBlocks[index] = block;
                block.placedQuadrant = quadrant;
                block.SetActiveNpcAndFlagLap(quadrant == Quadrants.Quadrant_I);
                if (firstBlock && block.flagLapCollider is { } flag)
                {
                    flag.Enabled = false;
                }
                block.hideVariants();
                block.GetDifficultyBlock(difficulty)?.Active();
            }
        }
        onComplete?.Invoke(block);
        return block;
    }

    private BobbyStageBlock? pick(Quadrants quadrant, ref DifficultyType difficulty)
    {
        if (_search!.next(quadrant, difficulty) is BobbyStageBlock fit)
        {
            return fit;
        }
        foreach (DifficultyType other in (DifficultyType[])[DifficultyType.Easy, DifficultyType.Normal, DifficultyType.Hard])
        {
            if (_search.next(quadrant, other) is BobbyStageBlock near)
            {
                Log.Warning(logTag, $"No {difficulty} block for {quadrant}: a {other} one stands in for it.");
                difficulty = other;
                return near;
            }
        }
        Log.Error(logTag, $"No block template can stand in {quadrant}: the track has a hole there.");
        return null;
    }

    /// <summary>A block's place: the corner of its quadrant, one bridge's half from each axis.</summary>
    public static Vector3 localPosition(Quadrants quadrant) => quadrant switch
    {
        Quadrants.Quadrant_I => new Vector3(BRIDGE_HALF_SIZE, 0f, BRIDGE_HALF_SIZE),
        Quadrants.Quadrant_II => new Vector3(-BRIDGE_HALF_SIZE, 0f, BRIDGE_HALF_SIZE),
        Quadrants.Quadrant_III => new Vector3(-BRIDGE_HALF_SIZE, 0f, -BRIDGE_HALF_SIZE),
        Quadrants.Quadrant_IV => new Vector3(BRIDGE_HALF_SIZE, 0f, -BRIDGE_HALF_SIZE),
        _ => Vector3.Zero,
    };

    /// <summary>A bridge's place: on the axis the hero crosses when leaving the quadrant.</summary>
    public static Vector3 bridgePosition(Quadrants quadrant)
    {
        const float d = BRIDGE_DISTANCE_FROM_CENTER + BRIDGE_HALF_SIZE;
        return quadrant switch
        {
            Quadrants.Quadrant_I => new Vector3(0f, 0f, d),
            Quadrants.Quadrant_II => new Vector3(-d, 0f, 0f),
            Quadrants.Quadrant_III => new Vector3(0f, 0f, -d),
            Quadrants.Quadrant_IV => new Vector3(d, 0f, 0f),
            _ => Vector3.Zero,
        };
    }

    public void DespawnBlock(Quadrants quadrant)
    {
        int index = quadrant.ToInt();
        if (index < 0 || _quadrantStageBlocks[index] is not BobbyStageBlock block)
        {
            return;
        }
        block.SetActiveNpcAndFlagLap(false);
        block.CurrentDifficultyBlock?.Deactive();
        block.placedQuadrant = Quadrants.None;
        _pool?.despawn(block.SceneObject);
        _quadrantStageBlocks[index] = null;
    }

    public Bridge? SpawnBridge(Quadrants quadrant)
    {
        initialize();
        int index = quadrant.ToInt();
        if (index < 0 || bridgePrefab is null)
        {
            return null;
        }
        DespawnBridge(quadrant);
        float turn = quadrant is Quadrants.Quadrant_I or Quadrants.Quadrant_III ? 0f : MathF.PI / 2f;
        SceneObject copy = _pool!.spawn(bridgePrefab, transform, bridgePosition(quadrant), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
        Bridge? bridge = copy.GetComponent<Bridge>();
        if (bridge is not null)
        {
            bridge.useOnce = true;
            bridge.startOpen = true;
            bridge.reset();
        }
        _quadrantBridges[index] = bridge;
        return bridge;
    }

    public void DespawnBridge(Quadrants quadrant)
    {
        int index = quadrant.ToInt();
        if (index < 0 || _quadrantBridges[index] is not Bridge bridge)
        {
            return;
        }
        _pool?.despawn(bridge.SceneObject);
        _quadrantBridges[index] = null;
    }

    /// <summary>
    /// Turns one boostable cone of the quadrant's block into a power-up box, made by <paramref name="spawnPowerUp"/>
    /// at the cone's place under its parent; false when the block has no such cone or already holds a box.
    /// </summary>
    public bool TrySpawnPowerUp(Quadrants quadrant, Func<Vector3, Transform?, CuttableObject?> spawnPowerUp)
    {
        BobbyStageBlock? block = blockAt(quadrant);
        if (block?.CurrentDifficultyBlock is not DifficultyBlock variant || block.PowerUpSpawned is not null)
        {
            return false;
        }
        _trafficConesCanBeBoosted.Clear();
        foreach (CuttableTrafficCones cone in variant.CuttableTrafficCones)
        {
            if (cone.CanBeSpecialBoost && cone.SceneObject.ActiveSelf && cone.isAlive)
            {
                _trafficConesCanBeBoosted.Add(cone);
            }
        }
        if (_trafficConesCanBeBoosted.Count == 0)
        {
            return false;
        }
        int pick = BetterRandom.between(0, _trafficConesCanBeBoosted.Count - 1) ?? 0;
        CuttableTrafficCones chosen = _trafficConesCanBeBoosted[pick];
        _trafficConesCanBeBoosted.Clear();
        chosen.SceneObject.SetActiveCustom(false);
        block.PowerUpSpawned = spawnPowerUp(chosen.transform.Position, chosen.transform.Parent);
        if (block.PowerUpSpawned is null)
        {
            // No box to stand in its place: the cone stays.
            chosen.SceneObject.SetActiveCustom(true);
            return false;
        }
        return true;
    }

    /// <summary>Lights one of the quadrant's combo groups; false when its block has none.</summary>
    public bool TryStartSequencialCombo(Quadrants quadrant)
    {
        if (blockAt(quadrant)?.CurrentDifficultyBlock is not DifficultyBlock variant || variant.CuttableComboGroup.Count == 0)
        {
            return false;
        }
        int pick = BetterRandom.between(0, variant.CuttableComboGroup.Count - 1) ?? 0;
        variant.CuttableComboGroup[pick].StartSequenceCombo();
        return true;
    }
}
