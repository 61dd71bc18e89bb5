using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Level.Items;

/// <summary>An active charm: owned (and equipped when none is) and shown in the skill slot; the save's first one plays its tutorial once the reward window has closed.</summary>
[ContentType("ItemCharmActive")]
public sealed class ItemCharmActive : Item
{
    public const string tutorialFirstActiveCharm = "TUTORIAL_FIRST_ACTIVE_CHARM";

    public Players.CharmActive? charmData;

    public override void useItem() => useOnce();

    public override void useItemProgrammatically(bool showFeedback)
    {
        SaveState? save = DataManager.data;
        if (charmData is null || save is null)
        {
            return;
        }
        save.unlockCharm(charmData.charmType);
        save.addCollectedCharm(charmData);
        if (showFeedback)
        {
            GameplayUI.Instance?.showItemFeedback(charmData);
            GameplayUI.Instance?.hud?.updateItemSlots();
            if (save.charmActiveList.Count == 1)
            {
                // Outlives the item's return to the pool: routines are not stopped by deactivation.
                startRoutine(firstCharmTutorial(save), RoutineSegment.LateUpdate);
            }
        }
    }

    public override void playSpawnSound() => AudioManager.Instance?.playCoinDrop(transform);

    private static IEnumerator firstCharmTutorial(SaveState save)
    {
        yield return Wait.UnscaledSeconds(0.3);
        while (GameplayUI.Instance?.isWindowOpen ?? false)
        {
            yield return null;
        }
        TutorialManager.Instance?.playActiveCharmTutorial();
        save.setTutorial(tutorialFirstActiveCharm);
    }
}
