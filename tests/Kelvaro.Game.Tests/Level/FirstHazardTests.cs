using System.Numerics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// The training field's spikes teach: the first bed, beside the start, costs one heart (walking into it is played in
/// <c>PracticeFieldTests</c>); the later beds may take a whole life; every bed shows its harm in red.
/// </summary>
public sealed class FirstHazardTests
{
    private const int oneHeart = 100;

    [Fact]
    public void The_first_spike_bed_hurts_by_one_heart_the_later_ones_at_most_take_a_full_life_and_every_bed_shows_red()
    {
        using var level = new HeroLevel();
        // The beds carry their harm on their own object; the orchard's thorn hedge (which burns) is a piece of its own.
        List<Spike> beds = [.. level.world.FindObjectsOfType<Spike>(includeInactive: true).Where(b => b.SceneObject.GetComponent<DamageArea>() is not null).OrderBy(b => Vector3.Distance(b.transform.Position, level.hero.transform.Position))];
        Assert.True(beds.Count >= 2);
        Assert.Equal(oneHeart, beds[0].SceneObject.GetComponent<DamageArea>()!.damage);
        foreach (Spike bed in beds)
        {
            DamageArea area = bed.SceneObject.GetComponent<DamageArea>()!;
            Assert.InRange(area.damage, oneHeart, 3 * oneHeart);
            Assert.Equal(DamageEffect.Spike, area.damageEffect);
            List<MeshRenderer> looks = bed.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.NotEmpty(looks);
            Assert.All(looks, r => Assert.True(isHarmRed(r.SharedMaterial!.Color), $"{r.SceneObject.Name} of {bed.SceneObject.Name} is {r.SharedMaterial.Color}, not a red of harm"));
        }
    }

    /// <summary>A red: the red channel well above green and blue.</summary>
    private static bool isHarmRed(Engine.Mathematics.Color c) => c.R >= 0.3f && c.R >= 1.6f * c.G && c.R >= 1.6f * c.B;
}
