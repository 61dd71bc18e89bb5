using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Level.Gadgets;

namespace Kelvaro.Game.Bosses.Caverns;

/// <summary>The caverns arena's switch: it flips without holding the hero, and at most once per <see cref="cooldown"/>.</summary>
[ContentType("SwitchBoss")]
public sealed class SwitchBoss : SwitchObject
{
    /// <summary>Seconds after a flip during which strikes do nothing.</summary>
    public float cooldown;

    public float waitTimer { get; private set; }

    public override void toggle()
    {
        if (waitTimer > 0f)
        {
            return;
        }
        waitTimer = cooldown;
        base.toggle();
    }

    /// <summary>The hero keeps moving: the arena's switches are struck mid-fight.</summary>
    public override void freezePlayer()
    {
    }

    public override void reset()
    {
        waitTimer = 0f;
        base.reset();
        // The strike show never holds these switches, so nothing waits for its end.
        isPlayingFeedback = false;
    }

    protected override void Update()
    {
        if (waitTimer > 0f)
        {
            waitTimer -= World.Time.DeltaTime;
        }
        base.Update();
    }
}
