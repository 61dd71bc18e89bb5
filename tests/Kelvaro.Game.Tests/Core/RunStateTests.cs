using System.Reflection;
using Kelvaro.Engine;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Frontend;
using Kelvaro.Game.UI.Popups;

namespace Kelvaro.Game.Tests.Core;

/// <summary>
/// The run's state lives in the world (<see cref="RunState"/>): a static field that could carry one world's state into
/// the next fails here unless it is on the list below with its reason.
/// </summary>
public sealed class RunStateTests : IDisposable
{
    /// <summary>
    /// The game's static fields that may change, each with the reason it is not the run's state. A field is on this
    /// list only when a second world in the process must see it as the first left it, or cannot tell.
    /// </summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        // Caches: the same answer in every world.
        ["Core.BehaviorManager.implementedByType"] = "cache: the passes a type implements never change",
        ["Core.StringHelper.*"] = "cache: the animator parameter hashes of fixed names, and how many were made",
        ["UI.Windows.UIKit.*"] = "cache: sprites drawn by code once, the same for every world",
        ["Core.Quality.ResolutionHelper._list"] = "cache: the display's modes, the same for the whole process",
        ["Localization.LocalizationManager._reported"] = "log once: a missing text key is reported once per process",

        // Tables that are never written.
        ["Core.Checks.AnimatorGraphCheck.Known"] = "constant table: the parameter names the checker knows",
        ["Core.Visuals.BlockLetters.Font"] = "constant table: the letters' dot patterns",
        ["Save.SaveText.KnownKeys"] = "constant table: the keys a save document may hold",
        ["Save.SaveText.StrictUtf8"] = "a stateless encoding",
        ["Players.Ostrel.DefaultMaterial"] = "a shared look made once; nothing writes it",
        ["Puzzles.Props.CuttableTopDisabler.defaultPhysics"] = "the asset's defaults, read when a prop names none; nothing writes it",

        // Keyed by the object or the world they belong to, so they die with it.
        ["Core.Choices.BetterRandom._lastByCaller"] = "keyed weakly by the calling object: it dies with that world's objects",
        ["Dialogue.Oneliners.OneLinerBalloon._freeByWorld"] = "keyed weakly by the world",
        ["Dialogue.Text.TextEffects._tweens"] = "keyed weakly by the text object",
        ["Core.Singleton`1.instance"] = "answers only in its own world (Singleton.Instance checks World.Current)",

        // Wiring set once by the program, the same in every world.
        ["Core.Config.instance"] = "the settings over the running world's preference store, read afresh when the store changes; a test may put its own in and back",
        ["Core.Config.systemLanguageToLanguage"] = "wiring: the localization code installs its language map",
        ["Players.DamageGroup.prisonComponentType"] = "wiring: the prison's type, named by a higher folder",
        ["Core.Quality.ResolutionHelper.supportedResolutions"] = "wiring: the window host's display modes",

        // Start options: set before the world exists and consumed by the run they start.
        ["Save.Quests.QuestManager.startQuestId"] = "start option (--quest), cleared when the run takes it",
        ["Players.PlayerSpawner.startCheckpointId"] = "start option (--checkpoint), cleared when the run takes it",
        ["Save.TutorialManager.startTutorial"] = "start option (--tutorial), cleared when the run takes it",
        ["Dialogue.Conversation.DialogManager.startConversationKey"] = "start option (--conversation)",
        ["Dialogue.Conversation.DialogManager.startOneLinerPath"] = "start option (--one-liner)",
        ["Core.Boot.MainManager.startWithCheats"] = "start option (--cheats)",

        // Test seams, set and put back by the tests that use them.
        ["Core.Choices.BetterRandom.source"] = "test seam: a scripted random, put back by its test",
        ["Core.Extensions.ListExtensions._rng"] = "test seam: a fixed shuffle generator, put back by its test",

        // What code without a world uses; a world never sees it.
        ["Core.Choices.SpawnableBase._fallback"] = "the random of code run with no world",
        ["Core.Extensions.ListExtensions._fallback"] = "the random of code run with no world",

