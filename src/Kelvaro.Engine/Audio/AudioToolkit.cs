/*
 * Turns item ids into sounds on the mixer's channels and keeps them placed, chained and faded
 * until they end. Play, PlayAt and PlayAttached go through Start, which can refuse the play, then
 * picks a clip, fills a SoundInstance and has StartClip set up its channel. Live instances sit in
 * _playing and finished ones wait in _free for reuse. Update runs once a frame to schedule the
 * next clip of a sequence, begin end fades, recycle what has ended and refresh gain and pan. Items
 * must be added before they are played, and category changes are also pushed to the registered raw
 * sources.
 */
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// The audio toolkit: a table of named items in categories, played in front of the listener, at a point, following
/// or attached to an object, each play returning a <see cref="SoundHandle"/> (or nothing: an unknown id, a play
/// inside the item's minimum gap, no listener). Categories have volumes and can be paused, resumed and stopped with
/// a fade. Delays are scheduled on the audio clock; placement and volumes are refreshed once a frame, after the
/// game's late update. Main thread only.
/// </summary>
public sealed class AudioToolkit : IWorldModule<AudioToolkit>
{
    /// <summary>How far ahead of its end the next clip of a sequence is scheduled.</summary>
    private const double SequenceLookahead = 0.25;

    private readonly Dictionary<string, AudioItem> _items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioCategory> _categories = new(StringComparer.Ordinal);
    /// <summary>
    /// Recycle removes entries, so loops that may stop an instance walk this list from its end.
    /// </summary>
    private readonly List<SoundInstance> _playing = [];
    /// <summary>
    /// Recycled instances, reused with their channels; Start must reset whatever the last play left
    /// in them.
    /// </summary>
    private readonly Stack<SoundInstance> _free = [];
    /// <summary>
    /// Unknown ids already logged, so a sound asked for every frame warns once.
    /// </summary>
    private readonly HashSet<string> _warnedIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept in the order of enabling: the last entry is the one that hears.
    /// </summary>
    private readonly List<AudioListener> _listeners = [];
    private readonly List<AudioSource> _sources = [];
    private bool _warnedNoListener;

    private AudioToolkit(World world)
    {
        World = world;
        // Asking for the module makes it with a silent output if none is installed, so a host
        // installs its output before this toolkit is made.
        System = world.Module<AudioSystem>();
        // Sound draws come from their own stream, so adding a sound never changes a gameplay roll.
        Random = new Random(unchecked(world.Seed * 31 + 0x5EED));
        world.AddSystem(FramePhase.LateUpdate, "Audio.Toolkit", Update);
    }

    public World World { get; }

    public AudioSystem System { get; }

    public Random Random { get; }

    public IReadOnlyDictionary<string, AudioItem> Items => _items;

    public IReadOnlyDictionary<string, AudioCategory> Categories => _categories;

    /// <summary>The listener enabled last, or null.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Instances now held (playing, waiting for a delay, or paused).</summary>
    public int PlayingCount => _playing.Count;

    public static AudioToolkit Create(World world) => new(world);

    /// <summary>
    /// An existing category is updated in place, not replaced: playing instances hold the object
    /// and are matched to it by reference.
    /// </summary>
    public AudioCategory AddCategory(string name, float volume = 1f)
    {
        if (!_categories.TryGetValue(name, out AudioCategory? category))
        {
            category = new AudioCategory(name, volume);
            _categories[name] = category;
        }
        category.Volume = volume;
        // SetCategoryVolume changes only Volume, so this still holds the volume given here.
        category.ConfiguredVolume = volume;
        return category;
    }

    /// <summary>Adds or replaces an item; its category is made (volume 1) when it does not exist.</summary>
    public void AddItem(AudioItem item)
    {
        if (string.IsNullOrEmpty(item.Id))
        {
            throw new ArgumentException("An audio item needs an id.", nameof(item));
        }
        // Start looks the category up without a check, so it has to exist from here on.
        if (!_categories.ContainsKey(item.Category))
        {
            AddCategory(item.Category);
        }
        // Instances already playing keep the item object they started with; only later plays use
        // the new one.
        _items[item.Id] = item;
    }

    public AudioItem? FindItem(string id) => _items.TryGetValue(id, out AudioItem? item) ? item : null;

