/*
 * Drives the button room through PuzzleRooms and checks the chain from the pressure plate to the
 * gate, its bars and the reward. The tests find components by object name, move the hero or a
 * small probe body, and step the host before reading state, since plate and gate react over
 * frames. The pressed plate's id is read from the static DataManager.data, and the last test
 * compares what survives a respawn with what a reload brings back. Components belong to one
 * PuzzleRooms, so they are fetched again after a reload.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>The button room: a pressure plate that latches, the gate it unlocks and the reward it raises.</summary>
public sealed class GroundButtonRoomTests
{
    private const string buttonId = "PUZZLEROOMS-BUTTON-A";

    [Fact]
    public void Standing_on_the_plate_unlocks_the_gate_raises_the_reward_and_stays_pressed_after_leaving()
    {
        using var rooms = new PuzzleRooms();
        GroundButton button = rooms.component<GroundButton>("ButtonA");
        LockeableObject gate = rooms.component<LockeableObject>("ButtonGate");
        SceneObject bars = rooms.obj("Bars");
        SceneObject reward = rooms.obj("Reward");
        Assert.False(button.isDone);
        Assert.False(gate.isDone);
        Assert.True(bars.ActiveSelf);
        // While locked, the reward sits more than 10 units under its parent; by the end of the
        // show its local height must be back at about 0.
        Assert.True(reward.Transform.LocalPosition.Y < -10f, "the reward shows before the plate is pressed");

        rooms.standAt(button.transform.Position);
        Assert.True(rooms.host.RunUntil(() => button.isDone, 10), "the hero on the plate did not press it");
        Assert.Contains(buttonId, DataManager.data!.puzzlesDone);
        // The wait above ends as soon as the plate is done, so this step gives the gate a frame to
        // pick up the change.
        rooms.host.Step(1);
        // The colliders swap in the frame the puzzle changes; the look follows after the delay.
        Assert.True(gate.isDone);
        Assert.False(bars.ActiveSelf);
        Assert.True(gate.isShowing);
        Assert.True(rooms.host.RunUntil(() => !gate.isShowing, 300), "the unlock show never ended");
        Assert.True(reward.Transform.LocalPosition.Y > -0.01f);

        rooms.standAt(new Vector3(2f, 0f, -3f));
        // Thirty steps off the plate leave time for a release to show, so both values staying true
        // proves the latch.
        rooms.host.Step(30);
        Assert.True(button.isDone);
        Assert.True(gate.isDone);
    }

    [Fact]
    public void Standing_beside_the_plate_presses_nothing_and_the_gate_stays_locked_and_dark()
    {
        using var rooms = new PuzzleRooms();
        GroundButton button = rooms.component<GroundButton>("ButtonA");
        LockeableObject gate = rooms.component<LockeableObject>("ButtonGate");
        rooms.standAt(button.transform.Position + new Vector3(1.6f, 0f, 0f));
        rooms.host.Step(30);
        Assert.False(button.isDone);
        Assert.False(gate.isDone);
        Assert.True(rooms.obj("Bars").ActiveSelf);
        Assert.All(gate.rendererList, m => Assert.Equal(m.materialList[1], m.GetComponent<MeshRenderer>()!.SharedMaterial));
        Assert.False(rooms.obj("Glow").ActiveSelf);
    }

    /// <summary>
    /// The probe is a 0.1 cube and must cover a sample itself: at offset (0.42, 0) it spans x 0.37
    /// to 0.47 and z -0.05 to 0.05, missing both the centre and the corners. In the last row 0.59
    /// is about 0.42 times the square root of 2, where a corner would lie if the square turned with
    /// the plate.
    /// </summary>
    public static TheoryData<float, float, float, float, bool> Footprints => new()
    {
        // plate turned (degrees), a small body's offset from the plate (x, z) and its bottom's height, pressed:
        // the plate feels its centre and four corners 0.42 out in world axes, from 0.5 below to 1.0 above
        { 0f, 0f, 0f, 0.5f, true },
        { 0f, 0.42f, 0.42f, 0.5f, true },
        { 0f, -0.42f, 0.42f, 0.5f, true },
        { 0f, 0.42f, -0.42f, 0.5f, true },
        { 0f, -0.42f, -0.42f, 0.5f, true },
        { 0f, 0.42f, 0f, 0.5f, false },
        { 0f, 0f, -0.42f, 0.5f, false },
        { 0f, 0.6f, 0.6f, 0.5f, false },
        { 0f, 0f, 0f, 0.95f, true },
        { 0f, 0f, 0f, 1.05f, false },
        { 0f, 0f, 0f, -0.45f, true },
        { 45f, 0.42f, 0.42f, 0.5f, true },
        { 45f, 0f, 0.59f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void The_plate_feels_a_world_aligned_square_at_its_centre_and_corners(float turn, float x, float z, float bottom, bool pressed)
    {
        using var rooms = new PuzzleRooms();
        GroundButton button = rooms.component<GroundButton>("ButtonA");
        // The hero is moved away so that only the probe can press the plate.
        rooms.standAt(new Vector3(2f, 0f, -5f));
        button.transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        SceneObject body = rooms.world.CreateObject("probe", null, button.SceneObject.Scene);
        body.Layer = PhysicsLayers.NameToLayer("Player");
        // Half the cube's height is added to turn a bottom into a centre: 0.95 gives a cube from
        // 0.95 to 1.05 that still crosses the upper limit of 1.0, while 1.05 starts above it.
        body.Transform.Position = button.transform.Position + new Vector3(x, bottom + 0.05f, z);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        rooms.host.Step(5);
        Assert.Equal(pressed, button.isDone);
    }

    [Fact]
    public void A_respawn_during_the_unlock_show_keeps_the_plate_pressed_and_a_reload_restores_it_unlocked()
    {
        // A using variable cannot be reassigned, and rooms is replaced by the result of reload, so
        // the finally block disposes whichever one is held last.
        var rooms = new PuzzleRooms();
        try
        {
            GroundButton button = rooms.component<GroundButton>("ButtonA");
            rooms.standAt(button.transform.Position);
            Assert.True(rooms.host.RunUntil(() => button.isDone, 10));
            rooms.host.Step(20);
            Assert.True(rooms.component<LockeableObject>("ButtonGate").isShowing);
            rooms.respawn();
            Assert.True(button.isDone, "a respawn cleared a pressed plate whose id is saved");
            Assert.True(rooms.component<LockeableObject>("ButtonGate").isDone);

            rooms = rooms.reload();
            GroundButton again = rooms.component<GroundButton>("ButtonA");
            Assert.Contains(buttonId, DataManager.data!.puzzlesDone);
            Assert.True(again.isDone);
            rooms.host.Step(2);
            LockeableObject gate = rooms.component<LockeableObject>("ButtonGate");
            Assert.True(gate.isDone);
            Assert.False(rooms.obj("Bars").ActiveSelf);
            Assert.True(rooms.component<PuzzleRevealer>("ButtonRevealer").state);
        }
        finally
        {
            rooms.Dispose();
        }
    }
}
