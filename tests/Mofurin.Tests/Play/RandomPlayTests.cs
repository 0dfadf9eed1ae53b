using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using FsCheck;
using FsCheck.Fluent;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Play;

/// <summary>
/// Random play that never breaks: random games of presses aimed at what is there and anywhere, holds, sweeps, keys,
/// waits, minimising, the skip control, clock jumps and quits, each step checked by <see cref="RandomPlayer"/>.
/// MOFURIN_RANDOM_STEPS sets how many steps in all (3,000 by default; the full run is 100,000).
/// </summary>
public sealed class RandomPlayTests
{
    readonly ITestOutputHelper output;
    public RandomPlayTests(ITestOutputHelper output) { this.output = output; }

    const int MeanSteps = 60;

    static readonly long[] jumps =
    {
        60, 1800, 3600, 86400, -60, -3600, -86400,
        10L * 365 * 86400, -10L * 365 * 86400,
    };

    static Gen<int> Frames(int lo, int hi) => Gen.Choose(lo, hi);

    static readonly Gen<Step> step = Gen.Frequency(
        (30, from pick in Gen.Choose(0, 999)
             // a click, a short hold, or one long enough to turn the lever (18 frames)
             from hold in Gen.Frequency((3, Gen.Constant(0)), (1, Frames(1, 12)), (2, Frames(18, 30)))
             from dx in Gen.Choose(-12, 12)
             from dy in Gen.Choose(-12, 12)
             select (Step)new Step.Aim(pick, hold, dx, dy)),
        (8, from x in Gen.Choose(0, 1000)
            from y in Gen.Choose(0, 1000)
            from hold in Gen.Frequency((3, Gen.Constant(0)), (1, Frames(1, 24)))
            select (Step)new Step.Anywhere(x, y, hold)),
        (6, from a in Gen.Choose(0, 999)
            from b in Gen.Choose(0, 999)
            from n in Frames(2, 30)
            select (Step)new Step.Sweep(a, b, n)),
        (14, from k in Gen.Elements(Keys.Up, Keys.Down, Keys.Left, Keys.Right, Keys.Enter, Keys.Enter, Keys.Escape)
             from n in Gen.Frequency((3, Gen.Constant(0)), (1, Frames(1, 24)))
             select (Step)new Step.Key(k, n)),
        (12, Gen.Frequency((4, Frames(1, 30)), (2, Frames(30, 300)), (1, Frames(300, 1800))).Select(n => (Step)new Step.Wait(n))),
        (3, Frames(1, 90).Select(n => (Step)new Step.Minimise(n))),
        (4, Frames(1, 90).Select(n => (Step)new Step.Skip(n))),
        (4, Gen.Elements(jumps).Select(s => (Step)new Step.Jump(s))),
        (2, Gen.Constant((Step)new Step.Reload())));

    static readonly Gen<StartSave> save = Gen.Frequency(
        (1, Gen.Constant(new StartSave(true, 0, 0, 0, 0, 0, false))),
        (5, from coins in Gen.Elements(0, 1, 2, 3, 10, 40, 998)
            from capsules in Gen.Elements(0, 1, 2, 5, 15)
            from opened in Gen.Elements(3, 10, 11, 14, 29, 60)
            from owned in Gen.Elements(0, 3, 10, 14, 179)
            from same in Gen.Elements(0, 3, 4, 19)
            from bonusDone in Gen.Elements(true, false)
            select new StartSave(false, coins, capsules, Math.Max(opened, owned), owned, same, bonusDone)));

    static readonly Gen<Game1> game =
        from seed in Gen.Choose(1, 1_000_000)
        from start in save
        from length in Gen.Choose(MeanSteps / 2, MeanSteps * 3 / 2)
        from steps in Gen.ArrayOf(step, length)
        select new Game1(seed, start, steps);

    // a failing game shrinks by dropping halves, then quarters … then single steps, and by shorter waits
    static IEnumerable<Game1> Shrink(Game1 g)
    {
        var s = g.steps;
        for (int chunk = s.Length / 2; chunk >= 1; chunk /= 2)
            for (int at = 0; at + chunk <= s.Length; at += chunk)
                yield return g with { steps = s.Take(at).Concat(s.Skip(at + chunk)).ToArray() };
        for (int i = 0; i < s.Length; i++)
            if (s[i] is Step.Wait w && w.frames > 1)
                yield return g with { steps = s.Select((x, j) => j == i ? new Step.Wait(w.frames / 2) : x).ToArray() };
    }

