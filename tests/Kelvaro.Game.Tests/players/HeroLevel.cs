using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.Players;

/// <summary>
/// The grey-box start as it ships: the main scene and A1_L1 from content/ on the headless host, scripted input, a
/// fresh data folder (so the level creates the new-game save), and the hero spawned. Steps read as the game's verbs.
/// </summary>
internal sealed class HeroLevel : IDisposable
{
    public HeroLevel(Action<HeadlessHost>? beforeBoot = null)
        : this("A1_L1", beforeBoot)
    {
    }

    /// <summary>Boots into a scene file, or with none the game's own way (splash, then the title menu) without waiting for a hero.</summary>
    public HeroLevel(string? scene, Action<HeadlessHost>? beforeBoot = null, bool waitForHero = true)
    {
        Kelvaro.Game.UI.Frontend.MainMenu.runOnce = true;
        Kelvaro.Game.UI.Popups.GameOverWindow.timesShown = 0;
        Config.instance = new Config();
        DataManager.resetStatics();
        BaseBehavior.clearInterfaceLock();
        Player.lockGameplay = false;
        Player.invulnerable = false;
        host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        host.World.Module<InputSystem>().SetDevice(input);
        Log.AddSink(log);
        beforeBoot?.Invoke(host);
        string? error = GameBoot.start(host.World, scene);
        Assert.Null(error);
        if (scene is null || !waitForHero)
        {
            return;
        }
        Assert.True(host.RunUntil(() => spawner?.player is not null && !(MainManager.Instance?.isLoadingAndFading ?? true), 900), "the hero never spawned");
        host.Step(2);
    }

    public HeadlessHost host { get; }

    public World world => host.World;

    public ScriptedInputDevice input { get; } = new();

    public RecordingLogSink log { get; } = new();

    public PlayerSpawner? spawner => PlayerSpawner.Instance;

    public Player hero => spawner!.player!;

    public Sword sword => hero.sword!;

    public Checkpoint checkpoint(string id) => world.FindObjectsOfType<Checkpoint>(includeInactive: true).Single(c => c.id == id);

    public T find<T>(string name)
        where T : Engine.Scenes.Component
        => world.FindObject(name)!.GetComponent<T>()!;

    public void hold(Engine.Input.Key key) => input.Hold(key);

    public void releaseAll() => input.ReleaseAll();

    /// <summary>Holds a key for <paramref name="frames"/> frames, then lets it go.</summary>
    public void press(Engine.Input.Key key, int frames)
    {
        input.Hold(key);
        host.Step(frames);
        input.Release(key);
    }

    /// <summary>Places the hero (and its blade) somewhere and lets the physics settle one frame.</summary>
    public void teleport(System.Numerics.Vector3 position, float yawDegrees = 0f)
    {
        var rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        hero.movement!.body!.Position = position;
        hero.movement.body.Velocity = System.Numerics.Vector3.Zero;
        hero.movement.reset();
        hero.resetValidPosition();
        sword.body!.Rotation = rotation;
        sword.body.AngularVelocity = System.Numerics.Vector3.Zero;
        sword.followHero();
        host.Step(1);
    }

    public GameplayUI ui => GameplayUI.Instance!;

    public void Dispose()
    {
        Log.RemoveSink(log);
        foreach (Scene scene in world.Scenes.ToArray())
        {
            world.UnloadSceneNow(scene);
        }
        host.Dispose();
        DataManager.resetStatics();
        BaseBehavior.clearInterfaceLock();
        Player.lockGameplay = false;
        Player.invulnerable = false;
    }
}
