using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Player;

/// <summary>Marks props and cuttables as damage targets.</summary>
[ContentType("PropTargetType")]
public class PropTargetType : GenericTargetType
{
}
