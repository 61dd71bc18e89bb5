using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>
/// A piece of the bobby loop: the corner of one quadrant, with content variants for each difficulty. The content is
/// laid out for the first quadrant; the track builder turns the block a quarter for each quadrant on.
/// </summary>
[ContentType("BobbyStageBlock")]
public sealed class BobbyStageBlock : BaseBehavior, IBobbyBlockTemplate
{
    public bool _quadrant_I;
    public bool _quadrant_II;
    public bool _quadrant_III;
    public bool _quadrant_IV;

    /// <summary>Where the block may stand: the four flags, and any bits the template sets itself.</summary>
    public Quadrants canAppearInQuadrants;

    public SceneObject? _flagLap;

    /// <summary>The race's host, standing on the first quadrant's block.</summary>
    public SceneObject? _bobby;

    public OneLinerBehavior? _oneLinerBehavior;

    public List<SceneObject> easyBlocks = [];
    public List<SceneObject> normalBlocks = [];
    public List<SceneObject> hardBlocks = [];

    private VariantPass<DifficultyBlock>? _easy;
    private VariantPass<DifficultyBlock>? _normal;
    private VariantPass<DifficultyBlock>? _hard;

    public IReadOnlyList<DifficultyBlock> DifficultyEasyBlocks => _easy?.variants ?? [];

    public IReadOnlyList<DifficultyBlock> DifficultyNormalBlocks => _normal?.variants ?? [];

    public IReadOnlyList<DifficultyBlock> DifficultyHardBlocks => _hard?.variants ?? [];

    /// <summary>The variant shown now; null when none is.</summary>
    public DifficultyBlock? CurrentDifficultyBlock { get; set; }

    /// <summary>The power-up box placed on this block; null when none is.</summary>
    public CuttableObject? PowerUpSpawned { get; set; }

    /// <summary>The quadrant this copy was placed in (None for a template or a copy in the pool).</summary>
    public Quadrants placedQuadrant { get; set; }

    protected override void Awake()
    {
        base.Awake();
        Initialize();
        _oneLinerBehavior?.SceneObject.SetActiveCustom(false);
    }

    /// <summary>Reads the quadrant flags and wraps each variant; safe to call again.</summary>
    public void Initialize()
    {
        if (_quadrant_I)
        {
            canAppearInQuadrants |= Quadrants.Quadrant_I;
        }
        if (_quadrant_II)
        {
            canAppearInQuadrants |= Quadrants.Quadrant_II;
        }
        if (_quadrant_III)
        {
            canAppearInQuadrants |= Quadrants.Quadrant_III;
        }
        if (_quadrant_IV)
        {
            canAppearInQuadrants |= Quadrants.Quadrant_IV;
        }
        _easy ??= new VariantPass<DifficultyBlock>(easyBlocks.Where(b => b is not null).Select(b => new DifficultyBlock(this, b)));
        _normal ??= new VariantPass<DifficultyBlock>(normalBlocks.Where(b => b is not null).Select(b => new DifficultyBlock(this, b)));
        _hard ??= new VariantPass<DifficultyBlock>(hardBlocks.Where(b => b is not null).Select(b => new DifficultyBlock(this, b)));
    }

    /// <summary>The lap flag, the host and its balloon anchor show only on the first quadrant's block.</summary>
    public void SetActiveNpcAndFlagLap(bool active)
    {
        _flagLap.SetActiveCustom(active);
        _bobby.SetActiveCustom(active);
        _oneLinerBehavior?.SceneObject.SetActiveCustom(active);
    }

    public bool HasQuadrant(Quadrants quadrant) => quadrant != Quadrants.None && (canAppearInQuadrants & quadrant) == quadrant;

    public bool HasDifficulty(DifficultyType difficulty) => difficulty switch
    {
        DifficultyType.Easy => easyBlocks.Count > 0,
        DifficultyType.Normal => normalBlocks.Count > 0,
        DifficultyType.Hard => hardBlocks.Count > 0,
        _ => false,
    };

    public DifficultyBlock? GetDifficultyBlockEasy() => _easy?.next();

    public DifficultyBlock? GetDifficultyBlockNormal() => _normal?.next();

    public DifficultyBlock? GetDifficultyBlockHard() => _hard?.next();

    public DifficultyBlock? GetDifficultyBlock(DifficultyType difficulty) => difficulty switch
    {
        DifficultyType.Easy => GetDifficultyBlockEasy(),
        DifficultyType.Normal => GetDifficultyBlockNormal(),
        DifficultyType.Hard => GetDifficultyBlockHard(),
        _ => null,
    };

    /// <summary>Every variant hidden, as a copy stands before one is chosen.</summary>
    public void hideVariants()
    {
        foreach (SceneObject? b in easyBlocks.Concat(normalBlocks).Concat(hardBlocks))
        {
            b.SetActiveCustom(false);
        }
    }

    /// <summary>The lap flag's trigger: switched off on the first block, so the start is no lap.</summary>
    public Collider? flagLapCollider => _flagLap?.GetComponentInChildren<FlagLapCollider>(includeInactive: true)?.collider;
}
