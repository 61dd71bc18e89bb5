using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>One group of places in the field (the slots of one vegetable kind).</summary>
[ContentType("TransformArray")]
public sealed class TransformArray
{
    public Transform[] array = [];
}
