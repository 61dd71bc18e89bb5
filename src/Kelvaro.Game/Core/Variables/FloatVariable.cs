using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Variables;

/// <summary>A single number designers share between objects.</summary>
[ContentType("FloatVariable")]
public sealed class FloatVariable : DataAsset
{
    public float Value;
}
