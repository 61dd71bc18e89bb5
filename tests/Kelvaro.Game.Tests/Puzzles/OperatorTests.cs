/*
 * Builds logic-gate puzzles from small scene objects in a fresh GameWorld and checks the answer
 * each gives. For the table, one helper turns each character into an input object, another wires
 * those objects into a gate, and isDone is read at once with no frame stepped. The two facts wire
 * their objects by hand, because they change an input or switch a holder off and on after the
 * first read.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>Each operator over inputs given as a string: '1' a done flag, '0' one not done, '-' an object without a puzzle.</summary>
public sealed class OperatorTests
{
    private static SceneObject input(GameWorld w, char c)
    {
        SceneObject o = w.world.CreateObject("in", null, w.mainScene);
        if (c != '-')
        {
            o.AddComponent<DummyPuzzle>().set(c == '1');
        }
        return o;
    }

    private static IPuzzle build(GameWorld w, string op, string inputs)
    {
        SceneObject?[] list = [.. inputs.Select(c => input(w, c))];
        SceneObject holder = w.world.CreateObject(op, null, w.mainScene);
        // The holder is switched off before its component is added, so the inputs are in place by
        // the time SetActive(true) runs whatever the gate does on activation.
        holder.SetActive(false);
        IPuzzle made;
        switch (op)
        {
            case "And":
                made = holder.AddComponent<AndOperatorPuzzle>();
                ((AndOperatorPuzzle)made).puzzleObjectList = list;
                break;
            case "Or":
                made = holder.AddComponent<OrOperatorPuzzle>();
                ((OrOperatorPuzzle)made).puzzleObjectList = list;
                break;
            case "Add":
                made = holder.AddComponent<AddOperatorPuzzle>();
                ((AddOperatorPuzzle)made).puzzleObjectList = list;
                break;
            // Every name other than the three above lands here, so a misspelt operator in the
            // table would be tested as an inverter. Only the first input counts, and an empty
            // string leaves puzzleObject null.
            default:
                made = holder.AddComponent<InverterPuzzle>();
                ((InverterPuzzle)made).puzzleObject = list.Length > 0 ? list[0] : null;
                break;
        }
        holder.SetActive(true);
        return made;
    }

    /// <summary>
    /// Inputs without a puzzle are left out of the count: "1-1" is And over two done flags. With
    /// nothing left And is true, Or and Add are false. Add is true for an odd number of done
    /// inputs, so "11" fails and "111" passes. Not needs a real puzzle: "-" gives false, although
    /// "0" gives true.
    /// </summary>
    public static TheoryData<string, string, bool> Table => new()
    {
        { "And", "", true },
        { "And", "--", true },
        { "And", "1", true },
        { "And", "11", true },
        { "And", "10", false },
        { "And", "01", false },
        { "And", "1-1", true },
        { "And", "0-", false },
        { "Or", "", false },
        { "Or", "--", false },
        { "Or", "0", false },
        { "Or", "01", true },
        { "Or", "10", true },
        { "Or", "00", false },
        { "Or", "-1", true },
        { "Add", "", false },
        { "Add", "--", false },
        { "Add", "1", true },
        { "Add", "10", true },
        { "Add", "01", true },
        { "Add", "11", false },
        { "Add", "111", true },
        { "Add", "1-0", true },
        { "Not", "", false },
        { "Not", "-", false },
        { "Not", "0", true },
        { "Not", "1", false },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Operators_map_their_inputs_to_an_answer(string op, string inputs, bool done)
    {
        using var w = new GameWorld();
        Assert.Equal(done, build(w, op, inputs).isDone);
    }

    [Fact]
    public void Operators_follow_their_inputs_at_every_read_and_chain_in_the_same_frame()
    {
        using var w = new GameWorld();
        SceneObject a = input(w, '0');
        SceneObject b = input(w, '1');
        SceneObject andObject = w.world.CreateObject("and", null, w.mainScene);
        andObject.SetActive(false);
        AndOperatorPuzzle and = andObject.AddComponent<AndOperatorPuzzle>();
        and.puzzleObjectList = [a, b];
        andObject.SetActive(true);
        SceneObject notObject = w.world.CreateObject("not", null, w.mainScene);
        notObject.SetActive(false);
        InverterPuzzle not = notObject.AddComponent<InverterPuzzle>();
        not.puzzleObject = andObject;
        notObject.SetActive(true);

        // With a at 0 and b at 1 the And is false, so its inverter is true.
        Assert.True(not.isDone);
        // No frame is stepped between this change and the reads below, so an answer cached per
        // frame would fail here.
        a.GetComponent<DummyPuzzle>()!.set(true);
        Assert.True(and.isDone);
        Assert.False(not.isDone);
        // A flag made after the wiring is not done, yet the And stays true because its list holds
        // only a and b.
        SceneObject late = input(w, '0');
        Assert.True(and.isDone);
        Assert.Null(Array.Find(and.puzzleList!, p => ReferenceEquals(p, late.GetComponent<IPuzzle>())));
    }

    [Fact]
    public void A_level_flag_returns_to_its_start_state_each_time_it_is_switched_on()
    {
        using var w = new GameWorld();
        SceneObject o = w.world.CreateObject("flag", null, w.mainScene);
        o.SetActive(false);
        LevelDummyPuzzle flag = o.AddComponent<LevelDummyPuzzle>();
        o.SetActive(true);
        Assert.True(flag.isDone);
        // The flag starts as done, so clearing it first is what lets the second activation prove
        // that the start state came back.
        flag.set(false);
        o.SetActive(false);
        o.SetActive(true);
        Assert.True(flag.isDone);
    }
}
