using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Bench;

/// <summary>
/// Game logic of 50 enemies of every kind that has a template, round the invulnerable hero in the enemy arena's hub:
/// melee minions bite, chargers charge, mimics ambush, worms emerge and spit, birds dive, each with its shots, trails
/// and effects. The arena's own spawners are switched off, so the 50 are all there is. Prints the time and bytes a
/// frame (the shared set-up gives the game logic apart from the recording renderer), the pools' growth apart from the
/// garbage (the copies the first pass made, kept for good, and those the measured run still adds), the kinds, and how many enemies (with those hatched from eggs) and shots were about at
/// the end. The periodic autosave is switched off: every 30 s it writes the whole save, which is the save's cost, not
/// the enemies' (the save benchmark measures it).
/// </summary>
public static class MixedEnemyBench
{
    private const string TemplateFolder = "Templates/Enemies";

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 1200;
        using EnemyCrowd? crowd = EnemyCrowd.Start("enemies-mixed", "EnemyArena", new Vector3(0f, 0f, -7f));
        if (crowd is null)
        {
            return 1;
        }
        if (DataManager.Instance is DataManager data)
        {
            data.disableAutoSave = true;
        }
        foreach (EnemySpawner spawner in crowd.Host.World.FindObjectsOfType<EnemySpawner>())
        {
            spawner.SceneObject.SetActive(false);
        }
        List<(string Name, Transform Template)> kinds = Kinds(crowd);
        if (kinds.Count == 0)
        {
            Console.WriteLine("enemies-mixed bench: no enemy templates under " + TemplateFolder);
            return 1;
        }
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var copies = new PoolCopyBytes(crowd.Host.World, skip: 0);
        (int Copies, long Bytes, string Made)? firstPass = null;
        crowd.Rehearse(frames, () =>
        {
            if (counts.Count > 0)
            {
                // The second time: the run is over once, and everything it brought out is back in the pools.
                firstPass = (copies.Copies, copies.Bytes, copies.Made);
                copies.Restart(skip: 300);
            }
            counts.Clear();
            for (int i = 0; i < 50; i++)
            {
                (string name, Transform template) = kinds[i % kinds.Count];
                if (crowd.Spawn(template, crowd.Ring(i, 50, 3.5f, 1.4f)) is not null)
                {
                    counts[name] = counts.GetValueOrDefault(name) + 1;
                }
            }
        });
        crowd.MeasureAndPrint(frames, cost =>
        {
            int alive = crowd.Enemies.Count(e => e.isAlive);
            int allAlive = crowd.Host.World.FindObjectsOfType<EnemyBase>().Count(e => e.isAlive);
            int shots = crowd.Host.World.FindObjectsOfType<Projectil>().Count;
            Console.WriteLine($"enemies-mixed: the enemy arena's hub, the hero and {crowd.Enemies.Count} enemies of {kinds.Count} kinds, {frames} frames; {alive} of them alive at the end ({allAlive} enemies alive with those hatched from eggs), {shots} shots flying");
            Console.WriteLine("  kinds:               " + string.Join(", ", counts.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => $"{c.Key} {c.Value}")));
            if (firstPass is (int firstCopies, long firstBytes, string firstMade))
            {
                Console.WriteLine($"  pools grown:         {firstCopies} copies ({firstBytes / 1024.0:F1} KB) in the first pass, made once and kept for the rest of the play: {firstMade}");
            }
            Console.WriteLine($"  pool copies made:    {copies.Copies} in the measured run, {(double)copies.Bytes / frames:F1} B a frame of the bytes below (growth beyond the first pass's, not garbage): {copies.Made}");
            Console.WriteLine($"  garbage:             {cost.BytesPerFrame - ((double)copies.Bytes / frames):F1} B a frame (the bytes a frame less the new pool copies)");
        });
        return 0;
    }

    /// <summary>Every enemy template in the enemies' folder (not its shots and effects), by name.</summary>
    private static List<(string, Transform)> Kinds(EnemyCrowd crowd)
    {
        string? root = crowd.Host.World.Module<ContentManager>().Root;
        var kinds = new List<(string, Transform)>();
        if (root is null)
        {
            return kinds;
        }
        const string suffix = ".template.json";
        foreach (string file in Directory.GetFiles(Path.Combine(root, TemplateFolder), "*" + suffix).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(file)[..^suffix.Length];
            if (crowd.Template(TemplateFolder + "/" + name) is Transform template)
            {
                kinds.Add((name, template));
            }
        }
        return kinds;
    }
}
