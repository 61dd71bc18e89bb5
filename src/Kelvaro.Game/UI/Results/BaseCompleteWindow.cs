using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Results;

/// <summary>
/// What the result windows share: the area's backdrop, the title and completion caption with its ornaments, info
/// blocks that slide up one after another with numbers that bounce and count, and the footer and continue button
/// that appear when the sequence is over (<see cref="isAnimating"/> keeps the confirmation out until then).
/// </summary>
[ContentType("BaseCompleteWindow")]
public class BaseCompleteWindow : BaseWindow, IUpdatable
{
    public static readonly string[] backgroundPath = ["LevelComplete/BG_Grasslands", "LevelComplete/BG_Montain", "LevelComplete/BG_Cave", "LevelComplete/BG_Castle"];

    public InputData? inputData;

    public LevelCompleteAnimationData? data;

    public LevelRewardsData? levelRewardsData;

    public UIText? levelTitleName;

    public SceneObject? skipButton;

    public UIText? completedText;

    public RectTransform? completedTextLeftDetail;

    public RectTransform? completedTextReftDetail;

    public Image? background;

    public Image? monsterHead;

    public Image? monsterBody;

    public SceneObject? footer;

    public bool isAnimating;

    /// <summary>The backdrop colours of the four areas (the pictures stand in as tints until painted art exists).</summary>
    public static readonly Engine.Mathematics.Color[] areaColors =
    [
        new(0.2f, 0.42f, 0.24f, 0.96f),
        new(0.3f, 0.36f, 0.5f, 0.96f),
        new(0.2f, 0.16f, 0.3f, 0.96f),
        new(0.36f, 0.16f, 0.18f, 0.96f),
    ];

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    protected override void OnDestroy()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        base.OnDestroy();
    }

    /// <summary>Empty here: a hook for the subclasses that need this pass.</summary>
    public virtual void managedUpdate()
    {
    }

    /// <summary>Backdrop and monster art of the current scene's area (the castle uses the grasslands' monster).</summary>
    public virtual void loadWindowImages()
    {
        SceneName scene = MainManager.Instance?.currentSceneName ?? SceneName.MainMenu;
        int area = areaOf(scene);
        if (background is not null)
        {
            background.Color = areaColors[area];
            if (Engine.Content.Resources.Load<Engine.Text.Sprite>(backgroundPath[area]) is { } sprite)
            {
                background.Sprite = sprite;
                background.Color = Engine.Mathematics.Color.White;
            }
        }
    }

    /// <summary>0 grasslands, 1 mountains, 2 caverns, 3 castle, by the result windows' table.</summary>
    public static int areaOf(SceneName scene) => scene switch
    {
        >= SceneName.A2_L1 and <= SceneName.A2_L4_Boss or SceneName.DLC_One_A2 or SceneName.MG03_Gardener => 1,
        >= SceneName.A3_L1 and <= SceneName.A3_L4_Boss or SceneName.DLC_One_A3 or SceneName.MG02_Bobby => 2,
        >= SceneName.A4_L1 and <= SceneName.A4_L4_Boss or SceneName.DLC_One_A4 or SceneName.MG04_Archer => 3,
        _ => 0,
    };

    /// <summary>The index into the monster sprites: 1 in the mountains and caverns, 0 elsewhere.</summary>
    public static int monsterIndex(SceneName scene) => areaOf(scene) is 1 or 2 ? 1 : 0;

    public virtual void updateCompletedTextDetail()
    {
        if (completedText is null || completedTextLeftDetail is null || completedTextReftDetail is null)
        {
            return;
        }
        float w = completedText.RenderedWidth * 0.5f;
        float y = completedTextLeftDetail.AnchoredPosition.Y;
        completedTextLeftDetail.AnchoredPosition = new Vector2(-(30f + w), y);
        completedTextReftDetail.AnchoredPosition = new Vector2(30f + w, y);
    }

    public virtual void doInfoBlockAnimation(RectTransform block)
    {
        if (data is null)
        {
            return;
        }
        block.AnchoredPosition = new Vector2(block.AnchoredPosition.X, data.infoBlockLowerYPosition);
        Tween t = block.TweenAnchoredPosition(new Vector2(block.AnchoredPosition.X, data.infoBlockScreenYPosition), data.infoBlockShowAnimationTime).SetUpdate(true);
        if (data.useAnimationCurveInfoBlock && data.infoBlockAnimationCurve is { } curve)
        {
            t.SetEase(curve);
        }
        else
        {
            t.SetEase(Ease.InOutCubic);
        }
    }

    public virtual void doInfoTextBounceAnimation(UIText infoText)
    {
        if (data is null)
        {
            return;
        }
        Transform t = infoText.Transform;
        World.Tweens().Kill(t);
        t.LocalScale = data.infoTextScaleChange;
        Tween tween = t.TweenScale(1f, data.infoTextBounceAnimationTime).SetUpdate(true);
        if (data.useAnimationCurveInfoText && data.infoTextBounceAnimationCurve is { } curve)
        {
            tween.SetEase(curve);
        }
        else
        {
            tween.SetEase(Ease.InOutBounce);
        }
    }
}