    /// <summary>
    /// An unknown category reads as 0, not as full volume.
    /// </summary>
    public float GetCategoryVolume(string category) => _categories.TryGetValue(category, out AudioCategory? c) ? c.Volume : 0f;

    public void SetCategoryVolume(string category, float volume)
    {
        if (!_categories.TryGetValue(category, out AudioCategory? c))
        {
            Log.Warning(AudioSystem.LogTag, $"No audio category \"{category}\".");
            return;
        }
        c.Volume = Math.Max(0f, volume);
        // Applies the new volume to sounding instances now instead of at the next Update.
        foreach (SoundInstance i in _playing)
        {
            if (ReferenceEquals(i.Category, c))
            {
                Refresh(i);
            }
        }
        ApplyGroups(c);
    }

    /// <summary>Plays in front of the listener (its position plus its forward direction).</summary>
    public SoundHandle? Play(string id, float volume = 1f, float delay = 0f, float startOffset = 0f)
    {
        AudioListener? listener = RequireListener();
        if (listener is null)
        {
            return null;
        }
        // The point is taken once, so the sound stays there when the listener moves on. A listener
        // at (2, 0, 5) with Forward (0, 0, 1) plays it at (2, 0, 6).
        Transform t = listener.Transform;
        return Start(id, SoundPlacement.Point, t.Position + t.Forward, null, volume, delay, startOffset);
    }

    /// <summary>Plays at a world point; with <paramref name="follow"/> it then moves with that transform.</summary>
    public SoundHandle? PlayAt(string id, Vector3 position, Transform? follow = null, float volume = 1f, float delay = 0f)
    {
        // A destroyed target is dropped and the sound still plays at the point, whereas
        // PlayAttached plays nothing in that case.
        if (follow is not null && follow.IsDestroyed)
        {
            follow = null;
        }
        return Start(id, follow is null ? SoundPlacement.Point : SoundPlacement.Follow, position, follow, volume, delay, 0f);
    }

    /// <summary>Plays riding on a transform; it stops if the transform is destroyed.</summary>
    public SoundHandle? PlayAttached(string id, Transform? parent, float volume = 1f, float delay = 0f)
        => parent is null || parent.IsDestroyed ? null : Start(id, SoundPlacement.Attached, parent.Position, parent, volume, delay, 0f);

    /// <summary>Stops every instance of an item, at once or with a fade-out.</summary>
    public void StopAll(string id, float fadeSeconds = 0f)
    {
        // Backwards, because a stop without a fade removes the entry from the list at once.
        for (int n = _playing.Count - 1; n >= 0; n--)
        {
            SoundInstance i = _playing[n];
            if (string.Equals(i.Item.Id, id, StringComparison.Ordinal))
            {
                StopInstance(i, fadeSeconds);
            }
        }
    }

