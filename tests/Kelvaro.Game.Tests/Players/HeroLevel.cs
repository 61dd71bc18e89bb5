using Kelvaro.Engine.Hosting;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.Players;

/// <summary>
/// The grey-box start as it ships: the main scene and A1_L1 from content/ on the headless host, scripted input, a
/// fresh data folder, and the hero spawned. Steps read as the game's verbs. The first level starts from a new game
/// that has already seen its intro and the first lesson (<see cref="seedSeenIntro"/>), so tests begin in play; a
/// test that wants the very first start (intro, conversation, lesson) passes <c>freshSave: true</c>, and one that
/// seeds its own save keeps it.
/// </summary>
internal sealed class HeroLevel : HostedGame
{
    public HeroLevel(Action<HeadlessHost>? beforeBoot = null, bool freshSave = false)
        : this("A1_L1", beforeBoot, freshSave)
    {
    }

    /// <summary>Boots into a scene file, or with none the game's own way (splash, then the title menu) without waiting for a hero.</summary>
    public HeroLevel(string? scene, Action<HeadlessHost>? beforeBoot = null, bool freshSave = false, bool waitForHero = true)
    {
        Kelvaro.Game.UI.Frontend.MainMenu.runOnce = true;
        Kelvaro.Game.UI.Popups.GameOverWindow.timesShown = 0;
        beforeBoot?.Invoke(host);
        if (scene == "A1_L1" && !freshSave && host.Data.List().Count == 0)
        {
            seedSeenIntro(host);
        }
        string? error = GameBoot.start(host.World, scene);
        Assert.Null(error);
        if (scene is null || !waitForHero)
        {
            return;
        }
        Assert.True(host.RunUntil(() => spawner?.player is not null && !(MainManager.Instance?.isLoadingAndFading ?? true), 900), "the hero never spawned");
        host.Step(2);
        if (!freshSave)
        {
            // A returning player has read the level's name before: tests begin in play, not under its banner.
            dismissTitle();
        }
    }

    /// <summary>Takes the level's name banner away at once, when it shows.</summary>
    public void dismissTitle()
    {
        if (GameplayUI.Instance?.titleFeedbackWindow is { isOpen: true } title)
        {
            title.killRoutines();
            title.closeWindow();
        }
    }

    /// <summary>
    /// Writes slot 1 as a new game whose player has watched the first level's intro, read its conversation and
    /// finished the first lesson: the level then starts straight in play, as it does for a returning player.
    /// </summary>
    public static void seedSeenIntro(HeadlessHost host, Action<SaveState>? change = null)
    {
        SaveState save = seenIntro(new Engine.Content.ContentManager(host.World, Engine.Content.ContentManager.FindContentRoot()));
        change?.Invoke(save);
        host.Data.Write(slotOneFile, SaveText.writeUtf8(save));
    }

    /// <summary>A new game whose player has seen the first level's intro and finished the first lesson.</summary>
    public static SaveState seenIntro(Engine.Content.ContentManager content)
    {
        SaveState save = content.LoadAsset<SaveStateTemplate>("Data/Saves/NewGame").getState();
        save.setIntro();
        save.setTutorial(StringHelper.tutorialGameplay);
        return save;
    }

    /// <summary>The file name of slot 1, saved at a fixed time.</summary>
    public static string slotOneFile => SaveFiles.fileName(SaveSlot.Slot01, new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Local));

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
}
