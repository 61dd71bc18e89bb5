using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Choices;

/// <summary>One card kind of a deck and how many copies the deck holds.</summary>
[ContentType("DeckItem")]
public sealed class DeckItem
{
    public SceneObject? template;
    public int total = 1;
}
