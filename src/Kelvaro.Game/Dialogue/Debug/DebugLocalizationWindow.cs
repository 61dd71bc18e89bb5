/*
 * Builds a hidden panel, fills it with a button per conversation script on opening, and plays the
 * entry whose button is clicked. Each row carries only an index, so conversationsList and the
 * buttons must stay in the same order. A click comes back through the row to a play method, which
 * starts the entry, closes the window and then calls resumeGame. Closing empties both data lists,
 * and openWindow rebuilds only the conversations.
 */
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Dialogue.Debug;

/// <summary>
/// The developers' localization browser: lists every conversation script of the current language (the English
/// ones for a language without its own) and plays the one clicked; the one-liner list plays the sequences given to it.
/// </summary>
[ContentType("DebugLocalizationWindow")]
public sealed class DebugLocalizationWindow : BaseBehavior
{
    /// <summary>
    /// Vertical step from one row to the next in canvas units; buttons are 10 units shorter, which
    /// leaves the gap between them.
    /// </summary>
    public const float entryHeight = 90f;

    public SceneObject? oneLinerView;

    public SceneObject? conversationsView;

    public RectTransform? oneLinersTransform;

    public RectTransform? conversationsTransform;

    public List<TextAsset> conversationsList = [];

    /// <summary>
    /// Not filled by this class; closeWindow empties it, so entries must be supplied again before
    /// the next playOneLinerText.
    /// </summary>
    public List<OneLinerSequenceData> oneLinerDataList = [];

    /// <summary>Called once a conversation or one-liner was picked (the pause menu closes through it).</summary>
    public Action? resumeGame;

    /// <summary>Builds the browser under a canvas, hidden.</summary>
    public static DebugLocalizationWindow build(RectTransform canvas)
    {
        RectTransform root = UIKit.windowRoot(canvas, "DebugLocalizationWindow", animated: false);
        DebugLocalizationWindow w = root.SceneObject.AddComponent<DebugLocalizationWindow>();
        Image panel = UIKit.panelImage(root, "Panel", UIKit.panel);
        UIKit.place(panel.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(1000f, 640f));
        w.conversationsView = UIKit.fill(UIKit.rect(panel.RectTransform, "Conversations"), 20f).SceneObject;
        // Anchor and pivot sit at the top centre, so the content grows downwards when
        // buildConversationList gives it a height.
        w.conversationsTransform = UIKit.place(UIKit.rect(w.conversationsView.RectTransform!, "Content"), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(950f, 0f), new Vector2(0.5f, 1f));
        w.oneLinerView = UIKit.fill(UIKit.rect(panel.RectTransform, "OneLiners"), 20f).SceneObject;
        w.oneLinersTransform = UIKit.place(UIKit.rect(w.oneLinerView.RectTransform!, "Content"), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(950f, 0f), new Vector2(0.5f, 1f));
        root.SceneObject.SetActive(false);
        return w;
    }

    public void openWindow()
    {
        SceneObject.SetActive(true);
        oneLinerView?.SetActive(false);
        buildConversationList();
    }

    public void closeWindow()
    {
        SceneObject.SetActive(false);
        conversationsList.Clear();
        oneLinerDataList.Clear();
    }

    public void playConversationsText(int index)
    {
        // An index that no longer matches the list, such as one used after closeWindow has emptied
        // it, is ignored.
        if (index < 0 || index >= conversationsList.Count)
        {
            return;
        }
        Log.Debug("Dialogue", "playConversationsText - " + index);
        // The script must be read here, before closeWindow clears the list it comes from.
        DialogManager.Instance?.debugPlayConversation(conversationsList[index]);
        closeWindow();
        resumeGame?.Invoke();
    }

    public void playOneLinerText(int index)
    {
        if (index < 0 || index >= oneLinerDataList.Count)
        {
            return;
        }
        Log.Debug("Dialogue", "playOneLinerText - " + index);
        // Needs the entry before closeWindow empties oneLinerDataList, so closing comes after it.
        DialogManager.Instance?.debugPlayOneLiner(oneLinerDataList[index]);
        closeWindow();
        resumeGame?.Invoke();
    }

    private void buildConversationList()
    {
        conversationsView?.SetActive(true);
        // Emptied before the early returns below, so a build that stops there leaves no index
        // playable.
        conversationsList.Clear();
        if (conversationsTransform is null)
        {
            return;
        }
        // The loop walks a copy, so destroying a row cannot disturb the enumeration.
        foreach (Transform child in conversationsTransform.Children.ToArray())
        {
            World.Destroy(child.SceneObject);
        }
        // English also stands in when there is no localization manager.
        LanguageKelvaro language = LocalizationManager.Instance?.currentLanguage ?? LanguageKelvaro.English;
        List<TextAsset> scripts = Resources.LoadAll<TextAsset>(string.Format(CultureInfo.InvariantCulture, "Conversations/{0}", language));
        if (scripts.Count == 0 && language != LanguageKelvaro.English)
        {
            scripts = Resources.LoadAll<TextAsset>("Conversations/English");
        }
        if (scripts.Count == 0)
        {
            conversationsTransform.SizeDelta = new Vector2(950f, 0f);
            return;
        }
        Log.Debug("Dialogue", "Conversation List - " + scripts.Count);
        conversationsList.AddRange(scripts);
        // Tall enough for all rows: 12 scripts give 12 * 90 = 1080 units.
        conversationsTransform.SizeDelta = new Vector2(950f, entryHeight * scripts.Count);
        for (int i = 0; i < scripts.Count; i++)
        {
            Button button = UIKit.button(conversationsTransform, string.Format(CultureInfo.InvariantCulture, "LocalizationObject-{0}", i), string.Empty, new Vector2(930f, entryHeight - 10f));
            // Rows hang from the content's top edge: the row with i = 2 starts at y = -180 and is
            // 80 high, so it ends at -260, 10 above the next.
            UIKit.place(button.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -i * entryHeight), new Vector2(930f, entryHeight - 10f), new Vector2(0.5f, 1f));
            DebugLocalizationItem item = button.SceneObject.AddComponent<DebugLocalizationItem>();
            item.itemButton = button;
            item.itemText = button.SceneObject.GetComponentInChildren<UIText>();
            // The label is a file name rather than translated text, so the button's Localize
            // component is switched off.
            if (button.SceneObject.GetComponentInChildren<Localize>() is { } localize)
            {
                localize.Enabled = false;
            }
            // Has to follow the itemText assignment, because setDependencies writes the label
            // through it and skips the label when it is null.
            item.setDependencies(this, i, Path.GetFileName(scripts[i].Path), DebugLocalizationItem.ItemMode.Conversation);
            button.OnClick.AddListener(item.onItemClick);
        }
    }
}
