using System.Globalization;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Debug;

/// <summary>One save of the loader's page: selecting it shows its level and checkpoint, pressing it moves on to play.</summary>
[ContentType("LoadSaveFrame")]
public sealed class LoadSaveFrame : BaseSelectableItem
{
    public Button? itemButton;

    public UIText? checkpointText;

    public UIText? sceneText;

    public int checkpointIndex;

    public LoadSaveWindow? parent;

    public SaveStateTemplate? saveTemplate;

    /// <summary>The entry's label for a checkpoint number.</summary>
    public static string checkpointLabel(int index) => string.Format(CultureInfo.InvariantCulture, "Ch.{0:0}", index);

    public void initialize(LoadSaveWindow window, SaveStateTemplate template)
    {
        parent = window;
        saveTemplate = template;
        checkpointText.setText(checkpointLabel(checkpointIndex));
        sceneText.setText(template.currentScene.ToString());
    }

    public override void OnSelect(BaseEventData eventData)
    {
        AudioManager.Instance?.playButtonSelect();
        parent?.selecteItem(saveTemplate);
    }

    /// <summary>The entry's press: on to the play button.</summary>
    public void selectPlayButton()
    {
        AudioManager.Instance?.playButtonPress();
        parent?.selectPlayButton();
    }
}
