/*
 * Tests BehaviorManager, which calls registered components in the fixed, normal and late update
 * passes and on reset. A component may sit in the shared list, which serves all passes, and in a
 * list for a single pass as well. Probe components write their name and the hook into one common
 * list, so the tests compare both which calls were made and in what order. The tests also pin down
 * what happens when components register, unregister, switch off or throw during a pass, and what
 * survives a clear.
 */
using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Tests.Core;

public sealed class BehaviorManagerTests : IDisposable
{
    // A frame of 0.02 s is exactly one physics step, so every pass runs once per frame.
    private readonly World _world = new(new SteppedClock(0.02)) { RethrowCallbackErrors = true };
    /// <summary>
    /// Shared by all probes of a test, so calls of different components appear in one sequence.
    /// </summary>
    private readonly List<string> _calls = [];
    private readonly BehaviorManager _manager;

    public BehaviorManagerTests()
    {
        World.Current = _world;
        _manager = _world.CreateObject("BehaviorManager").AddComponent<BehaviorManager>();
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be at
    /// least as accessible as the method.
    /// </summary>
    public enum PassKind
    {
        Update,
        Fixed,
        Late,
    }

    public void Dispose()
    {
        // The scenes are unloaded while the world is still the current one; only then is the
        // static reference dropped, so the next test doesn't start with this world.
        GameStatics.unloadScenes(_world);
        World.Current = null;
    }

    [Fact]
    public void Shared_list_and_a_pass_list_each_call_the_component()
    {
        Probe p = probe("p");
        _manager.register(p);
        _manager.registerUpdate(p);

        _world.RunFrame();

        // The two lists don't know of each other: the update call appears twice, once from the
        // shared list and once from the update list. The order within a frame is fixed, update,
        // late.
        Assert.Equal(["p.fixed", "p.update", "p.update", "p.late"], _calls);
    }

    [Fact]
    public void Registering_twice_in_one_list_is_ignored_and_unregistering_a_stranger_too()
    {
        Probe p = probe("p");
        Probe stranger = probe("stranger");
        _manager.register(p);
        _manager.register(p);
        _manager.registerLateUpdate(p);
        _manager.registerLateUpdate(p);
        // This component was never registered, and removing it must neither throw nor disturb the
        // entries of others.
        _manager.unregister(stranger);
        _manager.unregisterReset(stranger);

        _world.RunFrame();

        // The two late calls are one from the shared list and one from the late list; if
        // duplicates were accepted there would be four.
        Assert.Equal(["p.fixed", "p.update", "p.late", "p.late"], _calls);
    }

    [Theory]
    [InlineData(PassKind.Update)]
    [InlineData(PassKind.Fixed)]
    [InlineData(PassKind.Late)]
    public void A_component_registered_during_a_pass_is_called_in_that_same_pass(PassKind pass)
    {
        Probe late = probe("late");
        Probe first = probe("first");
        // The second component is registered from inside the first one's callback, while the
        // manager is walking the list. It is called in this frame only if the walk notices entries
        // appended behind its current position.
        first.onPass = kind =>
        {
            if (kind == pass)
            {
                registerFor(late, pass);
            }
        };
        registerFor(first, pass);

        _world.RunFrame();

        string suffix = pass switch { PassKind.Update => "update", PassKind.Fixed => "fixed", _ => "late" };
        Assert.Equal([$"first.{suffix}", $"late.{suffix}"], _calls);
    }

    [Fact]
    public void Removing_the_current_element_during_a_walk_makes_its_successor_wait_a_pass()
    {
        Probe a = probe("a");
        Probe b = probe("b");
        Probe c = probe("c");
        // Traced by index: a sits at 0 and removes itself, b slides from 1 to 0, and the walk goes
        // on to 1, which is now c. So b misses this frame and is called again in the next, when
        // the list is b, c.
        a.onPass = kind =>
        {
            if (kind == PassKind.Update)
            {
                _manager.unregisterUpdate(a);
            }
        };
        _manager.registerUpdate(a);
        _manager.registerUpdate(b);
        _manager.registerUpdate(c);

        _world.RunFrame();
        Assert.Equal(["a.update", "c.update"], _calls);

        _calls.Clear();
        _world.RunFrame();
        Assert.Equal(["b.update", "c.update"], _calls);
    }

    [Fact]
    public void An_inactive_object_is_skipped_by_every_pass_but_still_reset()
    {
        Probe asleep = probe("asleep");
        Probe awake = probe("awake");
        foreach (Probe p in new[] { asleep, awake })
        {
            _manager.register(p);
            _manager.registerReset(p);
        }
        // Switching the object off leaves its registrations in place; the passes skip it at call
        // time.
        asleep.gameObject.SetActive(false);

        _world.RunFrame();
        _manager.reset();

        // Only the passes look at the active state. The reset reaches both components, in the
        // order of registration.
        Assert.Equal(["awake.fixed", "awake.update", "awake.late", "asleep.reset", "awake.reset"], _calls);
    }

    [Fact]
    public void An_object_switched_off_earlier_in_the_same_pass_is_not_called()
    {
        Probe first = probe("first");
        Probe second = probe("second");
        // The second object is still active when the pass begins, so its state has to be checked
        // right before its own call and not once for the whole pass.
        first.onPass = kind =>
        {
            if (kind == PassKind.Update)
            {
                second.gameObject.SetActive(false);
            }
        };
        _manager.registerUpdate(first);
        _manager.registerUpdate(second);

        _world.RunFrame();

        Assert.Equal(["first.update"], _calls);
    }

    [Fact]
    public void After_clear_no_pass_and_no_reset_calls_what_goes_with_the_scene()
    {
        // The component lives in a scene other than the manager's, and that decides that the clear
        // drops it.
        Probe p = probe("p", _world.CreateScene("Level"));
        _manager.register(p);
        _manager.registerUpdate(p);
        _manager.registerFixedUpdate(p);
        _manager.registerLateUpdate(p);
        _manager.registerReset(p);

        _manager.clear();
        _world.RunFrame();
        _manager.reset();

        Assert.Empty(_calls);
    }

    [Fact]
    public void What_lives_in_the_managers_own_scene_keeps_every_hook_through_a_clear_and_the_rest_loses_them()
    {
        // The first two are created without a scene, just as the manager is, so they share its
        // scene; the third belongs to a level.
        Probe stays = probe("stays");
        Probe asleep = probe("asleep");
        Probe level = probe("level", _world.CreateScene("Level"));
        foreach (Probe p in new[] { stays, asleep, level })
        {
            _manager.register(p);
            _manager.registerUpdate(p);
            _manager.registerFixedUpdate(p);
            _manager.registerLateUpdate(p);
            _manager.registerReset(p);
        }
        asleep.SceneObject.SetActive(false);

        _manager.clear();
        // Switched on again so that its silence below proves the clear removed it, and not merely
        // that inactive objects are skipped. Being in the manager's scene isn't enough: a
        // component that is inactive during the clear loses its hooks.
        asleep.SceneObject.SetActive(true);
        _world.RunFrame();
        _manager.reset();

        // Each pass is seen twice because the component is in both the shared list and the pass
        // list, while there is just one reset list.
        Assert.Equal(["stays.fixed", "stays.fixed", "stays.update", "stays.update", "stays.late", "stays.late", "stays.reset"], _calls);
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_the_rest_of_the_pass_still_runs()
    {
        // The fixture normally lets callback errors escape from RunFrame; here they must be
        // swallowed and logged for the pass to go on.
        _world.RethrowCallbackErrors = false;
        var log = new RecordingLogSink();
        Log.AddSink(log);
        try
        {
            Probe broken = probe("broken");
            // The probe records its name before it runs this callback, which is why
            // "broken.update" is still among the calls.
            broken.onPass = kind => throw new InvalidOperationException("boom");
            Probe fine = probe("fine");
            _manager.registerUpdate(broken);
            _manager.registerUpdate(fine);

            _world.RunFrame();

            Assert.Equal(["broken.update", "fine.update"], _calls);
            Assert.Equal(1, log.Count(e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal)));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// Hooks left to the defaults of IUpdatable don't count, and those inherited from a base class
    /// do, as the LateOnlyChild row shows. A type reported with too few passes would silently miss
    /// calls when it is in the shared list.
    /// </summary>
    [Theory]
    [InlineData(typeof(NoPass), "None")]
    [InlineData(typeof(LateOnly), "LateUpdate")]
    [InlineData(typeof(LateOnlyChild), "LateUpdate")]
    // A class's own virtual hook counts, empty or not: its subclasses may fill it.
    [InlineData(typeof(HookBase), "Update, FixedUpdate")]
    [InlineData(typeof(HookChild), "Update, FixedUpdate")]
    [InlineData(typeof(Probe), "Update, FixedUpdate, LateUpdate")]
    [InlineData(typeof(Game.Hub.ObjectVisibility), "LateUpdate")]
    public void The_shared_list_knows_which_passes_a_type_implements_and_leaves_the_defaults_out(Type type, string expected)
        => Assert.Equal(expected, BehaviorManager.implementedPasses(type).ToString());

    [Fact]
    public void A_shared_element_implementing_one_pass_is_called_in_that_pass_only()
    {
        LateOnlyChild late = _world.CreateObject("late").AddComponent<LateOnlyChild>();
        late.calls = _calls;
        _manager.register(late);

        _world.RunFrame();
        // The second frame runs after the removal and must add nothing, so one entry in total
        // covers both claims.
        _manager.unregister(late);
        _world.RunFrame();

        Assert.Equal(["late.late"], _calls);
    }

    private void registerFor(Probe p, PassKind pass)
    {
        switch (pass)
        {
            case PassKind.Update:
                _manager.registerUpdate(p);
                break;
            case PassKind.Fixed:
                _manager.registerFixedUpdate(p);
                break;
            default:
                _manager.registerLateUpdate(p);
                break;
        }
    }

    /// <summary>
    /// Without a scene argument the object goes where the manager was created, which matters to the
    /// tests of clear.
    /// </summary>
    private Probe probe(string name, Engine.Scenes.Scene? scene = null)
    {
        Probe p = _world.CreateObject(name, null, scene).AddComponent<Probe>();
        // Replaces the probe's own list with the common one; without this its calls would go
        // unseen by the assertions.
        p.calls = _calls;
        return p;
    }

    private sealed class NoPass : BaseBehavior, IUpdatable
    {
    }

    private class LateOnly : BaseBehavior, IUpdatable
    {
        public List<string> calls = [];

        public void managedLateUpdate() => calls.Add(Name + ".late");
    }

    private sealed class LateOnlyChild : LateOnly
    {
    }

    private class HookBase : BaseBehavior, IUpdatable
    {
        protected int ticks;

        public void managedUpdate() => ticks++;

        /// <summary>
        /// Empty but virtual, so it counts as implemented: a subclass such as HookChild can
        /// override it, and the pass has to reach it.
        /// </summary>
        public virtual void managedFixedUpdate()
        {
        }
    }

    private sealed class HookChild : HookBase
    {
        public override void managedFixedUpdate() => ticks += 2;
    }

    private sealed class Probe : BaseBehavior, IUpdatable, IReset
    {
        public List<string> calls = [];
        public Action<PassKind>? onPass;

        public void managedUpdate() => called(PassKind.Update, "update");

        public void managedFixedUpdate() => called(PassKind.Fixed, "fixed");

        public void managedLateUpdate() => called(PassKind.Late, "late");

        public void reset() => calls.Add(Name + ".reset");

        /// <summary>
        /// The name is recorded before the callback runs, so a callback that throws or changes the
        /// registrations can't hide the call that triggered it.
        /// </summary>
        private void called(PassKind kind, string label)
        {
            calls.Add(Name + "." + label);
            onPass?.Invoke(kind);
        }
    }
}
