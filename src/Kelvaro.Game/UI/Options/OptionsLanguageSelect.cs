using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Options;

/// <summary>
/// The language panel of the options: one button per language, each written in its own language and script.
/// Choosing one loads it, rewrites the options' labels in it and closes the panel; while the panel shows and nothing
/// is selected, the current language's button takes the selection.
/// </summary>
[ContentType("OptionsLanguageSelect")]
public sealed class OptionsLanguageSelect : BaseBehavior
{
    public OptionsWindow? optionsWindow;

    /// <summary>One button per language, in the order of the supported languages.</summary>
    public List<Button> buttonList = [];

    public event Action? onComplete;

    // Each name is written in its own script, but the faces of the other scripts (the CJK collections are about
    // 40 MB) open only when the panel first shows, not when every options window is built hidden.
    private readonly List<(UIText Label, FontScript Script)> unfontedLabels = [];

    public override void activate()
    {
        base.activate();
        giveLabelsTheirFonts();
        AudioManager.Instance?.playWindowOpen();
        if (buttonList.Count > 0)
        {
            UISelection.select(buttonList[0]);
        }
    }

    public override void deactivate()
    {
        AudioManager.Instance?.playWindowClose();
        base.deactivate();
        onComplete?.Invoke();
    }

    /// <summary>Puts each language's name in its own script's face, once.</summary>
    public void giveLabelsTheirFonts()
    {
        if (unfontedLabels.Count == 0 || World.Current?.ExistingModule<UISystem>() is not { } ui)
        {
            return;
        }
        foreach ((UIText label, FontScript script) in unfontedLabels)
        {
            if (!label.IsDestroyed)
            {
                label.Font = ui.Fonts.Family(script);
            }
        }
        unfontedLabels.Clear();
    }

    public void setLanguage(int supportedLanguageIndex)
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        LocalizationManager.Instance?.loadLanguageObject(supportedLanguageIndex, true);
        optionsWindow?.updateLanguageSelectionText();
        deactivate();
    }

    public void setDefaultLanguageSelected()
    {
        if (buttonList.Count > 0 && buttonList[0].SceneObject.ActiveInHierarchy)
        {
            UISelection.select(buttonList[0]);
        }
    }

    protected override void Update()
    {
        if (!SceneObject.ActiveInHierarchy || buttonList.Count == 0 || !UISelection.isEmpty())
        {
            return;
        }
        int i = Array.IndexOf(LocalizationManager.supportedLanguages, (LanguageKelvaro)Config.instance.gameLanguage);
        if (i >= 0 && i < buttonList.Count && buttonList[i].SceneObject.ActiveInHierarchy)
        {
            UISelection.select(buttonList[i]);
        }
    }

    /// <summary>A card of the fifteen languages in three columns of five, over the options.</summary>
    public static OptionsLanguageSelect build(RectTransform parent, OptionsWindow options)
    {
        Image card = UIKit.panelImage(parent, "LanguagePanel", UIKit.panelLight);
        UIKit.fill(card.RectTransform);
        card.RaycastTarget = true;
        Image border = UIKit.image(card.RectTransform, "Border", UIKit.frameSprite, UIKit.gold, sliced: true);
        UIKit.fill(border.RectTransform);
        OptionsLanguageSelect panel = card.SceneObject.AddComponent<OptionsLanguageSelect>();
        panel.optionsWindow = options;
        UISystem? ui = World.Current?.ExistingModule<UISystem>();
        LanguageKelvaro[] languages = LocalizationManager.supportedLanguages;
        const int rows = 5;
        for (int i = 0; i < languages.Length; i++)
        {
            int column = i / rows;
            int row = i % rows;
            Button b = UIKit.button(card.RectTransform, "Language" + i, LocalizationManager.languageNameKey(languages[i]), new Vector2(300, 56), 26f);
            UIKit.place(b.RectTransform, new Vector2(0.5f, 1f), new Vector2((column - 1) * 320f, -30f - (row * 68f)), new Vector2(300, 56), new Vector2(0.5f, 1f));
            if (ui is not null && b.GetComponentInChildren<UIText>(true) is { } label)
            {
                // Each name is written in its own script, whatever the language in use (given on the first show).
                panel.unfontedLabels.Add((label, LocalizationManager.scriptOf(languages[i])));
                if (label.SceneObject.GetComponent<Localize>() is { } localize)
                {
                    World.Current!.DestroyNow(localize);
                }
                label.Text = LocalizationManager.Instance?.getTextUI(LocalizationManager.languageNameKey(languages[i])) ?? languages[i].ToString();
            }
            int index = i;
            b.OnClick.AddListener(() => panel.setLanguage(index));
            panel.buttonList.Add(b);
        }
        // A grid: up and down stay in the column, left and right cross to the neighbour column; no wrap-around.
        for (int i = 0; i < panel.buttonList.Count; i++)
        {
            Button at(int j) => panel.buttonList[j];
            int row = i % rows;
            panel.buttonList[i].Navigation = new NavigationLinks(
                NavigationMode.Explicit,
                row > 0 ? at(i - 1) : null,
                row < rows - 1 && i + 1 < panel.buttonList.Count ? at(i + 1) : null,
                i - rows >= 0 ? at(i - rows) : null,
                i + rows < panel.buttonList.Count ? at(i + rows) : null);
        }
        card.SceneObject.SetActive(false);
        return panel;
    }
}
