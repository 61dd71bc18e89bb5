using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players;

/// <summary>Marks props and cuttables as damage targets.</summary>
[ContentType("PropTargetType")]
public class PropTargetType : GenericTargetType
{
}
