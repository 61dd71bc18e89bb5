using System.Numerics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Players;

/// <summary>The shot that weaves along a sine wave about its line of flight, to one side or the other first.</summary>
[ContentType("SineProjectil")]
public class SineProjectil : Projectil
{
    /// <summary>Radians of the wave per second.</summary>
    public float frequency = 8f;

    /// <summary>How far the shot swings from its line.</summary>
    public float magnitude = 0.6f;

    public float sineTimer { get; private set; }

    /// <summary>The undisturbed centre of flight.</summary>
    public Vector3 pos { get; private set; }

    /// <summary>The side the wave swings to first.</summary>
    public Vector3 swing { get; private set; }

    public override void activate(Vector3 direction, int damage, bool isEnemy)
    {
        base.activate(direction, damage, isEnemy);
        sineTimer = 0f;
        pos = transform.Position;
        Vector3 side = Vector3.Cross(direction, Vector3.UnitY);
        float length = side.Length();
        side = length < 1e-5f ? Vector3.Zero : side / length;
        swing = BetterRandom.between(0, 100) > 50 ? side : -side;
    }

    public override void applyMovement()
    {
        float dt = World.Time.FixedDeltaTime;
        sineTimer += frequency * dt;
        pos += direction * (velocity * dt * velocityMultiplier);
        transform.Position = pos + (swing * (MathF.Sin(sineTimer) * magnitude));
    }
}
