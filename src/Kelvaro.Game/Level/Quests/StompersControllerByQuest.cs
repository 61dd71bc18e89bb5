using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Level.Quests;

/// <summary>
/// Runs the stompers only while the hero carries something on the sword, with the timing of the wave that the
/// quest's least advanced success task picks: the further the quest, the harder the beat. They stop when the hero
/// lets go.
/// </summary>
[ContentType("StompersControllerByQuest")]
public class StompersControllerByQuest : BaseBehavior
{
    public Stomper?[] stompers = [];

    public List<StompersConfiguration> stompersWaves = [];

    public int currentWave { get; private set; }

    public bool isReset { get; private set; } = true;

    protected override void Update()
    {
        bool carrying = PlayerSpawner.Instance?.player?.sword?.currentAttachableObject is not null;
        if (carrying && !isReset)
        {
            isReset = true;
            currentWave = pickWave(QuestManager.Instance?.successQuestTaskProgression, currentWave, stompersWaves.Count);
            retime();
        }
        else if (!carrying && isReset)
        {
            isReset = false;
            foreach (Stomper? stomper in stompers)
            {
                stomper?.stop();
            }
        }
    }

    /// <summary>The smallest success counter, capped at the last wave; with no counters the previous wave, capped.</summary>
    public static int pickWave(IReadOnlyList<int>? counters, int previous, int waveCount)
    {
        int wave = previous;
        if (counters is { Count: > 0 })
        {
            wave = int.MaxValue;
            foreach (int c in counters)
            {
                wave = Math.Min(wave, c);
            }
        }
        return Math.Clamp(wave, 0, Math.Max(waveCount - 1, 0));
    }

    private void retime()
    {
        if (currentWave >= stompersWaves.Count || stompersWaves[currentWave]?.stompersConfiguration is not StomperConfiguration[] wave)
        {
            return;
        }
        for (int i = 0; i < stompers.Length && i < wave.Length; i++)
        {
            if (stompers[i] is Stomper stomper && wave[i] is StomperConfiguration timing)
            {
                stomper.delay = timing.delay;
                stomper.attackDuration = timing.attackDuration;
                stomper.attackCooldown = timing.attackCooldown;
                stomper.reset();
            }
        }
    }
}
