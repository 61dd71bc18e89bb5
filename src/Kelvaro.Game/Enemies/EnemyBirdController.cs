using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Enemies;

/// <summary>Takes the dive clip's events to the bird.</summary>
[ContentType("EnemyBirdController")]
public class EnemyBirdController : BaseBehavior
{
    public EnemyBird? enemy;

    public void processAttack() => enemy?.processAttack();

    public void finishAttack() => enemy?.finishAttack();
}
