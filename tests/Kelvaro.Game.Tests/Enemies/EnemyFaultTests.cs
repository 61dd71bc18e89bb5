/*
 * Plays enemy, spawner, trigger volume and quest scenarios in a headless level stepped frame by
 * frame. Each test builds its own HeroLevel, brings it to the state it needs through the
 * EnemyRooms helpers, then steps until a condition holds or a frame limit runs out. The quest
 * tests work on static managers and the shared save data, so they reach for those only after the
 * level has been built.
 */
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>Faults the written rules would have: each case is the sound behaviour that replaced one.</summary>
public sealed class EnemyFaultTests
{
    private sealed class StayCounter : TriggerAction
    {
        /// <summary>
        /// Grows by one for each stay call, so a count that stands still over several frames means
        /// the volume reports nothing more.
        /// </summary>
        public int stays;

        public override void triggerStay(Collider? other, SceneObject target) => stays++;
    }

    /// <summary>
    /// The halves of the split death start inside the enemy's own capsule; a body left solid after the kill held the
    /// bottom half pressed between it and the ground, and halves placed into each other met the ground and each other
    /// in the same step. The solver's answer to such starts depends on an order that differs between processes, so a
    /// recorded fight replayed differently in a second process.
    /// </summary>
    [Fact]
    public void A_killed_minion_leaves_no_solid_body_for_its_halves_or_the_hero_and_is_solid_again_at_its_next_spawn()
    {
        using var level = new HeroLevel();
        EnemyMelee minion = level.firstMinion();
        // Single also fails the test if the minion has no solid collider or more than one;
        // triggers are left out because they don't push anything.
        Collider body = minion.SceneObject.GetComponents<Collider>().Single(c => !c.IsTrigger);
        Assert.True(body.Enabled);
        PhysicsWorld physics = level.world.Module<PhysicsWorld>();
        Collider[] halves = [.. new[] { minion.animator!.topModel!, minion.animator.bottomModel! }.Select(h => h.SceneObject.GetComponent<Collider>()!)];

        level.swordKill(minion);
        bool touchedBody = false;
        bool halvesTouched = false;
        // The condition doubles as a probe that runs while the death plays. The |= keeps a touch
        // seen on any earlier frame, which a look at the end alone would miss, and only the minion
        // going inactive ends the wait.
        Assert.True(level.stepUntil(() =>
        {
            touchedBody |= halves.Any(h => physics.AreTouching(h, body));
            halvesTouched |= physics.AreTouching(halves[0], halves[1]);
            return !minion.SceneObject.ActiveSelf;
        }, 600), "the minion never went back to the pool");

        Assert.False(touchedBody, "a death half was pushed about by the dead minion's body");
        Assert.False(halvesTouched, "the two halves were placed into each other");
        // Wakes the very object that just died, since the body and halves held above belong to it;
        // activate then has to bring the solid collider back.
        minion.SceneObject.SetActive(true);
        minion.activate();
        Assert.True(body.Enabled, "the minion came out of the pool without its body");
    }

    /// <summary>
    /// If one enemy has been brought before the kill, a quantity of 3 still has one to come after
    /// the second, so isDone must be false. A quantity of -1 must not count as done either.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_spawner_without_a_wait_between_enemies_brings_the_next_one_at_once(int quantity)
    {
        using var level = new HeroLevel();
        level.enterMinionRoom();
        EnemySpawner spawner = level.spawner("SimpleMinion");
        spawner.quantity = quantity;
        spawner.cooldownEnemies = 0f;
        spawner.reset();
        Assert.True(level.stepUntil(() => spawner.enemy is { isAlive: true }, 300));
        // Read only once a live enemy is out, so that brought + 1 below means exactly the next
        // one.
        int brought = spawner.spawnCount;

        level.swordKill(spawner.enemy!);

        // The limit is 150 frames, or 2.5 seconds at 60 frames a second, so a long leftover wait
        // between enemies fails here.
        Assert.True(level.stepUntil(() => spawner.spawnCount == brought + 1, 150), "no second enemy came");
        Assert.False(spawner.isDone);
    }

    [Fact]
    public void A_spawner_its_owner_never_reset_is_not_a_cleared_room_until_it_has_brought_its_enemy()
    {
        using var level = new HeroLevel();
        level.enterMinionRoom();
        Transform template = level.world.Module<ContentManager>().LoadTemplate("Templates/Enemies/SimpleMinion").Transform;
        SceneObject o = level.world.CreateObject("OwnedSpawner", null, level.hero.SceneObject.Scene);
        o.Transform.Position = new Vector3(22f, 0f, 10f);
        EnemySpawner owned = o.AddComponent<EnemySpawner>();
        owned.notOnBehaviorManager = true;
        owned.quantity = 1;

        // Thirty frames pass with neither reset nor spawn called. Having no enemy must not read as
        // a cleared room, and isDone may turn true only after the enemy brought below has died.
        level.host.Step(30);
        Assert.False(owned.isDone);

        owned.spawn(template);
        Assert.True(level.stepUntil(() => owned.enemy is { isAlive: true }, 120));
        Assert.False(owned.isDone);
        level.swordKill(owned.enemy!);
        Assert.True(level.stepUntil(() => owned.isDone, 120), "the owned spawner never became done");
    }

