using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Debug;

/// <summary>
/// The developers' list of the quests: one row per quest with its id, its title and where it stands in the save
/// (running, done or not started). It fills itself the first time it opens, when there is a quest manager.
/// </summary>
[ContentType("DebugQuestWindow")]
public sealed class DebugQuestWindow : BaseBehavior
{
    /// <summary>Where the challenge quests live.</summary>
    public const string questFolder = "Data/Quests/Challenges/Quest-Challenge-";

    public const float rowHeight = 40f;

    public RectTransform? rectContent;

    public QuestData[] allQuests = [];

    public bool isLoaded { get; private set; }

    public List<SceneObject> questItems { get; } = [];

    public bool isShown => SceneObject.ActiveSelf;

    /// <summary>Where a quest stands: running now, done in the save, or not started.</summary>
    public static string stateOf(QuestData quest, QuestData? active, SaveState? save)
        => ReferenceEquals(quest, active) || (active is not null && active.id == quest.id) ? "running"
            : save?.completedQuests.Contains(quest.id) ?? false ? "done"
            : "-";

    public void openWindow()
    {
        SceneObject.SetActiveCustom(true);
        if (!isLoaded && rectContent is not null && QuestManager.Instance is { } quests)
        {
            isLoaded = true;
            foreach (Transform child in rectContent.Children.ToList())
            {
                World.DestroyNow(child.SceneObject);
            }
            questItems.Clear();
            for (int i = 0; i < allQuests.Length; i++)
            {
                QuestData quest = allQuests[i];
                UIText row = UIKit.text(rectContent, "Quest" + (i + 1), 20f);
                UIKit.place(row.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -10f - (i * rowHeight)), new Vector2(520, rowHeight - 4f), new Vector2(0.5f, 1f));
                row.Text = $"{quest.id}  {quest.title}  [{stateOf(quest, quests.activeQuest, DataManager.data)}]";
                questItems.Add(row.SceneObject);
            }
        }
        if (rectContent is not null)
        {
            rectContent.SizeDelta = new Vector2(rectContent.SizeDelta.X, (rowHeight * questItems.Count) + 20f);
        }
    }

    public void closeWindow() => SceneObject.SetActiveCustom(false);

    public void toggle()
    {
        if (isShown)
        {
            closeWindow();
        }
        else
        {
            openWindow();
        }
    }

    /// <summary>The challenge quests that ship, loaded from content, up to the first number that does not load.</summary>
    public static QuestData[] shippedQuests(ContentManager content)
    {
        var list = new List<QuestData>();
        // Two-digit numbers: the challenges run past nine.
        for (int i = 1; i <= 99; i++)
        {
            try
            {
                list.Add(content.LoadAsset<QuestData>(questFolder + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)));
            }
            catch (ContentException)
            {
                break;
            }
        }
        return [.. list];
    }

    public static DebugQuestWindow build(RectTransform parent)
    {
        Image card = UIKit.panelImage(parent, "DebugQuestWindow", UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(560, 500), new Vector2(0f, 0.5f));
        card.RaycastTarget = true;
        DebugQuestWindow w = card.SceneObject.AddComponent<DebugQuestWindow>();
        UIText title = UIKit.text(card.RectTransform, "Title", 28f);
        UIKit.place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(500, 40));
        title.Text = "Quests";
        title.Color = UIKit.gold;
        w.rectContent = UIKit.place(UIKit.rect(card.RectTransform, "Content"), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(540, 60), new Vector2(0.5f, 1f));
        w.allQuests = shippedQuests(Kelvaro.Engine.World.Current!.Module<ContentManager>());
        card.SceneObject.SetActive(false);
        return w;
    }
}
