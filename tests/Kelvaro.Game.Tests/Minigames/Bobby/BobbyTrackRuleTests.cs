/*
 * Checks the track's selection logic without a scene, using plain in-memory templates.
 * BobbyBlockSearch hands out templates by quadrant and difficulty and sets aside those that do not
 * fit; BobbyTrackCheck finds the combinations a set cannot serve; VariantPass deals out variants
 * pass by pass; ComboSequence follows the order and timing of a combo's cuts. The search, the pass
 * and the sequence keep state between calls, so the order of the calls within a test is part of
 * what it checks.
 */
using System.Numerics;
using Kelvaro.Game.Minigames.Bobby;

namespace Kelvaro.Game.Tests.Minigames.Bobby;

/// <summary>The block search over the templates, the variants' passes and a combo's order.</summary>
public sealed class BobbyTrackRuleTests
{
    /// <summary>
    /// Stands for a block by its flags and difficulties alone; the name serves only the failure
    /// messages.
    /// </summary>
    private sealed record Template(string name, Quadrants quadrants, params DifficultyType[] difficulties) : IBobbyBlockTemplate
    {
        /// <summary>
        /// True only when the template has all the flags asked for, so a template for II and III
        /// fits either of them.
        /// </summary>
        public bool HasQuadrant(Quadrants quadrant) => (quadrants & quadrant) == quadrant;

        public bool HasDifficulty(DifficultyType difficulty) => difficulties.Contains(difficulty);
    }

    private const Quadrants all = Quadrants.Quadrant_I | Quadrants.Quadrant_II | Quadrants.Quadrant_III | Quadrants.Quadrant_IV;

    [Fact]
    public void A_template_that_does_not_fit_waits_and_goes_first_at_the_next_request_it_fits()
    {
        var onlyII = new Template("onlyII", Quadrants.Quadrant_II, DifficultyType.Easy);
        var any = new Template("any", all, DifficultyType.Easy);
        var any2 = new Template("any2", all, DifficultyType.Easy);
        var search = new BobbyBlockSearch<Template>([onlyII, any, any2]);
        // onlyII is picked first, does not fit Quadrant_I and is set aside, so any is the first
        // match.
        Assert.Same(any, search.next(Quadrants.Quadrant_I, DifficultyType.Easy));
        Assert.Equal([onlyII], search.pickedButNotUsed);
        Assert.Same(onlyII, search.next(Quadrants.Quadrant_II, DifficultyType.Easy));
        Assert.Empty(search.pickedButNotUsed);
        Assert.Same(any2, search.next(Quadrants.Quadrant_II, DifficultyType.Easy));
        // A new pass in the same order.
        Assert.Same(any, search.next(Quadrants.Quadrant_III, DifficultyType.Easy));
    }

    [Fact]
    public void A_request_no_template_fits_ends_with_nothing_and_the_set_names_its_gaps()
    {
        var search = new BobbyBlockSearch<Template>([
            new Template("a", Quadrants.Quadrant_I | Quadrants.Quadrant_II, DifficultyType.Easy, DifficultyType.Hard),
            new Template("b", Quadrants.Quadrant_III | Quadrants.Quadrant_IV, DifficultyType.Easy, DifficultyType.Normal),
        ]);
        // The first template has Hard but not Quadrant_III, the second the reverse. Neither fits,
        // and the search must end with null instead of going round the set for ever.
        Assert.Null(search.next(Quadrants.Quadrant_III, DifficultyType.Hard));
        // Gaps are listed quadrant by quadrant over all three difficulties, unless the caller
        // narrows these down as below.
        Assert.Equal(["Quadrant_I Normal", "Quadrant_II Normal", "Quadrant_III Hard", "Quadrant_IV Hard"], search.missing());
        Assert.Empty(search.missing([DifficultyType.Easy]));
        Assert.Null(new BobbyBlockSearch<Template>([]).next(Quadrants.Quadrant_I, DifficultyType.Easy));
    }

    [Fact]
    public void A_long_run_of_requests_always_finds_a_fitting_template()
    {
        // A fixed seed, so a failing request comes up again at the same step.
        var rng = new Random(7);
        // Together these cover each pair of quadrant and difficulty, so a null from the search is
        // its own failure and not a gap in the set.
        Template[] set =
        [
            new("I", Quadrants.Quadrant_I, DifficultyType.Easy, DifficultyType.Normal, DifficultyType.Hard),
            new("II-III", Quadrants.Quadrant_II | Quadrants.Quadrant_III, DifficultyType.Easy, DifficultyType.Normal, DifficultyType.Hard),
            new("IV", Quadrants.Quadrant_IV, DifficultyType.Easy, DifficultyType.Normal, DifficultyType.Hard),
            new("hardAny", all, DifficultyType.Hard),
        ];
        var search = new BobbyBlockSearch<Template>(set);
        for (int i = 0; i < 500; i++)
        {
            Quadrants q = QuadrantExtension.FromInt(i);
            var d = (DifficultyType)rng.Next(3);
            Template? t = search.next(q, d);
            Assert.NotNull(t);
            Assert.True(t!.HasQuadrant(q) && t.HasDifficulty(d), $"{t.name} for {q} {d}");
            // More waiting templates than the set holds would mean that one was set aside twice,
            // and the list would grow with the length of the run.
            Assert.True(search.pickedButNotUsed.Count <= set.Length);
        }
    }

