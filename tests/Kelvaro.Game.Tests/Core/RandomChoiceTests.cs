/*
 * Tests the random choices behind spawning, from plain integer draws up to decks, weighted options
 * and waves. Draws go through the static BetterRandom.source, which tests replace with Scripted
 * for exact values or Seeded for repeatable spreads, and Dispose restores it. Decks and weighted
 * items carry state between draws, so several tests check what a draw leaves behind as well as
 * what it returns. A weighted choice needs reset before its first draw, while a deck fills itself.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Tests.Core;

public sealed class RandomChoiceTests : IDisposable
{
    private readonly IRandomSource _previous = BetterRandom.source;

    /// <summary>Hands out the given values in turn (each must fit the asked range).</summary>
    private sealed class Scripted(params int[] values) : IRandomSource
    {
        private int _next;

        public List<(int, int)> asked { get; } = [];

        public int next(int minimum, int maximumExclusive)
        {
            asked.Add((minimum, maximumExclusive));
            // The script wraps round, so a single value can answer any number of draws.
            int v = values[_next++ % values.Length];
            // Fails the test inside the draw if the script and the range asked for do not match,
            // so a wrong range cannot pass unnoticed.
            Assert.InRange(v, minimum, maximumExclusive - 1);
            return v;
        }
    }

    /// <summary>
    /// A fixed seed makes the statistical checks below give the same outcome on each run of one
    /// runtime.
    /// </summary>
    private sealed class Seeded(int seed) : IRandomSource
    {
        private readonly Random _random = new(seed);

        public int next(int minimum, int maximumExclusive) => _random.Next(minimum, maximumExclusive);
    }

    public void Dispose() => BetterRandom.source = _previous;

    /// <summary>
    /// A maximum below the minimum gives null instead of throwing, even at the far ends of int
    /// where max - min would overflow.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(0, -1)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_range_has_no_value(int min, int max) => Assert.Null(BetterRandom.between(min, max));

    [Fact]
    public void Draws_cover_the_whole_range_both_ends_included()
    {
        // A range far wider than one byte still reaches its ends and its middle.
        BetterRandom.source = new Seeded(3);
        Assert.Equal(3, BetterRandom.between(3, 3));
        var seen = new HashSet<int>();
        // With 4000 even draws over 1000 values, about 1000 * e^-4 = 18 values stay unseen, so
        // more than 950 leaves ample room.
        for (int i = 0; i < 4000; i++)
        {
            int v = BetterRandom.between(0, 999)!.Value;
            Assert.InRange(v, 0, 999);
            seen.Add(v);
        }
        Assert.True(seen.Count > 950, $"only {seen.Count} of 1000 values in 4000 draws");
        Assert.InRange(BetterRandom.between(int.MaxValue - 1, int.MaxValue)!.Value, int.MaxValue - 1, int.MaxValue);
        Assert.InRange(BetterRandom.between(int.MinValue, int.MinValue + 1)!.Value, int.MinValue, int.MinValue + 1);
    }

    [Fact]
    public void The_top_of_the_int_range_is_reachable()
    {
        // The source's upper bound is exclusive and cannot exceed int.MaxValue, so no draw can be
        // higher than int.MaxValue - 1. The result has to be that draw moved up by one.
        var source = new Scripted(int.MaxValue - 1);
        BetterRandom.source = source;
        Assert.Equal(int.MaxValue, BetterRandom.between(0, int.MaxValue));
    }

    [Fact]
    public void The_whole_int_range_draws_from_both_halves_and_reaches_both_ends()
    {
        // Every 32-bit value is two 16-bit halves: all zeros, all ones and a mixed pattern.
        BetterRandom.source = new Scripted(0, 0, 0xFFFF, 0xFFFF, 0x8000, 0x0001);
        Assert.Equal(0, BetterRandom.between(int.MinValue, int.MaxValue));
        Assert.Equal(-1, BetterRandom.between(int.MinValue, int.MaxValue));
        Assert.Equal(int.MinValue + 1, BetterRandom.between(int.MinValue, int.MaxValue));

        BetterRandom.source = new Seeded(11);
        var signs = new HashSet<int>();
        for (int i = 0; i < 64; i++)
        {
            signs.Add(Math.Sign(BetterRandom.between(int.MinValue, int.MaxValue)!.Value));
        }
        Assert.Contains(-1, signs);
        Assert.Contains(1, signs);
    }

    [Fact]
    public void Repeats_are_avoided_per_caller_with_its_own_last_value()
    {
        var spawnerA = new object();
        var spawnerB = new object();
        // The calls use up exactly these seven values: one for each of the first three calls and
        // four for the last, which therefore needs at least three redraws to be allowed.
        BetterRandom.source = new Scripted(1, 1, 0, 1, 1, 1, 0);

        Assert.Equal(1, BetterRandom.betweenNotTheSameTwice(spawnerA, 0, 1)); // first of A: never redrawn
        Assert.Equal(1, BetterRandom.betweenNotTheSameTwice(spawnerB, 0, 1)); // B does not see A's 1
        Assert.Equal(0, BetterRandom.betweenNotTheSameTwice(spawnerA, 0, 1)); // A: 0 differs at once
        Assert.Equal(0, BetterRandom.betweenNotTheSameTwice(spawnerB, 0, 1)); // B: 1, 1, 1 redrawn until 0
    }

    [Fact]
    public void Repeats_alternate_over_two_values_and_stand_after_the_redraws()
    {
        BetterRandom.source = new Seeded(11);
        var caller = new object();
        int? last = null;
        // Over two values, never repeating means strict alternation. Redraws are limited, so the
        // outcome also rests on the seed. The first comparison is against null and passes for any
        // value.
        for (int i = 0; i < 200; i++)
        {
            int? v = BetterRandom.betweenNotTheSameTwice(caller, 0, 1);
            Assert.NotEqual(last, v);
            last = v;
        }

        // A range of one value cannot avoid repeating: it stands after the redraws.
        var source = new Scripted(5);
        BetterRandom.source = source;
        var single = new object();
        BetterRandom.betweenNotTheSameTwice(single, 5, 5);
        Assert.Equal(5, BetterRandom.betweenNotTheSameTwice(single, 5, 5));
        // The empty range gives null even though this caller has a remembered value.
        Assert.Null(BetterRandom.betweenNotTheSameTwice(single, 5, 4));
    }

    [Fact]
    public void A_deck_gives_every_card_once_per_round_then_refills()
    {
        using var game = new GameWorld();
        SceneObject a = game.world.CreateTemplateObject("A");
        SceneObject b = game.world.CreateTemplateObject("B");
        var deck = new DeckRandomItem { list = [new DeckItem { template = a, total = 2 }, new DeckItem { template = b, total = 1 }] };

        for (int round = 0; round < 20; round++)
        {
            // No reset is called: the first get fills the deck with two A and one B. The deck is
            // empty after the third draw, so refilling waits for the next get.
            SceneObject?[] drawn = [deck.get(), deck.get(), deck.get()];
            Assert.Equal(2, drawn.Count(d => d == a));
            Assert.Equal(1, drawn.Count(d => d == b));
            Assert.Empty(deck.deck);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_deck_without_cards_gives_none(int total)
    {
        using var game = new GameWorld();
        Assert.Null(new DeckRandomItem().get());
        var deck = new DeckRandomItem { list = [new DeckItem { template = game.world.CreateTemplateObject("A"), total = total }] };
        Assert.Null(deck.get());
        // The second call shows that a deck which refills to nothing still returns null instead of
        // looping or throwing.
        Assert.Null(deck.get());
    }

    [Fact]
    public void Passed_over_options_grow_by_their_share_of_their_weight()
    {
        var item = new WeightedItem { weight = 1f };
        item.reset();
        // Being passed over adds weight * share, so 1 grows to 1.5, 2 and 2.5. Being chosen drops
        // the value back to the weight, 1.
        item.updateDueness(false, 0.5f);
        item.updateDueness(false, 0.5f);
        item.updateDueness(false, 0.5f);
        Assert.Equal(2.5f, item.dueness);
        item.updateDueness(true, 0.5f);
        Assert.Equal(1f, item.dueness);
    }

    /// <summary>
    /// Weights 1 and 3 add up to 4, so the first option owns the units below 1/4: 0.2499 * 4 =
    /// 0.9996 is still inside it, and 0.25 already belongs to the second.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.2499, 0)]
    [InlineData(0.25, 1)]
    [InlineData(0.9999, 1)]
    [InlineData(1.0, 1)]
    public void A_weighted_draw_lands_by_the_chances_and_the_very_end_goes_to_the_last(double unit, int expected)
    {
        var choice = new WeightedRandomItem { list = [new WeightedItem { weight = 1f }, new WeightedItem { weight = 3f }] };
        choice.reset();
        Assert.Equal(expected, choice.choose(unit));
    }

    [Fact]
    public void A_weighted_draw_updates_the_chances_and_all_zero_weights_give_none()
    {
        using var game = new GameWorld();
        SceneObject a = game.world.CreateTemplateObject("A");
        SceneObject b = game.world.CreateTemplateObject("B");
        var choice = new WeightedRandomItem { duenessPerc = 0.5f, list = [new WeightedItem { template = a }, new WeightedItem { template = b }] };
        choice.reset();
        SceneObject? first = choice.get();
        // The draw is not scripted, so the test works out which option won and checks both sides
        // of the update. The items set no weight and count as 1, giving 1 for the winner and 1 + 1
        // * 0.5 for the other.
        WeightedItem chosen = choice.list.Single(i => i.template == first);
        WeightedItem other = choice.list.Single(i => i.template != first);
        Assert.Equal(1f, chosen.dueness);
        Assert.Equal(1.5f, other.dueness);

        // Here reset has run, but the chances add up to zero, so there is nothing to land on.
        var empty = new WeightedRandomItem { list = [new WeightedItem { template = a, weight = 0f }, new WeightedItem { template = b, weight = 0f }] };
        empty.reset();
        Assert.Null(empty.get());
        Assert.Null(new WeightedRandomItem().get());

        // Before any reset every chance is 0: nothing is chosen rather than a made-up option.
        Assert.Null(new WeightedRandomItem { list = [new WeightedItem { template = a }] }.get());
    }

    [Fact]
    public void Waves_reset_their_choices_and_pick_either_list()
    {
        using var game = new GameWorld();
        SceneObject a = game.world.CreateTemplateObject("A");
        var deck = new DeckRandomItem { list = [new DeckItem { template = a, total = 3 }] };
        var alternateDeck = new DeckRandomItem { list = [new DeckItem { template = a, total = 2 }] };
        var wave = new WaveAlternate
        {
            list = [new WaveItem { item = deck, positionIndex = 2 }, new WaveItem { waitDuration = 1f }],
            listAlternate = [new WaveItem { item = alternateDeck, positionIndex = 1 }],
        };
        // Takes one of the three cards, so the count of 3 below can come only from a refill by the
        // wave's reset.
        deck.get();

        // Reaches the decks of both lists, and has to pass over the wave item that only waits and
        // has no choice.
        wave.reset();
        Assert.Equal(3, deck.deck.Count);
        Assert.Equal(2, alternateDeck.deck.Count);

        wave.setRandomSpawnPosition();
        // Only the main list is set to -1; the alternate list keeps its position.
        Assert.All(wave.list, i => Assert.Equal(-1, i.positionIndex));
        Assert.Equal(1, wave.listAlternate[0].positionIndex);

        // The script is set only now, so its two values are left for getList. The split lies
        // between 49, the main list, and 50, the alternate.
        BetterRandom.source = new Scripted(49, 50);
        Assert.Same(wave.list, wave.getList());
        Assert.Same(wave.listAlternate, wave.getList());
    }
}
