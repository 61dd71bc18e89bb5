using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>
/// The village as it ships: the main scene and the HUB scene from content/ on the headless host, with a save the
/// test prepares (the hub's first-visit tutorials already seen unless asked otherwise), run until the return
/// sequence has let the avatar walk. Steps read as the player's: walk, stand at a stall, press, answer.
/// </summary>
internal sealed class HubWorldVillage : HostedGame
{
    public HubWorldVillage(Action<SaveState>? prepare = null, bool seenTutorials = true, Action<HeadlessHost>? beforeBoot = null, bool waitForReturn = true, DateTimeOffset? now = null, bool seasonalEvents = false, Action<HeadlessHost>? afterBoot = null)
    {
        beforeBoot?.Invoke(host);
        var save = new SaveState();
        if (seenTutorials)
        {
            save.tutorialPlayed.AddRange([StringHelper.tutorialMap, StringHelper.tutorialNewContent]);
        }
        prepare?.Invoke(save);
        Assert.Null(GameBoot.start(host.World, "HUB"));
        afterBoot?.Invoke(host);
        // The seasonal events run by the calendar: the village's clock is the test's, an autumn day unless it says otherwise.
        DataManager.Instance!.wallClock = new FixedWallClock(now ?? autumn);
        MainManager.Instance!.isMiniGameEventsEnabled = seasonalEvents;
        DataManager.data = save;
        Assert.True(host.RunUntil(() => HubController.instance is not null && MainManager.Instance is { isLoadingAndFading: false }, 900), "the village never loaded");
        if (waitForReturn)
        {
            Assert.True(host.RunUntil(() => controller.isReturnSequenceDone, 900), "the return sequence never ended: " + string.Join(", ", controller.stepsRun));
            host.Step(2);
        }
    }

    /// <summary>A day on which no seasonal event runs.</summary>
    public static readonly DateTimeOffset autumn = new(2026, 10, 1, 12, 0, 0, TimeSpan.Zero);

    public SaveState save => DataManager.data!;

    public HubController controller => HubController.instance!;

    public PlayerHUB avatar => PlayerHUB.instance!;

    public HubUI ui => HubUI.Instance!;

    public T character<T>(string id)
        where T : HubCharacter
        => world.FindObjectsOfType<T>(includeInactive: true).Single(c => c.SceneObject.Name.Equals(id, StringComparison.OrdinalIgnoreCase));

    /// <summary>Holds a key for <paramref name="frames"/> frames, then lets it go.</summary>
    public void press(Key key, int frames = 1)
    {
        input.Hold(key);
        host.Step(frames);
        input.Release(key);
        host.Step(1);
    }

    /// <summary>Puts the avatar on the street at <paramref name="x"/>, still, and lets the triggers see it.</summary>
    public void standAt(float x)
    {
        avatar.rigidbody!.Position = new System.Numerics.Vector3(x, 0f, 0f);
        avatar.rigidbody.Velocity = System.Numerics.Vector3.Zero;
        host.Step(3);
    }

    /// <summary>Walks to a character's stall and waits for its bubbles.</summary>
    public void walkUpTo(HubCharacter c)
    {
        standAt(c.transform.Position.X);
        Assert.True(host.RunUntil(() => c.isMenuOpen && !c.isAnimating, 240), $"the bubbles of {c.SceneObject.Name} never opened");
    }
}