    /// <summary>
    /// Leaves out instances that are fading out or have ended but are not yet recycled, so a fading
    /// sound no longer takes up one of the item's MaxInstanceCount places.
    /// </summary>
    public int CountPlaying(string id)
    {
        int count = 0;
        foreach (SoundInstance i in _playing)
        {
            if (string.Equals(i.Item.Id, id, StringComparison.Ordinal) && !i.Stopping && i.IsAlive)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Holds every instance of the category at its position (after a fade-out); new one-shots are dropped.</summary>
    public void PauseCategory(string category, float fadeSeconds = 0f)
    {
        // A category that is already paused is left alone, so a second call does not start another
        // fade.
        if (!_categories.TryGetValue(category, out AudioCategory? c) || c.IsPaused)
        {
            return;
        }
        c.IsPaused = true;
        foreach (SoundInstance i in _playing)
        {
            if (ReferenceEquals(i.Category, c))
            {
                i.PauseChannels(fadeSeconds);
            }
        }
        ApplyGroups(c);
    }

    /// <summary>Continues the category's held instances from where they were (with a fade-in).</summary>
    public void ResumeCategory(string category, float fadeSeconds = 0f)
    {
        if (!_categories.TryGetValue(category, out AudioCategory? c) || !c.IsPaused)
        {
            return;
        }
        c.IsPaused = false;
        foreach (SoundInstance i in _playing)
        {
            // An instance paused through its own handle stays held when its category resumes.
            if (ReferenceEquals(i.Category, c) && !i.PausedByHandle)
            {
                i.ResumeChannels(fadeSeconds);
            }
        }
        ApplyGroups(c);
    }

    /// <summary>
    /// The fade applies to the toolkit's instances; raw sources routed to the category are stopped
    /// by a plain Stop.
    /// </summary>
    public void StopCategory(string category, float fadeSeconds = 0f)
    {
        if (!_categories.TryGetValue(category, out AudioCategory? c))
        {
            return;
        }
        for (int n = _playing.Count - 1; n >= 0; n--)
        {
            if (ReferenceEquals(_playing[n].Category, c))
            {
                StopInstance(_playing[n], fadeSeconds);
            }
        }
        foreach (AudioSource source in _sources)
        {
            if (string.Equals(source.MixerGroup, category, StringComparison.Ordinal))
            {
                source.Stop();
            }
        }
    }

    /// <summary>
    /// Cuts the toolkit's own instances without a fade; raw sources are not touched.
    /// </summary>
    public void StopEverything()
    {
        for (int n = _playing.Count - 1; n >= 0; n--)
        {
            StopInstance(_playing[n], 0f);
        }
    }

    internal void AddListener(AudioListener listener)
    {
        // Removing first moves a listener that is enabled again to the end, where it becomes the
        // current one, and keeps it from being listed twice.
        _listeners.Remove(listener);
        _listeners.Add(listener);
        // Lets the warning be logged again if the listeners are later all gone.
        _warnedNoListener = false;
    }

    /// <summary>
    /// When the current listener goes, the one enabled before it takes over.
    /// </summary>
    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>Routes an enabled raw source through the category its mixer group names.</summary>
    internal void AddSource(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
        // Runs for a source already listed too, so enabling it again picks up the category's
        // present volume and pause.
        ApplyGroup(source);
    }

    internal void RemoveSource(AudioSource source) => _sources.Remove(source);

    internal void ApplyGroup(AudioSource source)
    {
        if (_categories.TryGetValue(source.MixerGroup, out AudioCategory? c))
        {
            source.SetGroup(c.Volume, c.IsPaused);
        }
        else
        {
            // A group that names no category plays at full volume and unpaused.
            source.SetGroup(1f, false);
        }
    }

    private void ApplyGroups(AudioCategory c)
    {
        foreach (AudioSource source in _sources)
        {
            if (string.Equals(source.MixerGroup, c.Name, StringComparison.Ordinal))
            {
                source.SetGroup(c.Volume, c.IsPaused);
            }
        }
    }

    /// <summary>
    /// Without a fade the instance is recycled here; with one it stays in _playing, marked
    /// Stopping, until Update finds it no longer alive. A call on an instance not in use does
    /// nothing.
    /// </summary>
    internal void StopInstance(SoundInstance i, float fadeSeconds)
    {
        if (!i.InUse)
        {
            return;
        }
        i.Stopping = true;
        i.StopChannels(fadeSeconds);
        if (fadeSeconds <= 0f)
        {
            Recycle(i);
        }
    }

    /// <summary>Recomputes an instance's gain and pan from its item, handle, category and place.</summary>
    internal void Refresh(SoundInstance i)
    {
        Vector3 position = i.Position;
        // Once a followed target is destroyed, the last stored position is kept and the sound goes
        // on from there. The offset is added unrotated, so a turning target does not swing the
        // sound around.
        if (i.Target is { } t && !t.IsDestroyed)
        {
            position = t.Position + i.Offset;
            i.Position = position;
        }
        float spatialGain = 1f, pan = i.ClipPan;
        float blend = Math.Clamp(i.Item.SpatialBlend, 0f, 1f);
        if (blend > 0f && Listener is { } listener)
        {
            Transform ears = listener.Transform;
            Vector3 rel = position - ears.Position;
            float distance = rel.Length();
            float min = Math.Max(i.Item.MinDistance, 0f);
            // Keeps max above min, so the falloff below does not divide by zero when both
            // distances are equal.
            float max = Math.Max(i.Item.MaxDistance, min + 1e-3f);
            float att = distance <= min ? 1f : distance >= max ? 0f : 1f - (distance - min) / (max - min);
            // The linear falloff is squared, then mixed in by the blend. With min 2, max 10 and
            // distance 4, att is 0.75 and its square 0.5625; blend 1 gives a gain of 0.5625, blend
            // 0.5 gives 0.78125.
            spatialGain = 1f + (att * att - 1f) * blend;
            // At the listener's own position there is no direction to divide out, so the clip's
            // own pan stands.
            if (distance > 1e-4f)
            {
                float side = Vector3.Dot(rel / distance, ears.Right);
                // A sound straight to the right at blend 1 adds 0.8, not 1, so with a centred clip
                // the mixer still passes 0.2 to the left side.
                pan = Math.Clamp(pan + side * 0.8f * blend, -1f, 1f);
            }
        }
        float gain = i.ClipVolume * i.HandleVolume * i.Category.Volume * spatialGain;
        // Both channels get the values, since a sequence may have its next clip waiting on the
        // second one.
        foreach (AudioChannel c in i.Channels)
        {
            c.OutputGain = gain;
            c.Pan = pan;
        }
    }

    private AudioListener? RequireListener()
    {
        AudioListener? listener = Listener;
        if (listener is null && !_warnedNoListener)
        {
            _warnedNoListener = true;
            Log.Warning(AudioSystem.LogTag, "No AudioListener found in the scene");
        }
        return listener;
    }

    /// <summary>
    /// The refusals come before an instance is taken or LastPlayFrame is set, so a dropped play
    /// does not restart the item's minimum gap.
    /// </summary>
    private SoundHandle? Start(string id, SoundPlacement placement, Vector3 position, Transform? target, float volume, float delay, float startOffset)
    {
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }
        if (!_items.TryGetValue(id, out AudioItem? item))
        {
            if (_warnedIds.Add(id))
            {
                Log.Warning(AudioSystem.LogTag, $"Unknown audio item \"{id}\": nothing is played.");
            }
            return null;
        }
        AudioCategory category = _categories[item.Category];
        // Only one-shots are dropped while the category is paused; looping items are started and
        // held below, so that resuming brings them in.
        if (category.IsPaused && item.LoopMode == AudioLoopMode.DoNotLoop)
        {
            return null;
        }
        double now = System.DspTime;
        long nowFrame = System.Mixer.FramePosition;
        // long.MinValue marks an item not played yet. It is tested first because subtracting it
        // would overflow to a negative gap and refuse the first play.
        if (item.LastPlayFrame != long.MinValue && nowFrame - item.LastPlayFrame < AudioMixer.ToFrame(item.MinTimeBetweenPlays))
        {
            return null;
        }
        int pick = item.Pick(Random);
        // Reading Clip can make the clip here, if the background job has not got to it yet.
        if (pick < 0 || item.Clips[pick].Clip is null)
        {
            return null;
        }
        if (item.MaxInstanceCount > 0)
        {
            // The oldest instances make room: a burst of hits keeps its newest sounds.
            while (CountPlaying(id) >= item.MaxInstanceCount)
            {
                SoundInstance? oldest = null;
                foreach (SoundInstance p in _playing)
                {
                    if (ReferenceEquals(p.Item, item) && !p.Stopping && p.IsAlive && (oldest is null || p.PlayedAt < oldest.PlayedAt))
                    {
                        oldest = p;
                    }
                }
                // The count goes by id but the search by item object, so after AddItem replaced an
                // item the count can include instances the search skips. Without this break the
                // loop would not end.
                if (oldest is null)
                {
                    break;
                }
                // Marks the instance as stopping, so the count falls and the loop moves on, and
                // puts it in _free, where the play below can take it.
                StopInstance(oldest, 0f);
            }
        }
        item.LastPlayFrame = nowFrame;

        SoundInstance i = _free.Count > 0 ? _free.Pop() : new SoundInstance(System);
        // Counts the uses of a pooled instance, so one play can be told from the next; raised
        // before the new handle is made.
        i.Version++;
        i.InUse = true;
        i.Item = item;
        i.Category = category;
        i.Placement = placement;
        i.Position = position;
        i.Target = target;
        // A sound at (3, 0, 0) on a target at (1, 0, 0) keeps an offset of (2, 0, 0).
        i.Offset = target is null ? Vector3.Zero : position - target.Position;
        i.HandleVolume = AudioChannel.Finite(volume);
        i.PausedByHandle = false;
        i.Stopping = false;
        i.ClipsStarted = 0;
        i.NextScheduled = false;
        i.PlayedAt = now;
        i.Current = 0;
        // Lower than any audio frame, so the checks for a stale end time pass until the instance
        // is paused and resumed.
        i.ResumeFrame = long.MinValue;
        i.NextPick = -1;
        var handle = new SoundHandle(this, i) { Id = id };
        i.Handle = handle;
        _playing.Add(i);

        // A delay that is not finite counts as 0, and a negative sum is cut to 0. A delay of 0.5
        // with Delay 0.2 and RandomDelay 0.1 gives 0.6 to 0.8 seconds.
        float totalDelay = Math.Max(0f, (float.IsFinite(delay) ? delay : 0f) + item.Delay + Spread(item.RandomDelay));
        // -1 asks for a start now, without a scheduled frame.
        long startFrame = totalDelay > 0f ? System.Mixer.FramePosition + AudioMixer.ToFrame(totalDelay) : -1;
        StartClip(i, i.Channels[0], pick, startFrame, startOffset);
        if (category.IsPaused)
        {
            // Reached only by looping items; it holds them right after their start, until
            // ResumeCategory.
            i.PauseChannels(0f);
        }
        return handle;
    }

    private void StartClip(SoundInstance i, AudioChannel channel, int pick, long startFrame, float startOffset)
    {
        AudioItem item = i.Item;
        AudioSubItem sub = item.Clips[pick];
        float semitones = item.PitchShift + sub.Pitch + Spread(item.RandomPitch) + Spread(sub.RandomPitch);
        // Each random range scales its volume: 0.8 with RandomVolume 0.25 lands between 0.6 and
        // 1.0. A range above 1 could turn the product negative, hence the floor at 0.
        i.ClipVolume = Math.Max(0f, item.Volume * (1f + Spread(item.RandomVolume)) * sub.Volume * (1f + Spread(sub.RandomVolume)));
        i.ClipPan = Math.Clamp(sub.Pan2D, -1f, 1f);
        channel.Clip = sub.Clip;
        // Semitones become a playback rate: 12 gives 2, -12 gives 0.5 and 0 leaves the clip as it
        // is.
        channel.Pitch = MathF.Pow(2f, semitones / 12f);
        // A LoopSequence clip does not loop by itself; ChainSequence needs it to end so the next
        // can follow.
        channel.Loop = item.LoopMode == AudioLoopMode.Loop;
        channel.Volume = 1f;
        // Sets gain and pan before the start, because in the mixer a gain changed afterwards
        // glides to its new value instead of applying from the first sample.
        Refresh(i);
        long subDelay = AudioMixer.ToFrame(Math.Max(0f, sub.Delay + Spread(sub.RandomDelay)));
        if (subDelay > 0)
        {
            // Adds to the scheduled frame, or to the present one when there is none: 1000 plus 480
            // gives 1480, and -1 with the clock at 5000 gives 5480.
            startFrame = (startFrame < 0 ? System.Mixer.FramePosition : startFrame) + subDelay;
        }
        // The item's fade-in is for the first clip of an instance; later clips of a sequence use
        // only their own.
        float fadeIn = i.ClipsStarted == 0 ? Math.Max(item.FadeIn, sub.FadeIn) : sub.FadeIn;
        // Zero keeps FadeBeforeEnd from running for loops and sequences.
        i.ClipFadeOut = item.LoopMode == AudioLoopMode.DoNotLoop ? Math.Max(item.FadeOut, sub.FadeOut) : 0f;
        i.EndFadeStarted = false;
        channel.Start(startFrame, startOffset + sub.StartPosition, fadeIn);
        i.ClipsStarted++;
    }

    /// <summary>A draw in [-range, range].</summary>
    private float Spread(float range) => range <= 0f ? 0f : (float)((Random.NextDouble() * 2.0 - 1.0) * range);

    private void Recycle(SoundInstance i)
    {
        // Pushing an instance twice would let two later plays share it and its channels.
        if (!i.InUse)
        {
            return;
        }
        i.InUse = false;
        // Dropped so that a waiting instance does not keep a transform in memory.
        i.Target = null;
        i.Handle = null;
        _playing.Remove(i);
        _free.Push(i);
    }

    private void Update()
    {
        for (int n = _playing.Count - 1; n >= 0; n--)
        {
            // Covers a step that has removed more than one entry, which would leave the index past
            // the end.
            if (n >= _playing.Count)
            {
                continue;
            }
            SoundInstance i = _playing[n];
            if (i.Placement == SoundPlacement.Attached && (i.Target is null || i.Target.IsDestroyed))
            {
                StopInstance(i, 0f);
                continue;
            }
            // A stopping sequence is not chained, or a new clip would start during its fade-out.
            if (i.Item.LoopMode == AudioLoopMode.LoopSequence && !i.Stopping)
            {
                ChainSequence(i);
            }
            else if (i.ClipFadeOut > 0f && !i.EndFadeStarted)
            {
                FadeBeforeEnd(i);
            }
            // Sounds that ran out and sounds whose fade-out is over both go back to the pool here.
            if (!i.IsAlive)
            {
                Recycle(i);
                continue;
            }
            Refresh(i);
        }
    }

    /// <summary>Starts a one-shot's fade-out when its end comes within the fade (checked once a frame).</summary>
    private void FadeBeforeEnd(SoundInstance i)
    {
        AudioChannel channel = i.Channels[i.Current];
        // An end worked out at or before the last resume does not count the time spent paused, so
        // it is ignored until the mixer publishes a newer one.
        if (!channel.IsPlaying || !channel.TryGetExpectedEnd(out long end, out long stamp) || stamp <= i.ResumeFrame)
        {
            return;
        }
        long now = System.Mixer.FramePosition;
        long fadeFrames = AudioMixer.ToFrame(i.ClipFadeOut);
        // A frame's time ahead (at 60 frames a second), so the fade starts before the end rather than after it.
        if (end - now <= fadeFrames + AudioMixer.SampleRate / 60)
        {
            i.EndFadeStarted = true;
            // Fades over the frames really left, not the full fade length, so silence and the
            // clip's end meet. The minimum of 1 keeps the time positive when the end has already
            // passed.
            channel.FadeTo(0f, Math.Max(1, end - now) / (double)AudioMixer.SampleRate);
        }
    }

    /// <summary>
    /// The two channels take turns: near the end of the current clip the next is scheduled on the
    /// other channel, and once that one sounds the roles swap. One next clip is planned at a time.
    /// </summary>
    private void ChainSequence(SoundInstance i)
    {
        AudioChannel current = i.Channels[i.Current];
        AudioChannel other = i.Channels[1 - i.Current];
        if (i.NextScheduled)
        {
            // The scheduled clip has begun: it becomes the current one.
            if (other.IsPlaying && other.StartFrame >= 0 && other.StartFrame <= System.Mixer.FramePosition)
            {
                // Turns 0 into 1 and 1 into 0, so the channel that is ending becomes free for the
                // clip after this one.
                i.Current = 1 - i.Current;
                i.NextScheduled = false;
                i.NextPick = -1;
            }
            return;
        }
        if (!current.IsPlaying || !current.TryGetExpectedEnd(out long end, out long stamp) || stamp <= i.ResumeFrame)
        {
            return;
        }
        // With StopAfterSubItems at 3, nothing is scheduled after the third clip and the sequence
        // ends with it; 0 sets no limit.
        if (i.Item.StopAfterSubItems > 0 && i.ClipsStarted >= i.Item.StopAfterSubItems)
        {
            return;
        }
        // Until then the end is read anew each frame, so a change of pitch or a pause still moves
        // the join.
        if (end - System.Mixer.FramePosition > AudioMixer.ToFrame(SequenceLookahead))
        {
            return;
        }
        // A pick still set while nothing is scheduled is used again, so the same clip follows
        // rather than a new draw.
        int pick = i.NextPick >= 0 ? i.NextPick : i.Item.Pick(Random);
        if (pick < 0 || i.Item.Clips[pick].Clip is null)
        {
            return;
        }
        // Starts on the very frame the current clip ends, so the two join without a gap unless the
        // next clip has a delay of its own.
        StartClip(i, other, pick, end, 0f);
        i.NextPick = pick;
        i.NextScheduled = true;
    }
}
