using System.Collections;
using System.Text.RegularExpressions;
using Kelvaro.Engine;
using Kelvaro.Engine.Routines;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Tests.Core;

public sealed partial class SingletonTests : IDisposable
{
    private readonly World _world = new() { RethrowCallbackErrors = true };

    public SingletonTests() => World.Current = _world;

    public void Dispose()
    {
        GameStatics.unloadScenes(_world);
        World.Current = null;
    }

    [Fact]
    public void The_last_created_wins_and_destroying_the_replaced_one_keeps_its_successor()
    {
        Manager first = _world.CreateObject("first").AddComponent<Manager>();
        Manager second = _world.CreateObject("second").AddComponent<Manager>();
        Assert.Same(second, Manager.Instance);

        first.SceneObject.Destroy();
        _world.RunFrame();
        Assert.Same(second, Manager.Instance);

        second.SceneObject.Destroy();
        _world.RunFrame();
        Assert.Null(Manager.Instance);
    }

    [Fact]
    public void A_destroyed_singleton_routines_stop_with_it()
    {
        Manager doomed = _world.CreateObject("level manager").AddComponent<Manager>();
        int ticks = 0;
        doomed.startRoutine(count(() => ticks++), RoutineSegment.Update);
        doomed.startRoutine(count(() => ticks++), RoutineSegment.LateUpdate);
        _world.RunFrames(2);
        int before = ticks;

        doomed.SceneObject.Destroy();
        _world.RunFrame();
        int atDestroy = ticks;
        _world.RunFrames(5);

        Assert.True(before > 0);
        Assert.Equal(atDestroy, ticks);
        Assert.Equal(0, _world.Routines.CountByTag(doomed.guid));
    }

    [Fact]
    public void Each_component_gets_its_own_hyphenated_guid_when_created()
    {
        Plain a = _world.CreateObject("a").AddComponent<Plain>();
        Plain b = _world.CreateObject("b").AddComponent<Plain>();

        Assert.Matches(GuidShape(), a.guid);
        Assert.Matches(GuidShape(), b.guid);
        Assert.NotEqual(a.guid, b.guid);
    }

    [Fact]
    public void Activate_and_deactivate_call_back_only_when_the_state_changes()
    {
        Plain p = _world.CreateObject("p").AddComponent<Plain>();
        p.calls.Clear();

        p.activate();
        p.deactivate();
        p.deactivate();
        p.activate();

        Assert.Equal(["disable", "enable"], p.calls);
    }

    private static IEnumerator count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex GuidShape();

    private sealed class Manager : Singleton<Manager>
    {
    }

    private sealed class Plain : BaseBehavior
    {
        public readonly List<string> calls = [];

        protected override void OnEnable() => calls.Add("enable");

        protected override void OnDisable() => calls.Add("disable");
    }
}
