using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Bosses.Grasslands;

/// <summary>Beside the boss's model: takes its animation's events and passes them to the boss.</summary>
[ContentType("BossGrasslandsController")]
public sealed class BossGrasslandsController : BaseBehavior
{
    public BossGrasslands? target;

    /// <summary>The fight's music begins (the battle stage, when the level plays boss music).</summary>
    public void startMusic() => BossFrame.music?.startBattle();

    public void attackStateStarted() => target?.attackStateStarted();

    public void processAttack() => target?.processAttack();

    public void setHitbox() => target?.setHitbox();

    public void kill() => target?.kill();

    public void finishKill() => target?.finishKill();
}
