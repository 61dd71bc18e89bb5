/*
 * Tints a window background by turning the current scene, and in the hub the save's completed
 * levels, into an area number from 0 to 3 and that number into a colour. With no main manager the
 * scene counts as MainMenu, which gives grasslands.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.UI.Windows;

/// <summary>The colour of window backgrounds for the area the player is in (in the hub: the furthest area opened).</summary>
[ContentType("FadeBackgroundData")]
public sealed class FadeBackgroundData : DataAsset
{
    public Color grasslandsColor;

    public Color mountainsColor;

    public Color cavernsColor;

    public Color castleColor;

    public void setColorImage(Image? backgroundImage)
    {
        if (backgroundImage is not null)
        {
            backgroundImage.Color = colorFor(MainManager.Instance?.currentSceneName ?? SceneName.MainMenu, DataManager.data);
        }
    }

    public Color colorFor(SceneName scene, SaveState? save)
    {
        int area = areaOf(scene, save);
        return area switch
        {
            1 => mountainsColor,
            2 => cavernsColor,
            3 => castleColor,
            _ => grasslandsColor,
        };
    }

    /// <summary>0 grasslands, 1 mountains, 2 caverns, 3 castle.</summary>
    public static int areaOf(SceneName scene, SaveState? save)
    {
        if (scene == SceneName.HUB)
        {
            // Each completed first level of areas 2 to 4 adds one: A2_L1 and A3_L1 done give 2,
            // caverns. A null save gives 0.
            List<SceneName> done = save?.completedLevels ?? [];
            return (done.Contains(SceneName.A2_L1) ? 1 : 0) + (done.Contains(SceneName.A3_L1) ? 1 : 0) + (done.Contains(SceneName.A4_L1) ? 1 : 0);
        }
        // The ranges compare enum values, so a scene added between an area's first level and its
        // boss joins that area. Minigame numbers don't follow area numbers: MG03_Gardener is 1,
        // MG02_Bobby is 2.
        return scene switch
        {
            >= SceneName.A4_L1 and <= SceneName.A4_L4_Boss or SceneName.Challenges_A4 or SceneName.DLC_One_A4 or SceneName.MG04_Archer => 3,
            >= SceneName.A2_L1 and <= SceneName.A2_L4_Boss or SceneName.Challenges_A2 or SceneName.DLC_One_A2 or SceneName.MG03_Gardener => 1,
            >= SceneName.A3_L1 and <= SceneName.A3_L4_Boss or SceneName.Challenges_A3 or SceneName.DLC_One_A3 or SceneName.MG02_Bobby => 2,
            _ => 0,
        };
    }
}
