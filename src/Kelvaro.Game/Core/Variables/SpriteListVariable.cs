using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;

namespace Kelvaro.Game.Core.Variables;

/// <summary>A list of sprites designers share (the conversation balloons use one).</summary>
[ContentType("SpriteListVariable")]
public sealed class SpriteListVariable : DataAsset
{
    public List<Sprite> list = [];
}