    static int TotalSteps()
    {
        string set = Environment.GetEnvironmentVariable("MOFURIN_RANDOM_STEPS");
        return int.TryParse(set, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 3000;
    }

    [Fact]
    public void Random_play_never_breaks_a_rule()
    {
        int games = Math.Max(1, TotalSteps() / MeanSteps);
        var config = Config.QuickThrowOnFailure.WithMaxTest(games).WithQuietOnSuccess(true);
        Prop.ForAll(Arb.From(game, Shrink), g => RandomPlayer.Play(g)).Check(config);

        output.WriteLine($"{games} games, {RandomPlayer.stepsPlayed} steps, {RandomPlayer.framesPlayed} frames, " +
                         $"{RandomPlayer.reloads} quits and starts, {RandomPlayer.playsOpened} plays opened, {RandomPlayer.playsGivenBack} given back at a quit");
        foreach (var (place, n) in RandomPlayer.placesReached.OrderByDescending(p => p.Value))
            output.WriteLine($"  {place}: reached in {n} games");
    }

    /// <summary>The shrunk games that once broke a rule, each played again as it was found.</summary>
    public static TheoryData<string, Game1> Kept => new TheoryData<string, Game1>
    {
        // the present box's button is a clear area over the box: the keys' focus did not see it, so with the keys
        // alone the box could never be opened and nothing else could be pressed
        { "present box by the keys", new Game1(321786, new StartSave(false, 1, 1, 29, 10, 0, true), new Step[] { new Step.Skip(70), new Step.Aim(759, 0, -2, 8), new Step.Wait(324), new Step.Aim(992, 14, 0, -2) }) },
        // the review dialog shown as the first episode ends, the machine empty: the wait window opened over it, and its
        // centre ad took every press meant for the dialog's close
        { "review dialog under the wait window", new Game1(391881, new StartSave(false, 2, 1, 60, 10, 19, true), new Step[] { new Step.Sweep(431, 504, 8), new Step.Aim(139, 5, -6, 1), new Step.Sweep(323, 391, 19), new Step.Aim(876, 6, -1, 3), new Step.Wait(20), new Step.Aim(472, 28, -11, 1), new Step.Wait(1775), new Step.Aim(387, 1, -12, -5), new Step.Sweep(931, 47, 24), new Step.Sweep(358, 198, 3), new Step.Aim(597, 29, -8, -11) }) },
        // the book pressed as the machine was found empty: the wait window opened over it, and the book's review
        // button, still there for a frame, opened its dialog under the window's ad
        { "review button over the wait window", new Game1(721676, new StartSave(false, 10, 0, 3, 3, 4, true), new Step[] { new Step.Aim(523, 0, 4, 12), new Step.Wait(1), new Step.Aim(694, 0, 10, 0), new Step.Jump(-315360000), new Step.Aim(689, 0, -12, -7) }) },
        // the present button pressed as the machine ran empty, the video watched: the present box came up over the
        // wait window, under its centre ad, which took the press meant for the box
        { "present box over the wait window", new Game1(167066, new StartSave(false, 10, 0, 14, 14, 4, false), new Step[] { new Step.Anywhere(131, 582, 0), new Step.Aim(531, 29, 8, -10), new Step.Wait(171), new Step.Sweep(647, 452, 19) }) },
        // the book pressed in the frame the opening ended, then the machine: the opening's hand-over, two seconds
        // on, set the machine scene under the wait window, whose ad then lay over the present box
        { "the opening's hand-over after the book", new Game1(557238, new StartSave(false, 2, 0, 14, 14, 0, true), new Step[] { new Step.Wait(1), new Step.Aim(510, 10, 4, 0), new Step.Key(Keys.Escape, 0), new Step.Aim(587, 0, -12, 10), new Step.Skip(87), new Step.Wait(93), new Step.Sweep(381, 98, 29) }) },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void A_game_that_once_broke_a_rule_plays_through(string what, Game1 game)
    {
        Assert.NotNull(what);
        RandomPlayer.Play(game);
    }
}
