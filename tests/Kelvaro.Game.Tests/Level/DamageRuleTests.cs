/*
 * Plays a table of hits against named props in the rooms level and checks what each sequence
 * leaves behind: the returned verdict, the over-damage, the health and whether the prop still
 * lives. A row builds its own level, turns the charm on through the static save data if it asks
 * for it, finds its prop by name and sends the hits in order. The verdict and the over-damage
 * belong to the last hit, while the health shows the effect of the whole sequence.
 */
using System.Numerics;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// What a hit does to the glade's props: whether it was taken (what projectiles branch on), the health left and the
/// over-damage given back; with the sturdy-rock charm sword hits deal at least 200 and never less than they were.
/// </summary>
public sealed class DamageRuleTests
{
    // prop, sturdy rock charm, hits as "effect:damage" (the last one is the row's), taken, health after, over-damage
    public static TheoryData<string, bool, string, bool, int, int> Hits => new()
    {
        { "crate01", false, "Sword:100", true, 100, 0 },
        { "crate01", false, "Sword:250", true, 0, 50 },
        { "crate01", false, "Enemy:100", false, 200, 100 },
        { "crate01", false, "Projectil:100", false, 200, 100 },
        { "crate01", false, "Sword:200,Sword:100", false, 0, 100 },
        { "crate01", false, "Explosion:100", true, 100, 0 },
        { "crate01", true, "Sword:100", true, 0, 0 },
        { "crate01", true, "Sword:300", true, 0, 100 },
        { "crate01", true, "Fire:50", true, 0, 0 },
        { "crate01", true, "Explosion:100", true, 100, 0 },
        { "chest01", false, "Explosion:100", false, 100, 100 },
        { "chest01", false, "Enemy:100", false, 100, 100 },
        { "chest01", false, "Sword:100", true, 0, 0 },
        { "chest01", false, "Sword:100,Sword:100", false, 0, 100 },
        { "bush1", false, "Sword:60", true, 40, 0 },
        { "bush1", false, "Sword:60,Sword:60", false, 40, 60 },
        { "bush1", false, "Sword:120", true, 0, 20 },
        { "bush1", false, "Enemy:100", true, 0, 0 },
        { "bush1", false, "Sword:100,Sword:100", false, 0, 100 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_reports_whether_it_was_taken_and_gives_back_what_it_did_not_absorb(string prop, bool sturdy, string hits, bool taken, int healthAfter, int over)
    {
        using var rooms = new RoomsLevel();
        if (sturdy)
        {
            DataManager.data!.unlockCharm(CharmPassiveType.RockSturdy);
            DataManager.data.refreshPassives();
            // Proves the passive is in force before any hit, so a charm row cannot fail for want
            // of it. With it Sword:100 on crate01 counts as 200 and leaves nothing over, while
            // Sword:300 stays 300 and gives 100 back.
            Assert.True(DataManager.data.hasPassive(CharmPassiveType.RockSturdy));
        }
        // First throws when no prop bears the name, so a renamed prop stops its rows here.
        IDamageTarget target = rooms.all<Engine.Scenes.Component>().OfType<IDamageTarget>().First(t => t.targetObject!.Name == prop);
        rooms.level.teleport(new Vector3(0f, 0f, 50f));
        bool result = false;
        int overDamage = 0;
        foreach (string hit in hits.Split(','))
        {
            string[] parts = hit.Split(':');
            // Both results are overwritten on each pass. For bush1 with two Sword:60 the first
            // leaves 40 health and the second is refused, so the row expects false, 40 and the
            // whole 60 back.
            result = target.takeDamage(rooms.hero.SceneObject, typeof(Sword), Vector3.Zero, Vector3.UnitZ, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), Enum.Parse<DamageEffect>(parts[0]), out overDamage);
        }
        Assert.Equal(taken, result);
        Assert.Equal(over, overDamage);
        // The two prop types keep health in members of their own; -1 matches no row, so a prop of
        // another type fails.
        int health = target switch
        {
            BreakableObject b => b.health,
            CuttableObject c => c.health,
            _ => -1,
        };
        Assert.Equal(healthAfter, health);
        Assert.Equal(healthAfter > 0, target.isAlive);
    }
}