        // Per thread, scratch for one call.
        ["Enemies.EnemyBase._heroMesh"] = "thread-static scratch of one line-of-sight query",
    };

    private readonly List<World> _worlds = [];

    public void Dispose()
    {
        foreach (World w in _worlds)
        {
            GameStatics.unloadScenes(w);
        }
        World.Current = null;
    }

    [Fact]
    public void No_static_field_of_the_game_can_carry_a_run_into_the_next_world()
    {
        var offenders = new List<string>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (Type type in typeof(RunState).Assembly.GetTypes())
        {
            if (type == typeof(RunState) || isCompilerMade(type))
            {
                continue;
            }
            foreach (FieldInfo field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || !canChange(field))
                {
                    continue;
                }
                string name = $"{displayName(type)}.{memberName(field)}";
                string? allowedAs = Allowed.ContainsKey(name) ? name : Allowed.Keys.FirstOrDefault(k => k.EndsWith(".*", StringComparison.Ordinal) && name.StartsWith(k[..^1], StringComparison.Ordinal));
                if (allowedAs is null)
                {
                    offenders.Add(name + " : " + field.FieldType.Name);
                }
                else
                {
                    used.Add(allowedAs);
                }
            }
        }

        Assert.True(offenders.Count == 0, "These static fields would outlive their world; keep them in a RunState part (RunState.part<T>()), or list them in RunStateTests with the reason they are not the run's: " + string.Join(", ", offenders.Order(StringComparer.Ordinal)));
        // A stale entry would let a later field of that name through unexamined.
        Assert.Empty(Allowed.Keys.Where(k => !used.Contains(k)).Order(StringComparer.Ordinal));
    }

    /// <summary>Each row: what a run leaves behind it, set through the game's own static names, and its fresh value.</summary>
    public static TheoryData<string> RunValues => [.. runValues.Keys];

    private static readonly Dictionary<string, (Action set, Func<object?> read, object? fresh)> runValues = new(StringComparer.Ordinal)
    {
        ["the hero's gameplay lock"] = (() => Player.lockGameplay = true, () => Player.lockGameplay, false),
        ["the hero's shield"] = (() => Player.invulnerable = true, () => Player.invulnerable, false),
        ["an interface hold"] = (() => BaseBehavior.holdInterface("window"), () => BaseBehavior.lockInterface, false),
        ["the plain interface lock"] = (() => BaseBehavior.lockInterface = true, () => BaseBehavior.interfaceHolderCount, 0),
        ["the game-over count"] = (() => GameOverWindow.timesShown = 3, () => GameOverWindow.timesShown, 0),
        ["the title's first-run look"] = (() => MainMenu.runOnce = false, () => MainMenu.runOnce, true),
        ["a one-liner marked playing"] = (() => DialogManager.isOneLinerPlaying = true, () => DialogManager.isOneLinerPlaying, false),
        ["the death counter"] = (() => AnalyticsManager.deathCounts = 4, () => AnalyticsManager.deathCounts, 0),
        ["a charm use"] = (() => AnalyticsManager.activeCharmUsed[2]++, () => AnalyticsManager.activeCharmUsed[2], 0),
        ["a challenge time"] = (() => AnalyticsManager.challengePlayTimes.Add(30), () => AnalyticsManager.challengePlayTimes.Count, 0),
        ["the save in hand"] = (() => DataManager.data = new SaveState(), () => DataManager.data, null),
        ["the save slot"] = (() => DataManager.currentSlot = SaveSlot.Slot03, () => DataManager.currentSlot, SaveSlot.Slot01),
        ["the hub's first-run mark"] = (() => DataManager.hubFirstRun = false, () => DataManager.hubFirstRun, true),
        ["a forced charm"] = (() => QuestManager.forcedActiveCharm = CharmActiveType.Fast, () => QuestManager.forcedActiveCharm, CharmActiveType.None),
        ["a sign-in waiting"] = (() => GameCenterManager.isBusy = true, () => GameCenterManager.isBusy, false),
        ["the village's walking lock"] = (() => PlayerHUB.lockMovement = true, () => PlayerHUB.lockMovement, false),
        ["the debug shield"] = (() => Config.instance.debugInvul = true, () => Config.instance.debugInvul, false),
    };

    [Theory]
    [MemberData(nameof(RunValues))]
    public void What_one_world_sets_is_gone_in_the_next_and_still_there_in_its_own(string what)
    {
        (Action set, Func<object?> read, object? fresh) = runValues[what];
        World first = world();
        set();
        object? setInFirst = read();
        Assert.NotEqual(fresh, setInFirst);

        world();
        Assert.Equal(fresh, read());

        World.Current = first;
        Assert.Equal(setInFirst, read());
    }

    [Fact]
    public void Renewing_a_part_starts_its_fields_afresh_and_leaves_the_others()
    {
        world();
        AnalyticsManager.deathCounts = 2;
        AnalyticsManager.questPlayTimes.Add(12);
        Player.lockGameplay = true;

        AnalyticsManager.resetAnalyticsMetrics();

        Assert.Equal(0, AnalyticsManager.deathCounts);
        Assert.Empty(AnalyticsManager.questPlayTimes);
        Assert.True(Player.lockGameplay);
    }

    [Fact]
    public void Each_world_numbers_its_requests_in_a_range_no_earlier_world_used()
    {
        world();
        long first = RunState.current.numbersFrom;
        world();
        long second = RunState.current.numbersFrom;

        Assert.True(second - first >= 1L << 32, $"{first} then {second}");
    }

    private World world()
    {
        var w = new World(new SteppedClock(1.0 / 60.0));
        _worlds.Add(w);
        World.Current = w;
        return w;
    }

    private static bool isCompilerMade(Type type)
        => type.Name.Contains('<', StringComparison.Ordinal) || type.Namespace?.StartsWith("System.", StringComparison.Ordinal) == true
            || (type.DeclaringType is { } outer && isCompilerMade(outer));

    /// <summary>A field whose value, or whose object's contents, can change after the type is set up.</summary>
    private static bool canChange(FieldInfo field)
    {
        if (!field.IsInitOnly || field.IsDefined(typeof(ThreadStaticAttribute)))
        {
            return true;
        }
        Type t = field.FieldType;
        if (typeof(Random).IsAssignableFrom(t))
        {
            // Its fields are read-only, but the generator behind them moves with every draw.
            return true;
        }
        if (t.IsValueType || t.IsInterface || t.IsArray || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t))
        {
            // A read-only value, a read-only view, a table (arrays are the code's tables), text or a function.
            return false;
        }
        for (Type? c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            if (c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Any(f => !f.IsInitOnly))
            {
                return true;
            }
        }
        return false;
    }

    private static string displayName(Type type)
    {
        string full = type.FullName ?? type.Name;
        full = full.Replace('+', '.');
        const string prefix = "Kelvaro.Game.";
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full[prefix.Length..] : full;
    }

    private static string memberName(FieldInfo field)
    {
        // An auto-property's field is named <name>k__BackingField: report the property.
        string n = field.Name;
        return n.StartsWith('<') && n.Contains(">k__BackingField", StringComparison.Ordinal) ? n[1..n.IndexOf('>', StringComparison.Ordinal)] : n;
    }
}
