/*
 * Pins down how the fairness benchmark turns text into figures, without starting the game. One
 * test feeds literal last lines of playthroughs to FairnessBench.Read; the other hands made-up
 * outcomes to FairnessBench.Line and compares the whole summary, so a change of wording on either
 * side fails here.
 */
using Duskward.Bench;

namespace Duskward.Host.Tests;

public class FairnessBenchTests
{
    // a playthrough's last line → escaped, caught, the time to the open door
    public static TheoryData<string, bool, bool, double> LastLines => new()
    {
        { "autoplay escape: passed in 164.5 s of play (seed 1); escaped at 99.1 s (careful bot): got out of the monster's way 12 times", true, false, 99.1 },
        { "autoplay escape-reckless: failed: caught by the monster (at 23.3 s of play, seed 1)", false, true, 0 },
        // neither: the run failed some other way, or passed without saying when the door opened
        { "autoplay escape: failed: stuck at (3.0, 10.0, 2.0) on the way to (9.0, 10.0, 7.0) (at 51.0 s of play, seed 4)", false, false, 0 },
        { "autoplay escape: failed: not over after 900 s of play (at 900.0 s of play, seed 9)", false, false, 0 },
        { "autoplay escape: passed in 3.0 s of play (seed 2)", false, false, 0 },
        { "no output (exit status 134; Aborted)", false, false, 0 },
    };

    [Theory]
    [MemberData(nameof(LastLines))]
    public void A_runs_last_line_says_whether_it_escaped_or_was_caught(string last, bool escaped, bool caught, double at)
    {
        var o = FairnessBench.Read(last);
        // The time is compared exactly. The first row holds two: 99.1, after "escaped at", has to
        // be taken, not the run's length of 164.5.
        Assert.Equal((escaped, caught, at), (o.Escaped, o.Caught, o.EscapeSeconds));
    }

    [Fact]
    public void A_line_counts_escapes_and_catches_and_takes_the_median_of_the_escapes_alone()
    {
        FairnessBench.Outcome Escaped(double s) => new(true, false, s, "");
        var caught = new FairnessBench.Outcome(false, true, 0, "");
        // Neither flag set: such a run adds to the total but to neither tally.
        var stuck = new FairnessBench.Outcome(false, false, 0, "");

        // Given out of order, 300, 100 and 120 sort to a median of 120; counting the zeros of the
        // other two runs would give 100.
        Assert.Equal("fairness Normal careful: escaped 3/5, caught 1/5, median escape 120 s",
                     FairnessBench.Line("Normal", "careful", [Escaped(300), caught, Escaped(100), stuck, Escaped(120)]));
        // an even count: the middle two averaged
        Assert.Equal("fairness Easy careful: escaped 2/2, caught 0/2, median escape 150 s",
                     FairnessBench.Line("Easy", "careful", [Escaped(100), Escaped(200)]));
        // Without an escape there is no median, so a dash stands in its place.
        Assert.Equal("fairness Hard reckless: escaped 0/2, caught 2/2, median escape - s",
                     FairnessBench.Line("Hard", "reckless", [caught, caught]));
    }
}
