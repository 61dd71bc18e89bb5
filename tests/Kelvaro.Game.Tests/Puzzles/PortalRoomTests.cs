/*
 * Drives the portal keys and the monument of the puzzle level by calling their trigger handlers
 * directly, with the sword's or the hero's object as the visitor, then stepping the host while the
 * shows play. The results are read from state that the whole game shares: the found and used keys
 * in DataManager.data, the count in TimeManager, the world's time scale and Player.lockGameplay.
 * Tests wait for isReady before their first trigger. Apart from the theme table, each opens its
 * own level and disposes it, and several respawn or reload to see what survives.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Objectives;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>The portal room: keys taken by a strike and saved, the monument that places them and opens at three.</summary>
public sealed class PortalRoomTests
{
    /// <summary>
    /// Key objects are numbered from 1, while the monument's sockets are indexed from 0.
    /// </summary>
    private static PortalKey key(PuzzleRooms rooms, int n) => rooms.component<PortalKey>("PortalKey" + n);

    /// <summary>The blade strikes the key; the taking show runs to its end.</summary>
    private static void take(PuzzleRooms rooms, PortalKey k)
    {
        rooms.standAt(k.transform.Position + new Vector3(-2.5f, 0f, 0f), 90f);
        Assert.True(rooms.host.RunUntil(() => k.isReady, 30));
        k.triggerEnter(k.GetComponent<Collider>(), rooms.level.sword.SceneObject);
        // The key goes inactive within the strike itself; isDone follows later, during the show.
        Assert.False(k.isActive);
        // Waiting for isDone alone would return while the show may still hold the hero or time, so
        // the caller could not go on from a settled state. The message is built after RunUntil
        // returns and so reports the values at the moment the wait gave up.
        Assert.True(rooms.host.RunUntil(() => k.isDone && !Player.lockGameplay && rooms.world.Time.TimeScale == 1f, 600), $"the taking show never ended: done {k.isDone} locked {Player.lockGameplay} scale {rooms.world.Time.TimeScale} keys {DataManager.data!.discoveredKeys.Count}");
    }

    private static void enter(PuzzleRooms rooms, PortalMonument m)
    {
        m.triggerEnter(m.GetComponent<Collider>(), rooms.level.hero.SceneObject);
    }

    private static bool socketShown(PortalMonument m, int i) => m.keys[i]!.ActiveSelf;

    [Fact]
    public void A_struck_key_is_saved_and_the_monument_places_each_key_it_is_brought_and_opens_at_three()
    {
        // A using declaration would not allow the reassignment that reload needs further down.
        // Reload disposes the level it replaces, so the finally block only has to close the one
        // held last.
        var rooms = new PuzzleRooms();
        try
        {
            PortalMonument monument = rooms.component<PortalMonument>("PortalMonument");
            Assert.True(rooms.host.RunUntil(() => monument.isReady, 30));
            Assert.False(monument.groundButtonParticles!.IsPlaying);
            enter(rooms, monument);
            Assert.False(monument.isAnimating, "the monument played its show with no key to place");

            PortalKey first = key(rooms, 1);
            take(rooms, first);
            Assert.Equal(["PUZZLEROOMS-KEY-1"], DataManager.data!.discoveredKeys);
            Assert.Equal(defaultLayer(), first.bodyCollider!.Layer);
            // The glow is checked after two frames. It plays while a found key is still unplaced
            // (one found, none used) and has stopped once both counts are 1.
            rooms.host.Step(2);
            Assert.True(monument.groundButtonParticles.IsPlaying, "the ground did not glow with a key waiting");

            enter(rooms, monument);
            Assert.True(monument.isAnimating);
            Assert.True(rooms.host.RunUntil(() => !monument.isAnimating, 900), "the key show never ended");
            Assert.Equal(1, DataManager.data.usedKeys);
            Assert.True(socketShown(monument, 0));
            Assert.False(socketShown(monument, 1));
            Assert.False(monument.isOpen);
            Assert.True(monument.doorCollider!.ActiveSelf);
            Assert.Equal(0, TimeManager.Instance!.count);
            rooms.host.Step(2);
            Assert.False(monument.groundButtonParticles.IsPlaying);

            // Two keys are collected before a single entry, so one show has to raise usedKeys from
            // 1 to 3. It therefore gets a longer limit than the show for one key.
            take(rooms, key(rooms, 2));
            take(rooms, key(rooms, 3));
            enter(rooms, monument);
            Assert.True(rooms.host.RunUntil(() => !monument.isAnimating, 1200));
            Assert.Equal(3, DataManager.data.usedKeys);
            Assert.True(monument.isOpen);
            Assert.False(monument.doorCollider.ActiveSelf);
            Assert.All(Enumerable.Range(0, 3), i => Assert.True(socketShown(monument, i)));
            Assert.True(rooms.host.RunUntil(() => !Player.lockGameplay && rooms.world.Time.TimeScale == 1f, 60), "the show kept the hero or time");

            // A respawn runs the resets, so a key that forgot its saved state would come back here
            // to be struck again.
            rooms.respawn();
            Assert.True(key(rooms, 1).isDone, "a respawn gave back a taken key");
            Assert.True(monument.isOpen);

            rooms = rooms.reload();
            // The reload built a new world, so the monument must be looked up again; the old
            // reference belongs to the disposed level.
            monument = rooms.component<PortalMonument>("PortalMonument");
            Assert.True(rooms.host.RunUntil(() => monument.isReady && key(rooms, 1).isReady, 30));
            Assert.True(monument.isOpen);
            Assert.False(monument.doorCollider!.ActiveSelf);
            // Keys that load as already taken must also have preventPlayFeedback set.
            Assert.All(Enumerable.Range(1, 3), n => Assert.True(key(rooms, n).isDone && key(rooms, n).preventPlayFeedback));
        }
        finally
        {
            rooms.Dispose();
        }
    }

    /// <summary>
    /// An unknown layer name gives -1, so the comparison with the collider's layer does not pass by
    /// falling back to layer 0.
    /// </summary>
    private static int defaultLayer() => Kelvaro.Engine.Content.LayerNames.TryGetLayer("Default", out int l) ? l : -1;

    [Fact]
    public void During_a_quest_every_key_shows_taken_ignores_the_sword_and_the_monument_takes_none()
    {
        using var rooms = new PuzzleRooms();
        PortalKey k = key(rooms, 2);
        Assert.True(rooms.host.RunUntil(() => k.isReady, 30));
        Assert.False(k.isDone);
        Assert.True(k.isActive);
        QuestManager.Instance!.activeQuest = new QuestData { id = "Quest-Test" };
        // The level started without a quest, so reset is called by hand to make the key work out
        // its state again with one active.
        k.reset();
        Assert.True(k.isDone);
        Assert.False(k.isActive);
        k.triggerEnter(k.GetComponent<Collider>(), rooms.level.sword.SceneObject);
        Assert.Empty(DataManager.data!.discoveredKeys);
        PortalMonument monument = rooms.component<PortalMonument>("PortalMonument");
        // One found and unused key would normally start the monument's show on entry, which leaves
        // the quest as the reason that nothing plays.
        DataManager.data.discoverKey("SOMEWHERE-ELSE");
        enter(rooms, monument);
        Assert.False(monument.isAnimating);
        QuestManager.Instance.activeQuest = null;
    }

    /// <summary>
    /// Frames stepped between the trigger and the respawn, shared by the tests of both shows so
    /// that each is cut off early, midway and late.
    /// </summary>
    public static TheoryData<int> ShowFrames => new() { 1, 15, 40, 58, 70, 100 };

    [Theory]
    [MemberData(nameof(ShowFrames))]
    public void A_respawn_at_any_moment_of_the_taking_show_frees_time_and_leaves_the_key_either_taken_or_to_strike(int frames)
    {
        using var rooms = new PuzzleRooms();
        PortalKey k = key(rooms, 1);
        rooms.standAt(k.transform.Position + new Vector3(-2.5f, 0f, 0f), 90f);
        Assert.True(rooms.host.RunUntil(() => k.isReady, 30));
        k.triggerEnter(k.GetComponent<Collider>(), rooms.level.sword.SceneObject);
        rooms.host.Step(frames);
        // Read before the respawn, because the save decides the expected result: a key already
        // saved must stay taken and inactive, one not yet saved must be active and ready to
        // strike. The test thus needs no knowledge of the frame on which saving happens.
        bool saved = DataManager.data!.discoveredKeys.Contains(k.id);
        rooms.respawn();
        // These extra frames give anything left over from the interrupted show a chance to act
        // before the state is checked.
        rooms.host.Step(90);
        Assert.Equal(0, TimeManager.Instance!.count);
        Assert.Equal(1f, rooms.world.Time.TimeScale);
        Assert.False(Player.lockGameplay);
        Assert.Equal(saved, k.isDone);
        Assert.Equal(!saved, k.isActive);
    }

    [Theory]
    [MemberData(nameof(ShowFrames))]
    public void A_respawn_at_any_moment_of_the_key_show_frees_the_hero_and_time_and_keeps_the_keys_placed_so_far(int frames)
    {
        // Three found keys are put into the save before boot with none of them placed, so a single
        // entry starts a show with three keys to place.
        using var rooms = new PuzzleRooms(h => HeroLevel.seedSeenIntro(h, s => s.discoveredKeys.AddRange(["A", "B", "C"])));
        PortalMonument monument = rooms.component<PortalMonument>("PortalMonument");
        Assert.True(rooms.host.RunUntil(() => monument.isReady, 30));
        enter(rooms, monument);
        Assert.True(monument.isAnimating);
        rooms.host.Step(frames);
        rooms.respawn();
        rooms.host.Step(90);
        Assert.False(monument.isAnimating);
        Assert.Equal(0, TimeManager.Instance!.count);
        Assert.False(Player.lockGameplay);
        // The count depends on where the show was cut, so the sockets are compared with it rather
        // than with a fixed number: a count of 1 means only socket 0 shows and the door is shut, 3
        // means all show and it is open.
        int used = DataManager.data!.usedKeys;
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(i < used, socketShown(monument, i)));
        Assert.Equal(used >= 3, monument.isOpen);
    }

    /// <summary>
    /// The used count may not exceed the keys found: 3 found with 7 used still opens, while 2 found
    /// with 3 used stays shut because only two keys can count.
    /// </summary>
    public static TheoryData<int, int, bool, bool> SavedCounters => new()
    {
        // keys found, used keys in the file, opens at its start, a socket beyond the found ones shows
        { 3, 3, true, false },
        { 3, 7, true, false },
        { 2, 3, false, false },
        { 1, -4, false, false },
        { 3, 2, false, false },
    };

    [Theory]
    [MemberData(nameof(SavedCounters))]
    public void Saved_key_counters_are_clamped_to_the_keys_found_before_the_monument_reads_them(int found, int used, bool open, bool extraSocket)
    {
        using var rooms = new PuzzleRooms(h => HeroLevel.seedSeenIntro(h, s =>
        {
            for (int i = 0; i < found; i++)
            {
                s.discoveredKeys.Add("K" + i);
            }
            // A repeated id and an empty one are added on top. With found at 3 the file lists five
            // entries, and loading must bring them down to three.
            s.discoveredKeys.Add("K0");
            s.discoveredKeys.Add("");
            s.usedKeys = used;
        }));
        PortalMonument monument = rooms.component<PortalMonument>("PortalMonument");
        Assert.True(rooms.host.RunUntil(() => monument.isReady, 30));
        Assert.Equal(found, DataManager.data!.discoveredKeys.Count);
        Assert.InRange(DataManager.data.usedKeys, 0, found);
        Assert.Equal(open, monument.isOpen);
        // With all three found there is no further socket, so the first condition also keeps the
        // index from running past the last one.
        Assert.Equal(extraSocket, found < 3 && socketShown(monument, found));
    }

    [Fact]
    public void A_used_key_count_beyond_the_keys_found_opens_nothing_and_shows_only_the_found_keys()
    {
        using var rooms = new PuzzleRooms();
        PortalMonument monument = rooms.component<PortalMonument>("PortalMonument");
        Assert.True(rooms.host.RunUntil(() => monument.isReady, 30));
        DataManager.data!.discoverKey("ONLY");
        // Set while the game runs, after loading has already clamped the counters, so reset itself
        // has to limit 7 to the one key found: socket 0 shows, socket 1 does not, and the door
        // stays shut.
        DataManager.data.usedKeys = 7;
        monument.reset();
        Assert.False(monument.isOpen);
        Assert.True(socketShown(monument, 0));
        Assert.False(socketShown(monument, 1));
    }

    [Fact]
    public void A_key_with_a_camera_is_done_once_the_camera_has_blended_in_and_gives_time_back_after_it()
    {
        using var rooms = new PuzzleRooms();
        PortalKey k = key(rooms, 3);
        // The key borrows the monument's camera object, assigned before the strike so that the
        // taking show uses it.
        k.virtualCamera.camera = rooms.obj("MonumentCam");
        k.virtualCamera.virtualCameraWait = 0.5f;
        rooms.standAt(k.transform.Position + new Vector3(-2.5f, 0f, 0f), 90f);
        Assert.True(rooms.host.RunUntil(() => k.isReady, 30));
        k.triggerEnter(k.GetComponent<Collider>(), rooms.level.sword.SceneObject);
        // Saving comes first and isDone later. This wait ends as soon as the key is in the save,
        // which is the moment when isDone must still be false.
        Assert.True(rooms.host.RunUntil(() => DataManager.data!.discoveredKeys.Count == 1, 300), "the key was never saved");
        Assert.False(k.isDone, "done before its camera blended in");
        Assert.True(rooms.host.RunUntil(() => k.isDone, 300));
        Assert.True(rooms.host.RunUntil(() => TimeManager.Instance!.count == 0 && rooms.world.Time.TimeScale == 1f && !Player.lockGameplay, 600), "the camera show kept time or the hero");
        Assert.False(rooms.obj("MonumentCam").ActiveSelf);
    }

    /// <summary>
    /// The smallest effect source that can set the sword alight. The callback is empty because the
    /// test reads only the sword's own state.
    /// </summary>
    private sealed class FireSource : ISwordEffect
    {
        public DamageEffect effect => DamageEffect.Fire;

        public void callEffectApplied()
        {
        }
    }

    [Fact]
    public void Striking_a_key_puts_out_a_burning_sword_and_breaks_what_the_sword_carries()
    {
        using var rooms = new PuzzleRooms();
        Sword sword = rooms.level.sword;
        PortalKey first = key(rooms, 1);
        PortalKey second = key(rooms, 3);
        rooms.standAt(first.transform.Position + new Vector3(-5f, 0f, 0f), 90f);
        Assert.True(rooms.host.RunUntil(() => first.isReady && second.isReady, 30));
        sword.setSwordEffect(new FireSource(), sword.transform.Position);
        Assert.Equal(DamageEffect.Fire, sword.swordEffect);
        first.triggerEnter(first.GetComponent<Collider>(), sword.SceneObject);
        // Checked with no frame stepped, so the strike itself must return the effect to Sword.
        Assert.Equal(DamageEffect.Sword, sword.swordEffect);
        Assert.True(rooms.host.RunUntil(() => first.isDone && !Player.lockGameplay, 600));

        TotemKeySpawner spawner = rooms.component<TotemKeySpawner>("TotemKeySpawner");
        // The totem key is not there from the start; the spawner needs time to produce its target.
        Assert.True(rooms.host.RunUntil(() => spawner.target is not null, 600));
        TotemKey carried = spawner.target!.SceneObject.GetComponent<TotemKey>()!;
        sword.trySetAttachableObject(carried);
        Assert.Same(carried, sword.currentAttachableObject);
        // The first key is already taken, so a second, untouched one is struck to test the carried
        // object.
        second.triggerEnter(second.GetComponent<Collider>(), sword.SceneObject);
        Assert.Null(sword.currentAttachableObject);
        Assert.False(carried.isActive);
        Assert.True(rooms.host.RunUntil(() => second.isDone, 600));
    }

    /// <summary>
    /// The index follows the area for the main and DLC_One scenes, from 0 for A1 to 3 for A4.
    /// Challenges_A2 gives 0 despite the A2 in its name, as does HUB, so the name's ending alone
    /// does not decide it.
    /// </summary>
    public static TheoryData<SceneName, int> Themes => new()
    {
        { SceneName.A1_L1, 0 },
        { SceneName.A1_L4_Boss, 0 },
        { SceneName.A2_L1, 1 },
        { SceneName.A2_L4_Boss, 1 },
        { SceneName.DLC_One_A2, 1 },
        { SceneName.A3_L3, 2 },
        { SceneName.DLC_One_A3, 2 },
        { SceneName.A4_L1, 3 },
        { SceneName.A4_L4_Boss, 3 },
        { SceneName.DLC_One_A4, 3 },
        { SceneName.DLC_One_A1, 0 },
        { SceneName.Challenges_A2, 0 },
        { SceneName.HUB, 0 },
    };

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_monument_ground_follows_the_area_of_its_scene(SceneName scene, int index)
        => Assert.Equal(index, PortalMonument.themeIndex(scene));
}
