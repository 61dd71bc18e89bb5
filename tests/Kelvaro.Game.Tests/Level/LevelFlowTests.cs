/*
 * Plays rooms of A1_L1 through a fresh `RoomsLevel` per test, driving the hero by key presses,
 * blade strikes or direct trigger calls and then reading the scene objects and the save. Time
 * moves only when the host is stepped, so each test acts, steps or waits with a frame limit, and
 * then asserts. Many checks depend on the state left by the step before them, above all in the
 * switch test, so the order within a test matters. Scripted random draws fix the drops where the
 * crate and the bushes are broken.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Level;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Level.Triggers;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Popups;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The glade and the switch room of A1_L1, played on the shipped content.</summary>
public sealed class LevelFlowTests
{
    /// <summary>
    /// Covers the whole loop: walk into the volume, die, choose to play again, and come back at the
    /// saved checkpoint.
    /// </summary>
    [Fact]
    public void Walking_into_a_checkpoint_saves_it_and_the_hero_respawns_there()
    {
        using var rooms = new RoomsLevel();
        Checkpoint glade = rooms.level.checkpoint(RoomsLevel.gladeCheckpoint);
        // Pointing the spawner at another checkpoint first means the later `Assert.Same` can pass
        // only if walking into the glade changed it.
        rooms.level.spawner!.checkpoint = rooms.level.checkpoint("A1-L1-CHECKPOINT02");
        // A spawn at the glade switched its volume off; a new visit of the scene would have it on.
        glade.SceneObject.SetActive(true);
        // The hero starts 1.8 units short of the checkpoint along Z, so the held key carries the
        // hero into the volume instead of the teleport placing the hero inside it.
        rooms.level.teleport(glade.transform.Position + new Vector3(0f, 0f, -1.8f));
        rooms.level.press(Key.W, 25);

        Assert.Equal(RoomsLevel.gladeCheckpoint, DataManager.data!.checkpointID);
        Assert.Same(glade, rooms.level.spawner!.checkpoint);
        Assert.False(glade.SceneObject.ActiveSelf);
        Assert.True(glade.isReached);

        rooms.hero.kill();
        Assert.True(rooms.host.RunUntil(() => rooms.level.ui.isGameOverOpen, 300), "no game over");
        var gameOver = (GameOverWindow)rooms.level.ui.gameOverWindow!;
        // Enter is pressed only once the window has stopped animating, as the choice is not
        // available before that.
        Assert.True(rooms.host.RunUntil(() => !gameOver.isAnimating, 900), "play again never became available");
        rooms.level.press(Key.Enter, 3);
        // The start of the reset is awaited before its end; `isResetting` is also false
        // beforehand, so waiting for the end alone would succeed at once.
        Assert.True(rooms.host.RunUntil(() => rooms.level.ui.isResetting, 30), "no respawn started");
        Assert.True(rooms.host.RunUntil(() => !rooms.level.ui.isResetting, 600), "the respawn never finished");
        // The hero is read again from the spawner, so the position and sword checks concern the
        // one the respawn put in play.
        Player again = rooms.level.spawner.player!;
        Assert.True(Vector3.Distance(glade.transform.Position, again.transform.Position) < 0.8f, $"respawned at {again.transform.Position}");
        Assert.Equal(2.4f, again.sword!.size, 3);
    }

    /// <summary>
    /// Two strikes are needed: the first must leave the crate alive, the second must break it and
    /// hide its model.
    /// </summary>
    [Fact]
    public void A_crate_breaks_under_two_blows_and_its_coins_toss_settle_home_and_count_once_each()
    {
        using var rooms = new RoomsLevel();
        using ScriptedRandom random = new ScriptedRandom(3, 45, 300).Use();
        BreakableObject crate = rooms.component<BreakableObject>("crate01");
        rooms.level.teleport(crate.transform.Position + new Vector3(0f, 0f, -4.5f));
        // The total is compared with this starting value, so coins already in the save do not
        // matter.
        int before = DataManager.data!.coins;

        rooms.strike(crate, rooms.hero.transform.Position);
        Assert.True(crate.isAlive);
        rooms.strike(crate, rooms.hero.transform.Position);
        Assert.False(crate.isAlive);
        Assert.False(crate.model!.SceneObject.ActiveSelf);
        rooms.host.Step(30);
        var coins = rooms.pickUps();
        Assert.Equal(3, coins.Count);
        Assert.All(coins, c => Assert.IsType<Coin>(c.Item));
        Assert.Contains(coins, c => c.Item.transform.Position.Y > 0.4f || !c.Item.useGravity);

        // Each coin is asked about with the serial noted when it was listed, which ties the answer
        // to that particular drop.
        Assert.True(rooms.host.RunUntil(() => coins.TrueForAll(c => c.Item.wasCollected(c.Serial)), 400), "not every coin reached the hero");
        // Another second of frames gives a coin that counted twice time to show up in the total.
        rooms.host.Step(60);
        Assert.Equal(before + 3, DataManager.data!.coins);
    }

    /// <summary>
    /// Follows the shared cut counter: six cuts raise it from 0 to 6 without a drop, and the
    /// seventh drops coins and sets it back to 0.
    /// </summary>
    [Fact]
    public void Bushes_throw_their_tops_and_the_seventh_cut_is_the_first_that_can_drop()
    {
        using var rooms = new RoomsLevel();
        using ScriptedRandom random = new ScriptedRandom(0).Use();
        CuttableObject[] bushes = [.. rooms.all<CuttableObject>().Where(c => c.SceneObject.Name.StartsWith("bush", StringComparison.Ordinal)).OrderBy(c => c.SceneObject.Name)];
        Assert.Equal(8, bushes.Length);
        DataManager drops = DataManager.Instance!;
        // The counter lives on the `DataManager`, not on the bushes, so it is zeroed to make the
        // first strike here cut number one.
        drops.coinPropsCuttedCount = 0;
        rooms.level.teleport(new Vector3(-5f, 0f, 60f));

        for (int i = 0; i < 6; i++)
        {
            rooms.strike(bushes[i], rooms.hero.transform.Position);
            Assert.False(bushes[i].isAlive);
        }
        Assert.Empty(rooms.pickUps());
        Assert.Equal(6, drops.coinPropsCuttedCount);
        // The height is taken after the cuts and before stepping, so the rise over the next 12
        // frames is the top's own flight.
        float startY = bushes[0].top!.Transform.Position.Y;
        rooms.host.Step(12);
        Assert.True(bushes[0].top!.Transform.Position.Y > startY + 0.2f, "the cut top did not fly");

        rooms.strike(bushes[6], rooms.hero.transform.Position);
        rooms.host.Step(5);
        Assert.Equal(0, drops.coinPropsCuttedCount);
        Assert.NotEmpty(rooms.pickUps());
        Assert.All(rooms.pickUps(), p => Assert.IsType<Coin>(p.Item));
        rooms.host.Step(200);
        Assert.False(bushes[0].top!.ActiveInHierarchy);

        // A new spawn must restore the cut bushes along with their tops, which had been switched
        // off by then.
        rooms.level.spawner!.spawn();
        rooms.host.Step(2);
        Assert.All(bushes, b => Assert.True(b.isAlive && b.top!.ActiveInHierarchy));
    }

    /// <summary>
    /// The lever alone raises the bridge, while the door needs lever and pad together; the test
    /// walks through lever only, both, pad only, and both again.
    /// </summary>
    [Fact]
    public void The_switch_flips_saves_its_value_raises_the_bridge_and_opens_the_door_only_with_the_pad()
    {
        using var rooms = new RoomsLevel();
        SwitchObject lever = rooms.component<SwitchObject>("switch01");
        SetStatePuzzle door = rooms.component<SetStatePuzzle>("DoorDriver");
        // Inactive objects are included because the bridge starts switched off, and the Z limit
        // picks the one by the switch room.
        Engine.Scenes.SceneObject bridge = rooms.level.world.FindObjectsOfType<Engine.Physics.BoxCollider>(includeInactive: true).First(c => c.SceneObject.Name == "Bridge" && c.SceneObject.Tag == "Bridge" && c.Transform.Position.Z > 70f).SceneObject;
        Engine.Scenes.SceneObject doorPanel = door.objectsToDeactivate[0]!;
        Assert.False(lever.value);
        Assert.False(bridge.ActiveSelf);
        Assert.False(DataManager.data!.getSwitchObject("A1-L1-SWITCH01")!.state);

        rooms.level.teleport(lever.transform.Position + new Vector3(-4.5f, 0f, -3f));
        // Clearing this static flag first proves that the flip itself marks the save as changed.
        DataManager.hasChanged = false;
        rooms.touch(lever);
        Assert.True(lever.value);
        Assert.True(DataManager.data!.getSwitchObject("A1-L1-SWITCH01")!.state);
        Assert.True(DataManager.hasChanged);
        Assert.True(Player.lockGameplay);
        Assert.True(rooms.host.RunUntil(() => !lever.isPlayingFeedback, 120), "the strike show never ended");
        Assert.False(Player.lockGameplay);
        Assert.True(lever.actionTimer > 0f);
        // The show has ended but the cooldown is still running, so this strike has to be ignored.
        rooms.touch(lever);
        Assert.True(lever.value, "a strike inside the cooldown after switching on flipped it");
        rooms.host.Step(2);
        Assert.True(bridge.ActiveSelf);
        Assert.True(doorPanel.ActiveSelf);

        TriggerPuzzle pad = rooms.component<TriggerPuzzle>("pad01");
        // The pad's trigger is called directly, so the hero need not leave the lever's side.
        pad.triggerEnter(null, rooms.hero.SceneObject);
        // The door is still shut 20 frames after the pad is pressed and open by frame 50, so it
        // opens after a delay.
        rooms.host.Step(20);
        Assert.True(doorPanel.ActiveSelf);
        rooms.host.Step(30);
        Assert.False(doorPanel.ActiveSelf);

        // With the lever off and the pad still pressed, the door must close again and the bridge
        // must go.
        rooms.touch(lever);
        Assert.False(lever.value);
        rooms.host.Step(40);
        Assert.True(doorPanel.ActiveSelf);
        Assert.False(bridge.ActiveSelf);

        rooms.touch(lever);
        Assert.True(lever.value, "switching off should clear the cooldown");
        rooms.host.Step(40);
        // Respawning must keep the lever on, and the bridge with it, instead of returning to the
        // starting state.
        rooms.level.spawner!.spawn();
        rooms.host.Step(3);
        Assert.True(lever.value);
        Assert.True(bridge.ActiveSelf);
    }

    /// <summary>
    /// Only the hero may finish the level: the sword's object entering the same trigger must do
    /// nothing.
    /// </summary>
    [Fact]
    public void Reaching_the_goal_completes_the_level_once_and_opens_the_level_complete_window()
    {
        using var rooms = new RoomsLevel();
        TriggerEndLevel goal = rooms.component<TriggerEndLevel>("goal");
        goal.triggerEnter(null, rooms.level.sword.SceneObject);
        Assert.False(goal.gameComplete);

        goal.triggerEnter(null, rooms.hero.SceneObject);
        Assert.True(goal.gameComplete);
        Assert.True(DataManager.data!.levelComplete);
        Assert.Contains(Kelvaro.Game.Core.Boot.SceneName.A1_L1, DataManager.data.completedLevels);
        Assert.True(Player.lockGameplay);
        // The save is marked complete at once, but the window is still closed 30 frames later and
        // opens after a wait.
        rooms.host.Step(30);
        Assert.False((rooms.level.ui.levelCompleteWindow?.isOpen ?? false));
        Assert.True(rooms.host.RunUntil(() => (rooms.level.ui.levelCompleteWindow?.isOpen ?? false), 600), "the level-complete window never opened");

        int completed = DataManager.data.completedLevels.Count;
        // A second entry must leave the number of completed levels unchanged.
        goal.triggerEnter(null, rooms.hero.SceneObject);
        Assert.Equal(completed, DataManager.data.completedLevels.Count);
    }
}
