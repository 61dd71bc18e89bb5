using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Enemies;

namespace Kelvaro.Game.UI.Debug;

/// <summary>
/// The developers' enemy spawner of a test room: its button shows while the hero stands in the room; the panel it
/// opens freezes the game (one freeze however often it is opened) and has a tab per kind of enemy; a spawn closes it
/// and gives the freeze back.
/// </summary>
[ContentType("DebugEnemiesUI")]
public sealed class DebugEnemiesUI : BaseBehavior
{
    public DebugEnemyRoomSpawner? spawner;

    public SceneObject? spawnerButton;

    public SceneObject? spawnerFrame;

    public Button[] buttonTabs = [];

    public SceneObject[] frameContent = [];

    public Button[] contentFirstButton = [];

    public int selectedIndex;

    protected override void Awake()
    {
        base.Awake();
        selectedIndex = 0;
        spawnerFrame?.SetActiveCustom(false);
        spawnerButton?.SetActiveCustom(false);
    }

    protected override void LateUpdate()
    {
        if (spawner is not null)
        {
            spawnerButton?.SetActiveCustom(spawner.isPlayerInsideRoom);
        }
    }

    public bool isFrameShown => spawnerFrame?.ActiveSelf ?? false;

    public void openFrame()
    {
        if (spawnerFrame is null || spawnerFrame.ActiveSelf)
        {
            return;
        }
        spawnerFrame.SetActiveCustom(true);
        updateFrameSelection();
        TimeManager.Instance?.disableTimeScale(0f);
    }

    public void updateFrameSelection()
    {
        for (int i = 0; i < frameContent.Length; i++)
        {
            frameContent[i].SetActiveCustom(i == selectedIndex);
            if (i == selectedIndex && i < buttonTabs.Length && i < contentFirstButton.Length && buttonTabs[i].Navigation.Mode == NavigationMode.Explicit)
            {
                buttonTabs[i].Navigation = buttonTabs[i].Navigation with { SelectOnDown = contentFirstButton[i] };
            }
        }
    }

    public void tabAreaSelection(int index)
    {
        if (index >= 0 && index < frameContent.Length && index != selectedIndex)
        {
            selectedIndex = index;
            updateFrameSelection();
        }
    }

    public void spawn(Transform? template)
    {
        if (spawner is null)
        {
            return;
        }
        spawner.spawn(template);
        closeFrame();
    }

    public void closeFrame()
    {
        if (spawnerFrame is null || !spawnerFrame.ActiveSelf)
        {
            return;
        }
        spawnerFrame.SetActiveCustom(false);
        TimeManager.Instance?.enableTimeScale(0f);
    }
}
