using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// The training field's spikes teach: walking into the first ones costs one heart and pushes the hero out, and every
/// spike bed shows its harm in red.
/// </summary>
public sealed class FirstHazardTests
{
    private const int oneHeart = 100;

    [Fact]
    public void Walking_into_the_first_spikes_costs_one_heart_and_the_hero_lives()
    {
        using var level = new HeroLevel();
        int full = level.hero.health;
        Assert.Equal(3 * oneHeart, full);
        // The bed nearest the start is the first one a player meets.
        SceneObject first = level.world.FindObjectsOfType<Spike>().Select(x => x.SceneObject).OrderBy(o => o.Transform.Position.Length()).First();
        Vector3 bed = first.Transform.Position;
        level.teleport(bed - new Vector3(0f, 0f, 2.5f));
        level.hold(Key.W);
        Assert.True(level.host.RunUntil(() => level.hero.health < full, 120), "the spikes never hurt");
        level.releaseAll();
        level.host.Step(60);
        Assert.Equal(full - oneHeart, level.hero.health);
        Assert.True(level.hero.isAlive);
    }

    [Fact]
    public void Every_spike_bed_of_the_training_field_hurts_by_one_heart_and_shows_red()
    {
        using var level = new HeroLevel();
        List<Spike> beds = level.world.FindObjectsOfType<Spike>(includeInactive: true);
        Assert.NotEmpty(beds);
        foreach (Spike bed in beds)
        {
            DamageArea area = bed.SceneObject.GetComponent<DamageArea>()!;
            Assert.Equal(oneHeart, area.damage);
            Assert.Equal(DamageEffect.Spike, area.damageEffect);
            List<MeshRenderer> looks = bed.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.NotEmpty(looks);
            Assert.All(looks, r => Assert.True(isHarmRed(r.SharedMaterial!.Color), $"{r.SceneObject.Name} of {bed.SceneObject.Name} is {r.SharedMaterial.Color}, not a red of harm"));
        }
    }

    /// <summary>A red: the red channel well above green and blue.</summary>
    private static bool isHarmRed(Engine.Mathematics.Color c) => c.R >= 0.3f && c.R >= 1.6f * c.G && c.R >= 1.6f * c.B;
}
