using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players;

/// <summary>
/// The identity of a kind of damage target (the hero, a kind of enemy, a prop). Every target of one kind points at
/// the same asset, and other code compares the references or the asset's class.
/// </summary>
[ContentType("GenericTargetType")]
public class GenericTargetType : DataAsset
{
}
