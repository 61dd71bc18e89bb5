/*
 * Writes a small content tree into a temporary folder, times loading, instantiating and
 * serializing against it, prints the figures and deletes the folder. Run drives everything:
 * WriteContent makes the files, NewWorld gives a world reading from them, LoadIn loads the scene
 * and Time measures a call in milliseconds. The first load has to come before any other engine
 * work, since it stands for the cost in a cold process. Every later measure is preceded by
 * unmeasured rounds, apart from the asynchronous load, which is counted in frames instead of time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Bench;

/// <summary>
/// Content costs: loading a level-sized scene file (500 roots: 400 plain objects, 100 template instances with
/// overrides), the frames an asynchronous load takes, instantiating a template, and writing and reading back a
/// save-sized document leniently. Prints figures; never fails on a time.
/// </summary>
public static class ContentBench
{
    /// <summary>
    /// The document that ContentJson writes and reads back. MakeSave fills all of it but the slot,
    /// which keeps its initial value; the collections start empty, so they can be added to at once.
    /// </summary>
    public sealed class SaveLike
    {
        public string slot = "Slot01";
        public int coins;
        public float playTime;
        public List<string> completedLevels = [];
        public Dictionary<string, int> killsByEnemy = [];
        public List<LevelState> levels = [];
    }

    /// <summary>
    /// One entry of the save's level list, there to give the document nested objects, a vector and
    /// inner lists.
    /// </summary>
    public sealed class LevelState
    {
        public string id = "";
        public bool completed;
        public Vector3 checkpoint;
        public List<string> openedChests = [];
    }

    public static int Run(string[] args)
    {
        // The count applies to the steady scene loads and to the save's writes and reads; the
        // instantiate measure has its own fixed count.
        int repeats = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 20;
        // The GUID gives each run its own folder, so two runs at once do not write into or delete
        // each other's files.
        string root = Path.Combine(Path.GetTempPath(), "kelvaro-bench-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteContent(root);
            long sceneBytes = new FileInfo(Path.Combine(root, "Scenes", "Bench", "Bench.scene.json")).Length;

            // NewWorld is called inside the timed action, so this figure and the steady one
            // include building the world and its content manager as well as the load.
            double cold = Time(() => LoadIn(NewWorld(root)));
            // Let the JIT's later tiers settle before measuring the steady cost.
            for (int i = 0; i < 30; i++)
            {
                LoadIn(NewWorld(root));
            }
            double warm = 0;
            for (int i = 0; i < repeats; i++)
            {
                // A new world each time means a new ContentManager, so no repeat can reuse what an
                // earlier world's manager had loaded.
                warm += Time(() => LoadIn(NewWorld(root)));
            }
            warm /= repeats;

            World asyncWorld = NewWorld(root);
            SceneManager scenes = asyncWorld.Module<SceneManager>();
            SceneOperation op = scenes.LoadSceneAsync("Bench");
            int frames = 0;
            // Each pass runs one world frame, which moves the load forward. The 10,000 limit ends
            // the loop if the operation never completes, and the count reached is then what gets
            // printed.
            while (!op.IsDone && frames < 10_000)
            {
                asyncWorld.RunFrame();
                frames++;
            }

            World instantiateWorld = NewWorld(root);
            SceneObject template = instantiateWorld.Module<ContentManager>().LoadTemplate("Templates/Bench/Post");
            // These unmeasured copies go into the same world as the measured ones, so the timed
            // loop starts with 2000 instances already made.
            for (int i = 0; i < 2000; i++)
            {
                instantiateWorld.Instantiate(template);
            }
            const int copies = 2000;
            // The counter covers this thread only, and Time runs its action on the calling thread,
            // so the difference takes in the whole loop. Dividing whole numbers drops the
            // remainder, giving whole bytes per copy.
            long before = GC.GetAllocatedBytesForCurrentThread();
            double instantiate = Time(() =>
            {
                for (int i = 0; i < copies; i++)
                {
                    instantiateWorld.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity);
                }
            }) / copies;
            long instantiateBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / copies;

            SaveLike save = MakeSave();
            byte[] json = ContentJson.WriteUtf8(save, indented: false);
            // Decoded once, outside the timing, so the read figure covers parsing from a string
            // and not the UTF-8 decoding.
            string text = Encoding.UTF8.GetString(json);
            for (int i = 0; i < 200; i++)
            {
                _ = ContentJson.WriteUtf8(save, indented: false);
                _ = ContentJson.ReadLenient<SaveLike>(text, "save.json");
            }
            // Time returns the total for all repeats; dividing by the same count gives
            // milliseconds for one write, and the read below works alike.
            double write = Time(() =>
            {
                for (int i = 0; i < repeats; i++)
                {
                    _ = ContentJson.WriteUtf8(save, indented: false);
                }
            }) / repeats;
            double read = Time(() =>
            {
                for (int i = 0; i < repeats; i++)
                {
                    _ = ContentJson.ReadLenient<SaveLike>(text, "save.json");
                }
            }) / repeats;

            Console.WriteLine($"content: scene of 500 roots ({sceneBytes / 1024} KB, 100 template instances), {repeats} repeats");
            Console.WriteLine($"  scene load, first in the process:   {cold:F2} ms");
            Console.WriteLine($"  scene load, steady (new world each):{warm:F2} ms");
            Console.WriteLine($"  asynchronous load:                  {frames} frames at {scenes.RootsPerFrame} roots a frame");
            // The value is in milliseconds per copy, so 0.004 prints as 4.0 us. The 4 in the text
            // is typed by hand and has to match the Post template: Post, Cap, Base and Marker.
            Console.WriteLine($"  instantiate a 4-object template:    {instantiate * 1000:F1} us, {instantiateBytes} bytes");
            Console.WriteLine($"  save-sized document ({json.Length / 1024} KB): write {write:F2} ms, lenient read {read:F2} ms");
            return 0;
        }
        finally
        {
            // Being in the finally block, this also removes the folder when a measure throws.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Each call returns an independent world on a clock stepped by 1/60 s, with a content manager
    /// rooted in the temporary folder, so scene and template names resolve to the generated files.
    /// </summary>
    private static World NewWorld(string root)
    {
        var world = new World(new SteppedClock(1.0 / 60.0));
        world.SetModule(new ContentManager(world, root));
        return world;
    }

    private static void LoadIn(World world) => world.Module<SceneManager>().LoadScene("Bench");

    /// <summary>
    /// Multiplying by 1000.0 first makes the division floating point, so parts of a millisecond
    /// survive: 25,000 ticks at 10,000,000 a second give 2.5.
    /// </summary>
    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
    }

    private static void WriteContent(string root)
    {
        void Write(string relative, string text)
        {
            string file = Path.Combine(root, relative);
            // WriteAllText does not create missing folders, so the parent is made first;
            // CreateDirectory does nothing if it is already there.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        Write("Materials/Stone.asset.json", """{ "$type": "Material", "color": "#808890" }""");
        Write("Materials/Grass.asset.json", """{ "$type": "Material", "color": "#6DA34D" }""");
        // The root carries both a MeshRenderer and a Light because the scene's instances override
        // a field of each.
        Write("Templates/Bench/Post.template.json", """
            { "name": "Post", "components": [ { "$type": "MeshRenderer", "primitive": "Cylinder", "material": "Materials/Stone" },
                                              { "$type": "Light", "intensity": 0.5 } ],
              "children": [ { "name": "Cap", "position": { "y": 1.1 }, "components": [ { "$type": "MeshRenderer", "primitive": "Sphere", "material": "Materials/Stone" } ] },
                            { "name": "Base", "components": [ { "$type": "MeshRenderer", "primitive": "Box", "size": { "x": 1.2, "y": 0.2, "z": 1.2 } } ] },
                            { "name": "Marker" } ] }
            """);
        var scene = new StringBuilder("{ \"scene\": \"Bench\", \"objects\": [\n");
        for (int i = 0; i < 500; i++)
        {
            // Lays the roots out 25 to a row, 2 units apart. For i = 130, x is 130 % 25 * 2 = 10
            // and z is 130 / 25 * 2 = 10.
            string x = (i % 25 * 2).ToString(CultureInfo.InvariantCulture);
            string z = (i / 25 * 2).ToString(CultureInfo.InvariantCulture);
            // Every fifth root is a template instance, 100 of the 500, and the rest are plain
            // blocks. With two dollar signs only doubled braces interpolate, so single ones stay
            // as JSON.
            scene.Append(i % 5 == 0
                ? $$"""  { "id": "post{{i}}", "template": "Templates/Bench/Post", "position": { "x": {{x}}, "y": 0, "z": {{z}} }, "rotationY": {{i % 360}}, "set": { "MeshRenderer.size": { "x": 1, "y": 2, "z": 1 }, "Light.intensity": 0.8 } }"""
                : $$"""  { "id": "block{{i}}", "name": "Block {{i}}", "position": { "x": {{x}}, "y": 0.5, "z": {{z}} }, "scale": 0.9, "components": [ { "$type": "MeshRenderer", "primitive": "Box", "material": "Materials/Grass", "size": { "x": 1, "y": 1, "z": 1 } } ] }""");
            // JSON allows no comma after the last element, so index 499 gets only a line break. It
            // must change together with the loop's limit.
            scene.Append(i < 499 ? ",\n" : "\n");
        }
        scene.Append("] }\n");
        Write("Scenes/Bench/Bench.scene.json", scene.ToString());
    }

    /// <summary>
    /// Fixed values keep the document the same size from run to run: 40 levels of 10 chests each.
    /// For i = 7 it adds level "A4_L7", 49 kills for "Enemy7", and an uncompleted "L7" with its
    /// checkpoint at (7, 0, 7).
    /// </summary>
    private static SaveLike MakeSave()
    {
        var save = new SaveLike { coins = 12345, playTime = 86400.5f };
        for (int i = 0; i < 40; i++)
        {
            save.completedLevels.Add("A" + (i % 4 + 1).ToString(CultureInfo.InvariantCulture) + "_L" + i.ToString(CultureInfo.InvariantCulture));
            save.killsByEnemy["Enemy" + i.ToString(CultureInfo.InvariantCulture)] = i * 7;
            var level = new LevelState { id = "L" + i.ToString(CultureInfo.InvariantCulture), completed = i % 2 == 0, checkpoint = new Vector3(i, 0, i) };
            for (int c = 0; c < 10; c++)
            {
                level.openedChests.Add($"CHEST{c:00}");
            }
            save.levels.Add(level);
        }
        return save;
    }
}
