using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Level;

/// <summary>A volume that reports one achievement when the hero walks in (a progress below 100 is reported on every entry).</summary>
[ContentType("TriggerAchievement")]
public sealed class TriggerAchievement : TriggerAction
{
    public GameCenterManager.AchievementType achievementType;
    public int progress = 100;

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player) && !GameCenterManager.GetPlayerAchievement(achievementType, 100))
        {
            GameCenterManager.ReportProgress(achievementType, progress, null);
        }
    }
}
