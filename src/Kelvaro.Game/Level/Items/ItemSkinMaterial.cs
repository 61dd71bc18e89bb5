using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Level.Items;

/// <summary>The material of a skin: owned in the save and counted for the level run.</summary>
[ContentType("ItemSkinMaterial")]
public sealed class ItemSkinMaterial : Item
{
    public SkinType type;

    public override void useItem() => useOnce();

    public override void useItemProgrammatically(bool showFeedback)
    {
        if (showFeedback)
        {
            GameplayUI.Instance?.showSkinMaterialFeedback(type);
        }
        DataManager.data?.setSkinMaterial(type);
        DataManager.data?.addCollectedSkinMaterial(type);
    }

    public override void playSpawnSound() => AudioManager.Instance?.playCoinDrop(transform);
}
