using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The fire mage: its casts alternate a big meteor dropped on the hero with a line of three small meteors that
/// starts on the hero and runs ahead of the blade, curving a little.
/// </summary>
[ContentType("EnemyFireMage")]
public class EnemyFireMage : EnemyWizard
{
    private static readonly WaitSeconds lineDelayWait = Wait.Seconds(lineDelay);
    private static readonly WaitSeconds endDelayWait = Wait.Seconds(endDelay);

    public const float bigMeteorScale = 3f;
    public const float smallMeteorScale = 1.2f;
    public const float lastMeteorScale = 1.5f;

    /// <summary>Distance between two meteors of the line.</summary>
    public const float lineStep = 1.2f;

    /// <summary>Degrees the line turns at each meteor.</summary>
    public const float lineTurn = 10f;

    public const float lineDelay = 0.2f;

    public const float endDelay = 0.5f;

    public Transform? bigMeteorTemplate;

    public Transform? smallMeteorTemplate;

    /// <summary>The last spell: -1 none yet, 0 the big meteor, 1 the meteor line.</summary>
    public int attackIndex { get; set; } = -1;

    public override void activate()
    {
        base.activate();
        attackIndex = -1;
    }

    /// <summary>The cast moment: the next spell starts.</summary>
    public override void processAttack()
    {
        attackIndex = nextSpell(attackIndex);
        if (attackIndex == 0)
        {
            castMeteorOnHero(bigMeteorTemplate, bigMeteorScale, endDelay);
        }
        else
        {
            (_line ??= new KeptRoutine(this, meteorLineStep)).start();
        }
    }

    private KeptRoutine? _line;

    /// <summary>The kept run is made with the copy, so not even its first play makes anything.</summary>
    protected override void Awake()
    {
        base.Awake();
        _line = new KeptRoutine(this, meteorLineStep);
        keepMeteorEnd(endDelay);
    }

    private Vector3 _lineAt;
    private Vector3 _lineDirection;

    /// <summary>The line: three small meteors a step apart, each turned a little further, the last one bigger.</summary>
    private object? meteorLineStep(int step)
    {
        if (step == 0)
        {
            if (hero is not Player p)
            {
                finishAttack();
                return KeptRoutine.end;
            }
            _lineAt = p.transform.Position;
            // Along the blade; a hero without a sword gives the way from the mage to the hero.
            Vector3 d = p.sword?.direction ?? flatTowardsHero(transform.Position);
            d.Y = 0f;
            _lineDirection = d.LengthSquared() < 1e-10f ? Vector3.UnitZ : Vector3.Normalize(d);
            spawnMeteor(smallMeteorTemplate, _lineAt, smallMeteorScale);
            return lineDelayWait;
        }
        if (step < 3)
        {
            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, lineTurn * MathF.PI / 180f);
            _lineDirection = Vector3.Transform(_lineDirection, turn);
            _lineAt += _lineDirection * lineStep;
            spawnMeteor(smallMeteorTemplate, _lineAt, step == 2 ? lastMeteorScale : smallMeteorScale);
            return step == 2 ? endDelayWait : lineDelayWait;
        }
        finishAttack();
        return KeptRoutine.end;
    }
}
