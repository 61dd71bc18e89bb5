/*
 * Checks that BlockLetters turns a text into child objects made of box meshes, with one child per
 * known letter. The sizes and positions follow from a block of 0.5 units.
 */
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Visuals;

namespace Kelvaro.Game.Tests.Core;

public sealed class BlockLettersTests
{
    [Fact]
    public void Letters_are_built_from_runs_of_blocks_one_block_apart_and_an_unknown_letter_is_left_out_with_a_warning()
    {
        using var game = new GameWorld();
        var log = new RecordingLogSink();
        Log.AddSink(log);
        try
        {
            SceneObject word = game.world.CreateObject("Word");
            // The object is inactive while the text and start position are set, since the letters
            // are built on activation and would otherwise miss both values.
            word.SetActive(false);
            BlockLetters letters = word.AddComponent<BlockLetters>();
            letters.text = "KYE";
            letters.startX = -2f;
            word.SetActive(true);

            Transform[] built = [.. word.Transform.Children];
            Assert.Equal(["K", "E"], built.Select(t => t.SceneObject.Name));
            // K: nine runs (the middle row is one run of three), each a face and a shade box.
            Assert.Equal(18, built[0].SceneObject.GetComponents<MeshRenderer>().Count);
            // Three blocks of 0.5 give the width of 1.5, so its centre is at 0.75. The height of
            // 1.25 is the centre of the third row: two rows of 0.5 plus half of another.
            MeshRenderer middle = built[0].SceneObject.GetComponents<MeshRenderer>().Single(r => r.Size == new Vector3(1.5f, 0.5f, 0.6f));
            Assert.Equal(new Vector3(0.75f, 1.25f, 0f), middle.Center);
            // E starts one block after K's five.
            Assert.Equal(-2f + 3f, built[1].LocalPosition.X);
            // The Y takes up no room either: K's five blocks and the gap make 3 units, and E
            // follows right there.
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no \"Y\"", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
