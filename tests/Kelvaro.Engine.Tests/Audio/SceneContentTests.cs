/*
 * Builds an object from scene JSON that names audio components by short type names, then checks
 * that their values, the clip and the listener arrived. The clip is registered first, the tree is
 * built next and activated last; the checks read the live components after that.
 */
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Tests.Audio;

public sealed class SceneContentTests
{
    [Fact]
    public void Audio_components_are_written_in_scene_files_by_their_short_names()
    {
        // Without the fixture's own listener, the one the toolkit reports below can only come from
        // the JSON.
        var f = new AudioFixture(listener: false);
        f.System.AddClip(AudioFixture.Constant("Music/Test/Base0", 1000, 0.5f));
        const string json = """
            { "name": "Music", "components": [
                { "$type": "AudioListener" },
                { "$type": "AudioSource", "clipName": "Music/Test/Base0", "volume": 0.25, "loop": true, "mixerGroup": "Music" },
                { "$type": "AudioGallery", "gap": 0.2, "filter": "Zz" } ] }
            """;
        var builder = new SceneObjectBuilder(f.World, new ContentManager(f.World, null), new ContentReadContext("music.scene.json"));
        SceneObject o = builder.BuildRoot(ContentNode.Parse(json, "music.scene.json"), "$", f.World.ActiveScene);
        builder.Activate();

        // An unknown type or property should show up as an issue here.
        Assert.Empty(builder.Context.Issues);
        AudioSource source = o.GetComponent<AudioSource>()!;
        Assert.Equal(0.25f, source.Volume);
        Assert.True(source.Loop);
        Assert.Equal("Music", source.MixerGroup);
        // The same instance, so the name was looked up in the library and no copy was made.
        Assert.Same(f.System.FindClip("Music/Test/Base0"), source.Clip);
        Assert.Same(o.GetComponent<AudioListener>(), f.Toolkit.Listener);
        Assert.Equal(0.2f, o.GetComponent<AudioGallery>()!.Gap);
    }
}
