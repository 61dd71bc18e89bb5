using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Quality;

/// <summary>Marks a flat card of a <see cref="StaticFog"/>: the cheap look shown in low quality.</summary>
[ContentType("FogSprite")]
public sealed class FogSprite : Behaviour
{
}
