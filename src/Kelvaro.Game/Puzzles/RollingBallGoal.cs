using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Level;
using Kelvaro.Game.Level.Quests;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A volume that captures rolling balls of one kind: each captured ball rolls to <see cref="_target"/> and stays. The
/// goal is done while it holds <see cref="_ballAmountCapacity"/> balls, and stops being done when one of them is
/// destroyed inside it. It counts from 0 at its creation and after every respawn reset (captured balls are not saved
/// here: their spawners bring them back where their records placed them).
/// </summary>
[ContentType("RollingBallGoal")]
public class RollingBallGoal : TriggerAction, IPuzzle
{
    public int _ballAmountCapacity = 1;

    /// <summary>The point the captured balls roll to.</summary>
    public Transform? _target;

    /// <summary>Only balls of this kind are captured.</summary>
    public GenericTargetType? _ballType;

    public Transform? particlesPrefab;

    public Transform? particlesPivot;

    /// <summary>A camera cut shown as the goal fills.</summary>
    public VirtualCameraParameters? virtualCamera;

    private readonly List<RollingBall> _ballList = [];
    private int _ballCounter;
    private DeliveryTrigger? delivertyTrigger;

    public bool isDone => _ballCounter >= _ballAmountCapacity;

    public int ballCounter => _ballCounter;

    public IReadOnlyList<RollingBall> ballList => _ballList;

    protected override void Awake()
    {
        base.Awake();
        delivertyTrigger = GetComponent<DeliveryTrigger>();
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (_ballCounter >= _ballAmountCapacity || target.GetComponent<RollingBall>() is not RollingBall ball
            || !ReferenceEquals(ball.targetType, _ballType) || _ballList.Contains(ball))
        {
            return;
        }
        _ballList.Add(ball);
        QuestManager.Instance?.updateQuestProgress(delivertyTrigger, true);
        ball.setTarget(this, _target);
        _ballCounter++;
        if (particlesPrefab is not null && particlesPivot is not null)
        {
            playParticle(PoolManager.Instance?.poolOf(PoolType.Level), particlesPrefab, particlesPivot.Position, null);
        }
        AudioManager.Instance?.playFeedbackPositive();
        if (_ballCounter >= _ballAmountCapacity && virtualCamera?.camera is not null)
        {
            PlayerSpawner.Instance?.cameraManager?.playCameraTransition(virtualCamera, true, true, false);
        }
    }

    public override void triggerExit(Collider? other, SceneObject target)
    {
        if (target.GetComponent<RollingBall>() is not RollingBall ball || !_ballList.Remove(ball))
        {
            return;
        }
        QuestManager.Instance?.updateQuestProgress(delivertyTrigger, false);
        ball.setTarget(null, null);
        _ballCounter--;
        AudioManager.Instance?.playFeedbackNegative();
    }

    public override void reset()
    {
        _ballCounter = 0;
        _ballList.Clear();
        virtualCamera?.camera?.SetActive(false);
    }
}
