using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.UI.Hud;

/// <summary>
/// The active charm's two timers as the HUD shows them: the effect running down while the skill acts, then the
/// cooldown before it can be used again, each as a share of its whole length.
/// </summary>
public readonly record struct SkillTimers(float effectTimer, float effectDuration, float cooldownTimer, float cooldownDuration, int charges)
{
    public static readonly SkillTimers none = default;

    public bool hasSkillActive => effectTimer > 0f && effectDuration > 0f;

    public bool hasSkillCooldown => cooldownTimer > 0f && cooldownDuration > 0f;

    /// <summary>The effect dial shows while the skill acts.</summary>
    public bool showsDuration => hasSkillActive;

    /// <summary>The cooldown dial shows while the skill cools down and is not acting.</summary>
    public bool showsCooldown => hasSkillCooldown && !hasSkillActive;

    public float durationFill => hasSkillActive ? Math.Clamp(effectTimer / effectDuration, 0f, 1f) : 0f;

    public float cooldownFill => showsCooldown ? Math.Clamp(cooldownTimer / cooldownDuration, 0f, 1f) : 0f;

    /// <summary>The hero's timers now; none without a hero.</summary>
    public static SkillTimers of(Player? player) => player is null
        ? none
        : new SkillTimers(player.specialEffectTimer, player.specialEffectDuration, player.specialCooldownTimer, player.specialCooldownDuration, player.skillCharges);

    /// <summary>Shows and fills the two dials of a skill slot; a fill is written only when it changes.</summary>
    public void apply(Image? duration, Image? cooldown)
    {
        dial(duration, showsDuration, durationFill);
        dial(cooldown, showsCooldown, cooldownFill);
    }

    private static void dial(Image? image, bool shown, float fill)
    {
        if (image is null)
        {
            return;
        }
        image.SceneObject.SetActiveCustom(shown);
        if (shown && image.FillAmount != fill)
        {
            image.FillAmount = fill;
        }
    }
}
