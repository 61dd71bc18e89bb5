/*
 * Checks which one-liner a level's OneLinerManager answers to a report from a switch, cannon,
 * enemy, statue or key. Tests give the manager lines made by line, whose id is also their text,
 * then send reports through Peak.said, which returns the text shown in the sword's balloon or "-"
 * for silence. A whole sequence of reports can so be compared with a list of ids. The Select calls
 * are lazy, so each report is made, and its line played out, before the next one starts.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Level.Quests;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Objectives;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level.Mountains;

/// <summary>The mountain levels' one-liner rules: who reports, which line answers, once a save or every time.</summary>
public sealed class MountainLinesTests
{
    /// <summary>
    /// With localization off the balloon shows the text as given, so using the id as text lets a
    /// test recognise the line by what is on screen.
    /// </summary>
    private static OneLinerSequenceData line(string id) => new()
    {
        id = id,
        isStoryDialog = true,
        sequence = [new PlayerDialogElement { useLocalization = false, text = [id], owner = BalloonOwners.Sword }],
    };

    /// <summary>The first mountain level, its own rules in place, and bare reporters made on switched-off objects.</summary>
    private sealed class Peak : IDisposable
    {
        public Peak() => level = new HeroLevel("A2_L1", h => HeroLevel.seedSeenIntro(h));

        public HeroLevel level { get; }

        /// <summary>
        /// The object is never switched on here, so the component serves as an identity to report
        /// with, not as a working gadget or enemy.
        /// </summary>
        public T make<T>() where T : Component, new()
        {
            SceneObject o = level.world.CreateObject(typeof(T).Name, null, level.spawner!.SceneObject.Scene);
            o.SetActive(false);
            return o.AddComponent<T>();
        }

        /// <summary>
        /// Prefers the manager the level already has, with the references its scene gave it, and
        /// makes a bare one when the current instance is of another type.
        /// </summary>
        public T rules<T>() where T : OneLinerManager, new()
            => OneLinerManager.Instance as T ?? make<T>();

        /// <summary>Makes a report and answers the line it started, or "-"; a started line is played out before the next report.</summary>
        public string said(Action report)
        {
            // Set to zero before each report so that every one starts from the same cooldown
            // state, whatever line was played before.
            DialogManager.Instance!.oneLinerCooldownElapsed = 0f;
            report();
            if (!DialogManager.isOneLinerPlaying)
            {
                return "-";
            }
            // The balloon needs some steps before it holds its text. A "?" means that a line
            // started but no balloon text was found, which keeps that case apart from the silent
            // "-".
            level.host.Step(20);
            string text = DialogManager.anchorOf(BalloonOwners.Sword)?.activeBalloon?.text?.Text ?? "?";
            // Without playing the line to its end, isOneLinerPlaying would still be true at the
            // next report, and a silent report would look like an answered one.
            Assert.True(level.host.RunUntil(() => !DialogManager.isOneLinerPlaying, 900));
            return text;
        }

        public void Dispose() => level.Dispose();
    }

    [Fact]
    public void The_thrust_line_answers_only_the_level_s_own_switch_and_only_once_a_save()
    {
        using var peak = new Peak();
        var rules = peak.rules<OneLinerManagerA2L1>();
        // Must come before the second switch is made, as Assert.Single allows one switch in the
        // whole level.
        SwitchObject own = Assert.Single(peak.level.world.FindObjectsOfType<SwitchObject>(includeInactive: true));
        Assert.Same(own, rules.switch2);
        rules.thrustSwitch = line("thrust");
        SwitchObject other = peak.make<SwitchObject>();
        // The foreign switch is silent, the level's own one speaks, and its second report is
        // silent because the line has been played; its id then stands in the save's dialogPlayed.
        Assert.Equal(["-", "thrust", "-"], new[] { other, own, own }.Select(s => peak.said(() => rules.playDialog(s, []))));
        Assert.Contains("thrust", DataManager.data!.dialogPlayed);
    }

    [Fact]
    public void The_parcel_lines_count_the_shopkeeper_parcel_s_shots_only_while_his_errand_is_in_hand()
    {
        using var peak = new Peak();
        var rules = peak.rules<OneLinerManagerA2L1>();
        rules.questCannonShot = line("shot1");
        rules.questCannonShot2 = line("shot2");
        Cannon cannon = peak.make<Cannon>();
        string parcel = nameof(AttachableObjectType.QuestItem);
        string shoot(string carried) => peak.said(() => rules.playDialog(cannon, [carried]));

        // Two parcels are shot first, one with no errand set here and one with another quest
        // active. Neither gets a line, and neither may count.
        QuestManager quests = QuestManager.Instance!;
        Assert.Equal("-", shoot(parcel));
        quests.activeQuest = new QuestData { id = "Quest-Other" };
        Assert.Equal("-", shoot(parcel));
        quests.activeQuest = new QuestData { id = StringHelper.quest_A2_L1_Shopkeeper };
        // Another carried thing is no parcel and does not count.
        Assert.Equal(["-", "shot1", "shot2", "-"], new[] { nameof(AttachableObjectType.Bomb), parcel, parcel, parcel }.Select(shoot));
        // Six shots were reported, but only the three parcels shot during the shopkeeper's errand
        // count. The third still counts although there is no line left for it.
        Assert.Equal(3, rules.timesShot);
    }

    [Fact]
    public void The_tall_bird_and_the_first_poison_speak_once_a_save_and_each_statue_of_a_quest_has_its_line()
    {
        using var peak = new Peak();
        var rules = peak.make<OneLinerManagerA2L2>();
        rules.killTallbird = line("tall");
        rules.poisonPlant = line("poison");
        (rules.destroyRock1, rules.destroyRock2, rules.destroyRock3) = (line("rock1"), line("rock2"), line("rock3"));
        (rules.rock1, rules.rock2, rules.rock3) = (peak.make<QuestBreakableStatue>(), peak.make<QuestBreakableStatue>(), peak.make<QuestBreakableStatue>());
        // The reporter's kind decides here: the bird gets no answer, while the first report of the
        // tall enemy does.
        EnemyTall tall = peak.make<EnemyTall>();
        EnemyBird bird = peak.make<EnemyBird>();

        Assert.Equal(["-", "tall", "-"], new EnemyBase[] { bird, tall, tall }.Select(e => peak.said(() => rules.playDialog(e, []))));
        Assert.Equal(["poison", "-"], new[] { 0, 1 }.Select(_ => peak.said(() => rules.playDialogPlayerTookHit(DamageEffect.Poison))));

        QuestBreakableStatue stray = peak.make<QuestBreakableStatue>();
        // The order differs from that of the fields, and a statue unknown to the manager stands
        // among them, so a line must be matched to its own statue and not handed out in turn.
        QuestBreakableStatue?[] statues = [rules.rock3, rules.rock1, stray, rules.rock2];
        // Silent while no quest has been set. These reports must not use the lines up, since the
        // same statues answer once a quest is active.
        Assert.Equal(["-", "-", "-", "-"], statues.Select(s => peak.said(() => rules.playDialog(s!, []))));
        QuestManager.Instance!.activeQuest = new QuestData { id = "Quest-Statues" };
        Assert.Equal(["rock3", "rock1", "-", "rock2"], statues.Select(s => peak.said(() => rules.playDialog(s!, []))));
    }

    [Fact]
    public void The_summit_speaks_for_its_second_key_alone()
    {
        using var peak = new Peak();
        var rules = peak.make<OneLinerManagerA2L3>();
        rules.gotKey2 = line("key2");
        (PortalKey first, PortalKey second) = (peak.make<PortalKey>(), peak.make<PortalKey>());
        rules.key2 = second;
        // The second report of key2 speaks again, so this line is not limited to once a save.
        Assert.Equal(["-", "key2", "key2"], new[] { first, second, second }.Select(k => peak.said(() => rules.playDialog(k, []))));
    }
}
