/*
 * Runs one randomly drawn extra wave under protection: the routine registers the power-up as in
 * force, hands the wave to the arrow manager, then polls each frame until that wave is over before
 * finishing.
 */
using System.Collections;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>The frenzy: an extra wave drawn from a list, played while the regular wave waits, under the shield.</summary>
[ContentType("ArcherPowerUp_FrenzyWave")]
public sealed class ArcherPowerUp_FrenzyWave : ArcherBasePowerUp
{
    public List<ArcherWaveData> waveItems = [];

    /// <summary>
    /// Not the wave's length: the polling below decides when the frenzy ends.
    /// </summary>
    public override float duration => 1f;

    public override IEnumerator executeShuffledPowerUp()
    {
        yield return null;
        ArcherHUD.hud?.showPowerUpEffectFeedback(MiniGamePowerUp.ArcherFrenzyWave);
        powerUpManager?.beginPowerUp(this, shield: true);
        // With no arrow manager or an empty list, the effect begins and finishes in the same step.
        if (arrowManager is ArcherArrowManager arrows && waveItems.Count > 0)
        {
            int index = BetterRandom.between(0, waveItems.Count - 1) ?? 0;
            arrows.startPowerUpWave(waveItems[index]);
            elapsedDuration = duration;
            yield return null;
            while (arrows.isProcessingPowerUpWave)
            {
                yield return null;
            }
        }
        finish();
        ArcherHUD.hud?.hidePowerUpEffectFeedback();
    }
}
