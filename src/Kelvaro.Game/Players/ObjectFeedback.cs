using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players;

/// <summary>What a kind of level object does back to the sword that strikes it.</summary>
[ContentType("ObjectFeedback")]
public sealed class ObjectFeedback : DataAsset
{
    public bool hasCameraShake;
    public bool hasParticleFeedback;

    /// <summary>Particles played at the contact instead of the sword's own ricochet particles.</summary>
    public SceneObject? customParticleFeedback;
    public bool shouldBreakSwordAttachable;
    public bool playSwordRicochetAudio;
    public string customSwordRicochetAudio = string.Empty;
    public bool useCustomImpulse;
    public float customImpulse;
    public bool useCustomTorque;
    public float customTorque;
}
