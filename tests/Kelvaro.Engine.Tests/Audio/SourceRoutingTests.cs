/*
 * Checks that sources naming a mixer group follow the toolkit's category of that name, both when
 * the category changes and when a source joins it later. The helper makes a source with a steady
 * level, the toolkit is told to change volume, pause, resume or stop, and the effect is read from
 * the channel's state, the group gain or the recorded peak.
 */
using Kelvaro.Engine.Audio;

namespace Kelvaro.Engine.Tests.Audio;

/// <summary>A raw source plays through the category its mixer group names: volume, pause and stop.</summary>
public sealed class SourceRoutingTests
{
    /// <summary>
    /// Returns a source that is not yet started. Its clip lasts four seconds, longer than a test
    /// advances, so a source that stops was stopped by its category.
    /// </summary>
    private static AudioSource source(AudioFixture f, string group, float level)
    {
        AudioSource s = f.World.CreateObject(group + "Source").AddComponent<AudioSource>();
        s.MixerGroup = group;
        s.Clip = AudioFixture.Constant(group, AudioMixer.SampleRate * 4, level);
        return s;
    }

    [Fact]
    public void A_category_at_volume_0_or_paused_silences_only_its_own_sources()
    {
        var f = new AudioFixture();
        f.Toolkit.AddCategory("Music");
        f.Toolkit.AddCategory("Level");
        AudioSource music = source(f, "Music", 0.25f);
        AudioSource level = source(f, "Level", 0.5f);
        music.Play();
        level.Play();
        f.Output.Advance(0.1);
        float both = f.Peak(0, 2000, 1000);

        f.Toolkit.SetCategoryVolume("Music", 0f);
        f.Output.Advance(0.1);
        // The window opens 2000 frames after the volume change, clear of the change itself. With
        // equal category volumes the peak falls from 0.75 to 0.5, a ratio of 0.67, hence the limit
        // of 0.8.
        float levelAlone = f.Peak(0, 4410 + 2000, 1000);
        Assert.True(levelAlone < both * 0.8f && levelAlone > 0f, $"{both} then {levelAlone}");

        f.Toolkit.SetCategoryVolume("Music", 1f);
        f.Toolkit.PauseCategory("Level");
        Assert.True(level.Channel.IsPaused);
        Assert.True(music.IsPlaying);
        f.Toolkit.ResumeCategory("Level");
        Assert.True(level.IsPlaying);

        f.Toolkit.StopCategory("Music");
        Assert.False(music.IsPlaying);
        Assert.True(level.IsPlaying);
    }

    [Fact]
    public void A_source_started_in_a_paused_category_waits_for_the_resume_and_one_without_a_group_is_never_held()
    {
        var f = new AudioFixture();
        f.Toolkit.AddCategory("Music");
        f.Toolkit.PauseCategory("Music");
        AudioSource music = source(f, "Music", 0.25f);
        // An empty group belongs to no category, so it keeps a gain of 1 and a paused category
        // does not reach it.
        AudioSource free = source(f, "", 0.25f);
        music.Play();
        free.Play();
        // The play is held, not dropped: the resume below starts it without another call to Play.
        Assert.True(music.Channel.IsPaused);
        Assert.True(free.IsPlaying);
        Assert.Equal(1f, free.GroupGain);
        f.Toolkit.ResumeCategory("Music");
        Assert.True(music.IsPlaying);
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0f, false)]
    [InlineData(0.6f, true)]
    public void A_source_joining_a_category_takes_its_volume_and_pause_at_once(float volume, bool paused)
    {
        var f = new AudioFixture();
        f.Toolkit.AddCategory("Music");
        f.Toolkit.AddCategory("Level", 1f);
        f.Toolkit.SetCategoryVolume("Music", volume);
        if (paused)
        {
            f.Toolkit.PauseCategory("Music");
        }
        AudioSource s = source(f, "Level", 0.5f);
        s.Play();
        Assert.Equal(1f, s.GroupGain);

        // Moved into the category while playing: its volume and pause, with no later change needed.
        s.MixerGroup = "Music";
        Assert.Equal(volume, s.GroupGain);
        Assert.Equal(paused, s.Channel.IsPaused);

        // One enabled after the category was set joins it the same way.
        AudioSource late = f.World.CreateObject("Late").AddComponent<AudioSource>();
        // Switched off before the group is set, so that joining happens on enabling. It has no
        // clip and adds nothing to the peak measured below.
        late.SceneObject.SetActive(false);
        late.MixerGroup = "Music";
        late.SceneObject.SetActive(true);
        Assert.Equal(volume, late.GroupGain);

        f.Output.Advance(0.05);
        float heard = f.Peak(0, 1000, 500);
        // Nothing was mixed before the move, so the recording holds only the new group's level:
        // 0.5 * 0.3 = 0.15 in the first case, and 0 when muted or paused.
        Assert.Equal(paused ? 0f : 0.5f * volume, heard, 3);
    }
}