    [Fact]
    public void Variants_come_once_a_pass_and_a_single_one_every_time()
    {
        var single = new VariantPass<string>(["only"]);
        Assert.Equal(["only", "only", "only"], [single.next()!, single.next()!, single.next()!]);
        Assert.Null(new VariantPass<string>([]).next());
        var three = new VariantPass<string>(["a", "b", "c"]);
        string[] first = [three.next()!, three.next()!, three.next()!];
        Assert.Equal(["a", "b", "c"], first);
        string[] second = [three.next()!, three.next()!, three.next()!];
        // Sorted before comparing: the later pass must hold each variant once, but its order is
        // left open.
        Assert.Equal(["a", "b", "c"], second.Order());
    }

    [Fact]
    public void A_combo_is_cut_in_order_skipping_hidden_cones()
    {
        bool[] shown = [true, true, false, true];
        var combo = new ComboSequence(4, i => shown[i]);
        // A cut before start() is ignored, even on the right cone.
        Assert.Equal(ComboCut.Ignored, combo.cut(0));
        combo.start();
        Assert.Equal(ComboCut.Advanced, combo.cut(0));
        Assert.Equal(ComboCut.Advanced, combo.cut(1));
        // Cone 2 is hidden, so the sequence moves from 1 straight to 3, the last shown cone, whose
        // cut completes the combo.
        Assert.Equal(3, combo.mCurrentCuttableSequence);
        Assert.Equal(ComboCut.Completed, combo.cut(3));
        Assert.Equal(3, combo.NumberOfActivesTrafficCones);
        // Completing leaves the combo started, whereas a failure clears the flag.
        Assert.True(combo.mStarted);
    }

    [Fact]
    public void A_combo_fails_on_a_cone_out_of_order_and_starts_again_from_its_first_shown_cone()
    {
        bool[] shown = [false, true, true];
        var combo = new ComboSequence(3, i => shown[i]);
        combo.start();
        Assert.Equal(1, combo.mCurrentCuttableSequence);
        // Cone 1 is due, so cutting 2 fails the combo. After that even cone 1 is ignored until
        // start() puts the sequence back to the first shown cone.
        Assert.Equal(ComboCut.Failed, combo.cut(2));
        Assert.False(combo.mStarted);
        Assert.Equal(ComboCut.Ignored, combo.cut(1));
        combo.start();
        Assert.Equal(ComboCut.Advanced, combo.cut(1));
    }

    [Theory]
    // frames of 0.25 s after a good cut: 6 bring the timer to 1.5, the 7th sees it reached
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void The_miss_timer_fails_the_combo_once_a_second_and_a_half_has_gone(int frames, bool failed)
    {
        var combo = new ComboSequence(3, _ => true);
        combo.start();
        // The miss timer runs only after a good cut: ten seconds before the first one fail
        // nothing.
        Assert.False(combo.tick(10f));
        combo.cut(0);
        bool any = false;
        for (int i = 0; i < frames; i++)
        {
            // Gathers the result over all frames, so a failure reported by an earlier tick is not
            // lost to a later one.
            any |= combo.tick(0.25f);
        }
        Assert.Equal(failed, any);
        Assert.Equal(!failed, combo.mStarted);
    }

    [Fact]
    public void The_track_check_asks_only_for_the_difficulties_the_rows_can_draw()
    {
        Template[] easyAndNormal = [new("any", all, DifficultyType.Easy, DifficultyType.Normal)];
        Assert.Empty(BobbyTrackCheck.gaps(easyAndNormal, [new Vector3(70, 30, 0), new Vector3(50, 50, 0)]));
        // One row with any weight on a difficulty is enough to require it: the 20 in the second
        // row brings Hard in for all four quadrants.
        Assert.Equal(["Quadrant_I Hard", "Quadrant_II Hard", "Quadrant_III Hard", "Quadrant_IV Hard"],
            BobbyTrackCheck.gaps(easyAndNormal, [new Vector3(70, 30, 0), new Vector3(40, 40, 20)]));
        // With no rows at all, only Easy counts as drawable.
        Assert.Equal([DifficultyType.Easy], BobbyTrackCheck.drawable([]));
    }
}
