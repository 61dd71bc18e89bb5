using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.Players;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// A tile of the charm tab's list: an owned charm's picture and level, with the cooldown's fill over it while the
/// charms of its kind cool down. A tile past the owned charms is hidden and cannot be selected.
/// </summary>
public abstract class CharmItem : BaseSelectableItem, IUpdatable
{
    public SceneObject? charmFrame;

    public Image? charmIcon;

    public UIText? charmLevel;

    public SceneObject? countdownParent;

    public Image? countdownFill;

    public CharmWindow? parent;

    /// <summary>Whether the tile shows an owned charm.</summary>
    public bool holdsCharm => charmFrame?.ActiveSelf ?? false;

    protected abstract Color colour { get; }

    protected abstract (bool Running, float Amount) cooldown { get; }

    protected override void OnEnable()
    {
        base.OnEnable();
        BehaviorManager.Instance?.registerLateUpdate(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        BehaviorManager.Instance?.unregisterLateUpdate(this);
    }

    public void managedLateUpdate()
    {
        if (!holdsCharm)
        {
            return;
        }
        (bool running, float amount) = cooldown;
        countdownParent.SetActiveCustom(running);
        if (countdownFill is not null)
        {
            countdownFill.FillAmount = amount;
        }
    }

    public void select() => UISelection.select(button);

    public override void OnSelect(BaseEventData eventData)
    {
        AudioManager.Instance?.playButtonSelect();
        selected();
    }

    protected abstract void selected();

    /// <summary>Shows an owned charm at its level, or hides the tile.</summary>
    protected void show(CharmData? charm, int level)
    {
        bool owned = charm is not null;
        HubShopkeeperWindow.setTileEnabled(button, owned);
        charmFrame.SetActiveCustom(owned);
        button?.SceneObject.SetActiveCustom(owned);
        if (!owned)
        {
            countdownParent.SetActiveCustom(false);
            return;
        }
        PauseKit.show(charmIcon, PauseKit.charmPicture(charm), colour);
        PauseKit.setKey(charmLevel, StringHelper.charmLevelText, level);
    }

    protected static T build<T>(RectTransform parent, string name, Vector2 position, InputData? input)
        where T : CharmItem, new()
    {
        T tile = HubShopkeeperWindow.tile<T>(parent, name, position, new Vector2(96, 96), input);
        Button b = tile.button!;
        RectTransform frame = UIKit.fill(UIKit.rect(b.RectTransform, "Frame"), 4f);
        tile.charmFrame = frame.SceneObject;
        tile.charmIcon = UIKit.picture(frame, "Charm", null, UIKit.push);
        UIKit.place(tile.charmIcon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(60, 60), new Vector2(0.5f, 1f));
        // The level sits on a dark strip of its own, so it reads on the tile in every state.
        Image strip = UIKit.panelImage(frame, "LevelStrip", new Color(0.05f, 0.06f, 0.1f, 0.92f));
        UIKit.place(strip.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(84, 22), new Vector2(0.5f, 0f));
        tile.charmLevel = UIKit.text(strip.RectTransform, "Level", 16f);
        tile.charmLevel.Color = UIKit.gold;
        UIKit.fill(tile.charmLevel.RectTransform);
        Image fill = UIKit.image(frame, "Countdown", UIKit.circleSprite, new Color(0.02f, 0.03f, 0.06f, 0.7f));
        UIKit.place(fill.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(60, 60), new Vector2(0.5f, 1f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        tile.countdownFill = fill;
        tile.countdownParent = fill.SceneObject;
        fill.SceneObject.SetActive(false);
        // Keys and pads equip with the list's submit, which the tab reads; the pointer selects and uses the details button.
        HubShopkeeperWindow.finishTile(tile, () => { });
        return tile;
    }
}
