using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>The gold wave: a fixed extra wave (coin arrows, as a rule) played while the regular wave waits; no arrow does harm meanwhile.</summary>
[ContentType("ArcherPowerUp_GoldWave")]
public sealed class ArcherPowerUp_GoldWave : ArcherBasePowerUp
{
    public ArcherWaveData? waveItems;

    public override float duration => waveItems?.list.Length ?? 0;

    public override IEnumerator executeShuffledPowerUp()
    {
        yield return null;
        ArcherHUD.hud?.showPowerUpEffectFeedback(MiniGamePowerUp.ArcherGoldWave);
        powerUpManager?.beginPowerUp(this, shield: false);
        if (arrowManager is ArcherArrowManager arrows && waveItems is not null)
        {
            arrows.startPowerUpWave(waveItems);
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