    [Fact]
    public void A_pause_sends_an_attacking_minion_far_from_home_back_instead_of_leaving_it_running()
    {
        using var level = new HeroLevel();
        EnemyMelee minion = level.firstMinion();
        Assert.True(level.stepUntil(() => minion.isAttacking, 600), "the minion never attacked");
        // A precondition of the scenario: within pauseHomeDistance the minion would not count as
        // far from home, and the walk back would go untested.
        Assert.True(Vector3.Distance(minion.transform.Position, minion.startPosition) > EnemyBase.pauseHomeDistance);

        level.spawner("SimpleMinion").pause();

        // No frame is stepped between the pause and this check, so the pause call itself must end
        // the attack. The change to MoveBack gets 5 frames, and the walk home that ends with the
        // minion disabled gets 900.
        Assert.False(minion.isAttacking);
        Assert.True(level.stepUntil(() => minion.state == EnemyState.MoveBack, 5), $"the minion stayed in {minion.state}");
        Assert.True(level.stepUntil(() => !minion.Enabled, 900), "the minion never reached home to pause");
    }

    [Fact]
    public void A_volume_switched_off_while_a_minion_is_inside_gets_no_more_stays()
    {
        using var level = new HeroLevel();
        EnemyMelee minion = level.firstMinion();
        // The room's own volumes (its music) hold the minion already.
        int inRoom = minion.triggerCount;
        SceneObject volume = level.world.CreateObject("Volume", null, level.hero.SceneObject.Scene);
        volume.Transform.Position = minion.transform.Position;
        BoxCollider box = volume.AddComponent<BoxCollider>();
        // Centred on the minion, the box reaches 15 units to each side, so the minion stays inside
        // while it moves about during the wait.
        box.Size = new Vector3(30f, 4f, 30f);
        box.IsTrigger = true;
        StayCounter counter = volume.AddComponent<StayCounter>();
        Assert.True(level.stepUntil(() => counter.stays > 2, 30), "the minion never reported staying inside");

        volume.SetActive(false);
        // One frame lets the switch-off take effect before the count is read; the ten after it
        // must add nothing. The minion's own trigger count must also fall back to what it was
        // before the volume came, or it would go on believing it is inside.
        level.host.Step(1);
        int stays = counter.stays;
        level.host.Step(10);

        Assert.Equal(stays, counter.stays);
        Assert.Equal(inRoom, minion.triggerCount);
    }

    [Fact]
    public void A_quest_is_taken_on_only_when_its_level_change_is_accepted()
    {
        using var level = new HeroLevel();
        QuestManager quests = EnemyRooms.quests;
        QuestChallengeData challenge = level.challenge();
        SaveState save = DataManager.data!;
        // Seven is a marker: a refused quest start must leave the save's kill count untouched,
        // which a count of zero could not show.
        save.addKills(7);
        // Puts a level change under way, so that the quest's own change has to be refused.
        Assert.True(MainManager.Instance!.openScene(SceneName.A1_L1, false));

        Assert.False(quests.startQuest(challenge));
        Assert.Null(quests.activeQuest);
        Assert.Equal(7, save.kills);

        Assert.True(level.stepUntil(() => !MainManager.Instance.isLoadingAndFading && PlayerSpawner.Instance?.player is not null, 900));
        Assert.False(quests.hasQuestRunning);
        // startQuest is tried again on each frame until it returns true, and the wait ends there,
        // so it is accepted only once. Being accepted is not yet running: hasQuestRunning comes
        // later and is waited for separately.
        Assert.True(level.stepUntil(() => quests.startQuest(challenge), 120), "the quest never started once the level was ready");
        Assert.True(level.stepUntil(() => quests.hasQuestRunning, 900), "the quest was not armed in its level");
        Assert.Equal([0], quests.successQuestTaskProgression);
    }

    [Fact]
    public void A_challenge_forces_its_charm_while_it_runs_and_lets_go_when_it_ends()
    {
        using var level = new HeroLevel();
        QuestManager quests = EnemyRooms.quests;
        DataManager.data!.unlockCharm(CharmPassiveType.Mirror);
        // Built in code with only an id and a charm, so the forced charm can come from nothing
        // else in the quest.
        var challenge = new QuestChallengeData { id = "Quest-Challenge-99", _charmPassiveToUseInQuest = CharmPassiveType.Mirror };

        quests.debugQuest(challenge);
        Assert.Equal(CharmPassiveType.Mirror, QuestManager.forcedPassiveCharm);

        // The forced charms are static, so one left set would carry over into whatever runs next
        // in the process. Both the passive and the active one must be back to None.
        quests.questCompleted(false);
        Assert.Equal(CharmPassiveType.None, QuestManager.forcedPassiveCharm);
        Assert.Equal(CharmActiveType.None, QuestManager.forcedActiveCharm);
    }
}
