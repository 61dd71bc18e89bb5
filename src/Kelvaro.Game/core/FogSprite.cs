using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Scene;

namespace Kelvaro.Game.Core;

/// <summary>Marks a flat card of a <see cref="StaticFog"/>: the cheap look shown in low quality.</summary>
[ContentType("FogSprite")]
public sealed class FogSprite : Behaviour
{
}
