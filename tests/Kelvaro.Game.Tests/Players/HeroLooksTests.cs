/*
 * Follows the hero's visible parts through respawn, death and revive: the skin model, the ragdoll,
 * the loose blade and the real sword. The tests write skins and charms to the static save, then
 * trigger a spawn, a reset or a deadly hit and step the host until the change shows. A skin
 * written to the save is not worn at once; it appears when the model is next built. References to
 * the hero taken before a spawn are read again from the level afterwards.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The hero as the player sees it: the skin worn, the fall at a death, the Phoenix revive.</summary>
public sealed class HeroLooksTests
{
    /// <summary>
    /// Looks the skin up on the current model at each call, because a respawn or revive replaces
    /// that model.
    /// </summary>
    private static PlayerSkin worn(Player hero) => hero.animator!.currentModel!.GetComponent<PlayerSkin>()!;

    [Fact]
    public void The_saved_skin_is_worn_after_a_respawn_and_after_a_phoenix_revive()
    {
        using var level = new HeroLevel();
        Player hero = level.hero;
        Assert.Equal("Model (Default_Commoner)", hero.animator!.currentModel!.Name);
        Assert.True(hero.animator.skinMeshRenderers.Count > 5);

        DataManager.data!.setSkinMaterial(SkinType.Wizard);
        DataManager.data.unlockSkin(SkinType.Wizard);
        DataManager.data.setSkin(SkinType.Wizard);
        // The skin was only written to the save so far; the spawn is what puts it on.
        level.spawner!.spawn();
        level.host.Step(2);
        hero = level.hero;
        Assert.Equal("Model (Wizard)", hero.animator!.currentModel!.Name);
        Assert.Equal(SkinHat.Pointed, worn(hero).hat);
        // Guards against an earlier model staying visible beside the new one; inactive ones are
        // allowed.
        Assert.Single(level.world.FindObjectsOfType<PlayerSkin>(), s => s.SceneObject.ActiveInHierarchy);

        // Saved while the hero still wears the Wizard skin. The ragdoll below therefore shows what
        // was worn at the fall, and the model after the revive shows what the save now holds.
        DataManager.data.setSkinMaterial(SkinType.Snowman);
        DataManager.data.unlockSkin(SkinType.Snowman);
        DataManager.data.setSkin(SkinType.Snowman);
        DataManager.data.unlockCharm(CharmPassiveType.PhoenixBlessing);
        DataManager.data.setCharm(CharmPassiveType.PhoenixBlessing, 0);
        // The hit is deadly, and the Phoenix charm in slot 0 turns the death into a revive.
        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 1000, DamageEffect.Spike, out _);
        Assert.True(hero.animator.isReviving);
        Assert.Equal("PlayerRagdoll (Wizard)", hero.animator.currentRagdoll!.Name);
        Assert.True(level.host.RunUntil(() => hero.isAlive, 300), "the hero never came back");
        Assert.False(hero.animator.isReviving);
        Assert.Null(hero.animator.currentRagdoll);
        Assert.Equal("Model (Snowman)", hero.animator.currentModel!.Name);
        Assert.Equal(SkinBody.Round, worn(hero).body);
    }

    [Fact]
    public void A_skin_the_catalogue_does_not_know_falls_back_to_the_default_with_one_log_line()
    {
        using var level = new HeroLevel();
        // Written straight to the field, so the unknown value reaches the animator without passing
        // through setSkin.
        DataManager.data!.equippedSkin = (SkinType)99;
        level.hero.animator!.reset();

        Assert.Equal(SkinType.Default_Commoner, level.hero.animator.currentSkin);
        Assert.Equal("Model (Default_Commoner)", level.hero.animator.currentModel!.Name);
        // Exactly one entry is required: none would hide the fallback, and several would mean the
        // lookup was repeated.
        Assert.Single(level.log.Entries, e => e.Tag == "Skins");
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 4f)]
    public void A_death_leaves_the_fallen_body_and_the_blade_and_opens_the_game_over_after_the_wait(bool bladeFellOff, float seconds)
    {
        using var level = new HeroLevel();
        Player hero = level.hero;
        // Gives the blade a set size before the death, which the loose blade must then copy to
        // three decimals.
        level.sword.setSizeDirectly(5f, 0f);
        level.host.Step(10);
        hero.kill();
        PlayerAnimator a = hero.animator!;
        Assert.False(a.gameplay!.ActiveSelf);
        Assert.NotNull(a.currentRagdoll!.GetComponent<Rigidbody>());
        Assert.Equal(level.sword.size, a.swordRagdoll!.size, 3);
        if (bladeFellOff)
        {
            // A kinematic body is not moved by gravity or contacts, so the blade stays at the
            // height set here. Body and transform get the same position so that neither overrides
            // the other.
            a.swordRagdoll.body!.IsKinematic = true;
            a.swordRagdoll.body.Position = new Vector3(0f, -5f, 0f);
            a.swordRagdoll.transform.Position = new Vector3(0f, -5f, 0f);
        }
        // At 60 frames a second, 3 s is 180 frames: the game over must still be closed after 174
        // and open by 186. The row with the fallen blade checks 234 and 246 in the same way.
        int frames = (int)(seconds * 60f);
        level.host.Step(frames - 6);
        Assert.False(level.ui.isGameOverOpen);
        // The death camera is on only while the blade is still there to be shown.
        Assert.Equal(!bladeFellOff, level.spawner!.cameraManager!.vcPlayerDeath!.SceneObject.ActiveSelf);
        Assert.True(level.host.RunUntil(() => level.ui.isGameOverOpen, 12), "no game over after the wait");
        // The real sword keeps its size after the death, so it serves as the measure for the
        // shrinking.
        Assert.True(a.swordRagdoll.size < level.sword.size, "the loose blade never shrank");
    }

    /// <summary>Whether any part of the real sword (its blade, its face) can be seen or can strike.</summary>
    private static bool drawn(Sword sword)
        => !sword.animator!.isHidden
            || sword.animator.bladeCollider!.Enabled
            || sword.SceneObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeInactive: true).Any(r => r.Enabled && r.SceneObject.ActiveInHierarchy)
            || sword.SceneObject.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>(includeInactive: true).Any(r => r.IsVisible && r.SceneObject.ActiveInHierarchy);

    [Theory]
    [InlineData(false, false)]   // a death
    [InlineData(false, true)]    // a death in the middle of a slash, whose end would show the blade again
    [InlineData(true, false)]    // a phoenix revive
    [InlineData(true, true)]
    public void While_the_hero_lies_fallen_only_the_loose_blade_is_seen_and_the_real_one_is_back_when_he_stands(bool revive, bool midSlash)
    {
        using var level = new HeroLevel();
        SaveState save = DataManager.data!;
        Player hero = level.hero;
        if (midSlash)
        {
            save.unlockCharm(CharmActiveType.SwordSlash);
            save.setCharm(CharmActiveType.SwordSlash);
        }
        if (revive)
        {
            save.unlockCharm(CharmPassiveType.PhoenixBlessing);
            save.setCharm(CharmPassiveType.PhoenixBlessing, 0);
        }
        hero.activate();
        level.host.Step(2);
        // Shows that drawn reports true for a normal sword; without this the later false results
        // would prove little.
        Assert.True(drawn(level.sword));
        if (midSlash)
        {
            // The slash lasts 0.2 s, about 12 frames, so one frame later the hit lands while it is
            // still running.
            Assert.True(hero.specialAction(1f));
            level.host.Step(1);
        }

        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 5000, DamageEffect.Spike, out _);
        Assert.Equal(revive, hero.animator!.isReviving);
        Assert.NotNull(hero.animator.swordRagdoll);
        Assert.False(drawn(level.sword), "the real blade is drawn beside the loose one");
        level.host.Step(60);   // past the slash's 0.2 s and half the revive's wait
        Assert.False(drawn(level.sword), "the real blade came back while the hero lay fallen");

        if (revive)
        {
            Assert.True(level.host.RunUntil(() => hero.isAlive, 120), "the hero never came back");
            Assert.True(drawn(level.sword));
        }
        else
        {
            // A plain death does not bring the hero back by itself, so a spawn does it here, and
            // the sword is taken from the hero the level holds afterwards.
            level.spawner!.spawn();
            level.host.Step(2);
            Assert.True(drawn(level.hero.sword!));
        }
    }
}
