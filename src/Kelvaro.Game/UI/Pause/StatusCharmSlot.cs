using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// One charm slot of the status tab: the charm's picture and name while the slot is open (a dim ring and "None" when
/// it holds nothing), or the locked look while the save has not opened it yet.
/// </summary>
[ContentType("StatusCharmSlot")]
public sealed class StatusCharmSlot : BaseBehavior
{
    public const string noneKey = "STATUS_NONE_TEXT";

    public SceneObject? normalFrame;

    public SceneObject? lockedFrame;

    public Image? charmImage;

    public UIText? charmNameText;

    public Color colour = UIKit.gold;

    /// <summary>The key the name shows now (the charm's, <see cref="noneKey"/>, or empty while locked).</summary>
    public string shownKey { get; private set; } = string.Empty;

    public void show(bool available, CharmData? charm)
    {
        PauseKit.either(normalFrame, lockedFrame, available);
        if (!available)
        {
            shownKey = string.Empty;
            return;
        }
        if (charm is null)
        {
            PauseKit.showEmpty(charmImage, colour);
            shownKey = noneKey;
        }
        else
        {
            PauseKit.show(charmImage, PauseKit.charmPicture(charm), colour);
            shownKey = charm.charmName;
        }
        PauseKit.setKey(charmNameText, shownKey);
    }

    public static StatusCharmSlot build(RectTransform parent, string name, Vector2 position, string titleKey, Color colour)
    {
        RectTransform root = UIKit.place(UIKit.rect(parent, name), new Vector2(0.5f), position, new Vector2(96, 150));
        StatusCharmSlot slot = root.SceneObject.AddComponent<StatusCharmSlot>();
        slot.colour = colour;
        UIText title = UIKit.text(root, "Title", 18f, key: titleKey);
        UIKit.place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(96, 24), new Vector2(0.5f, 1f));
        title.Color = UIKit.inkDim;
        RectTransform normal = UIKit.fill(UIKit.rect(root, "Normal"));
        slot.normalFrame = normal.SceneObject;
        slot.charmImage = PauseKit.picture(normal, "Icon", new Vector2(0f, 5f), 72f, colour);
        slot.charmNameText = PauseKit.label(normal, "Name", new Vector2(0f, -58f), new Vector2(110, 40), 16f);
        Image locked = UIKit.picture(root, "Locked", UIPictures.load("Pictures/Hub/Lock"), UIKit.inkDim);
        UIKit.place(locked.RectTransform, new Vector2(0.5f), new Vector2(0f, 5f), new Vector2(56, 56));
        slot.lockedFrame = locked.SceneObject;
        locked.SceneObject.SetActive(false);
        return slot;
    }
}
