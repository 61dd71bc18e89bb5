/*
 * Checks EnemyAnimator's death sounds from two sides. One test looks up each declared enemy kind
 * in the table, while the other makes up a kind beyond the enum and follows it through the
 * fallback lookup, the log warning and EnemyDeathSoundCheck. The log is shared static state, so
 * the recording sink is taken off again even when the assertion fails.
 */
using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Enemies;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>Every enemy kind dies with a sound it names; a kind that names none is reported, never silently the minion's.</summary>
public sealed class EnemyDeathSoundTests
{
    [Fact]
    public void Every_enemy_kind_names_its_death_sound()
    {
        EnemyType[] unnamed = [.. Enum.GetValues<EnemyType>().Where(t => !EnemyAnimator.deathSounds.ContainsKey(t))];
        Assert.True(unnamed.Length == 0, $"no death sound for {string.Join(", ", unnamed)}: add each to EnemyAnimator.deathSounds");
    }

    [Fact]
    public void A_kind_without_a_death_sound_dies_with_the_minions_and_the_log_and_the_checker_say_so()
    {
        // One past the highest declared value can't be a declared kind: were the highest 4, this
        // would be 5. An undeclared enum value prints as its number, which is what the warning
        // text is searched for.
        var newKind = (EnemyType)Enum.GetValues<EnemyType>().Cast<int>().Max() + 1;
        var log = new RecordingLogSink();
        Log.AddSink(log);
        try
        {
            Assert.Equal(EnemyAnimator.defaultDeathSound, EnemyAnimator.deathSound(newKind));
        }
        finally
        {
            Log.RemoveSink(log);
        }
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"{newKind} has no death sound", StringComparison.Ordinal));

        var world = new World(new SteppedClock());
        Engine.Scenes.SceneObject o = world.CreateTemplateObject("NewKind");
        EnemyBase enemy = o.AddComponent<EnemyBase>();
        var errors = new List<string>();
        // The enemy still has its default kind here and must pass, so the single error found later
        // comes from the changed type alone.
        new EnemyDeathSoundCheck().CheckLoaded("Templates/Enemies/NewKind.template.json", enemy, errors);
        Assert.Empty(errors);
        enemy.type = newKind;
        new EnemyDeathSoundCheck().CheckLoaded("Templates/Enemies/NewKind.template.json", enemy, errors);
        Assert.StartsWith($"Templates/Enemies/NewKind.template.json: $: NewKind: the enemy kind {(int)newKind} has no death sound", Assert.Single(errors), StringComparison.Ordinal);
    }
}
