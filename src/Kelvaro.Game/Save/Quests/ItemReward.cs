using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Save.Quests;

/// <summary>One reward of a quest: <see cref="quantity"/> uses of the item on <see cref="itemTemplate"/>, granted on the first success.</summary>
public sealed class ItemReward
{
    public int quantity;

    /// <summary>A template object that carries an item.</summary>
    public SceneObject? itemTemplate;

    public string itemIcon = "";

    /// <summary>Localization keys shown by the result window.</summary>
    public string itemName = "";

    public string itemDescription = "";
}
