/*
 * Tests ScoreCounts, the in-memory structure that answers how many players stand above a score.
 * Random play is compared with a sorted array, and further cases check that abandoned scores free
 * their nodes and that bulk changes equal single ones. Nodes is compared between instances holding
 * the same scores, which shows leftovers that correct answers alone would hide.
 */
using GermGuard.Leaderboard.Ranking;

namespace GermGuard.Leaderboard.Tests;

public sealed class ScoreCountsTests
{
    [Fact]
    public void Count_above_matches_brute_force_over_the_whole_score_range()
    {
        var random = new Random(7);
        var counts = new ScoreCounts();
        var scores = new List<int>();
        // Four kinds of score, equally likely: a handful of crowded low ones, a middle range, the
        // top three int values, and anything non-negative. Together they give many ties as well as
        // both ends of the range.
        int Draw() => random.Next(4) switch
        {
            0 => random.Next(0, 5),
            1 => random.Next(0, 100_000),
            2 => int.MaxValue - random.Next(0, 3),
            _ => random.Next(),
        };
        for (var i = 0; i < 20_000; i++)
        {
            if (scores.Count > 0 && random.Next(3) == 0)
            {
                var k = random.Next(scores.Count);
                // Now and then a climb of a level or two, whose paths up the tree join early.
                var to = random.Next(4) == 0 ? Math.Max(0, scores[k] + random.Next(-1, 3)) : Draw();
                counts.Move(scores[k], to);
                scores[k] = to;
            }
            else
            {
                var s = Draw();
                counts.Add(s, 1);
                scores.Add(s);
            }
        }

        Assert.Equal(scores.Count, counts.Total);
        var sorted = scores.Order().ToArray();
        // The players above are all those not at or below the probe. The added probes cover the
        // ends of the range and scores that perhaps nobody holds.
        foreach (var probe in scores.Take(500).Concat([0, 1, 2, int.MaxValue, int.MaxValue - 1, 99_999]))
            Assert.Equal(sorted.Length - UpperBound(sorted, probe), counts.CountAbove(probe));
        // The same nodes as counting the final scores afresh: none left at zero, none lost.
        var fresh = new ScoreCounts();
        foreach (var s in scores)
            fresh.Add(s, 1);
        Assert.Equal(fresh.Nodes, counts.Nodes);
    }

    // The number of scores at or below the probe.
    private static int UpperBound(int[] sorted, int probe)
    {
        // With duplicates, the search may land on any of them, so the loop walks to the end of the
        // run; with no match it returns the complement of the first larger index. In 1, 3, 3, 7 a
        // probe of 3 gives 3, and so does a probe of 5.
        var i = Array.BinarySearch(sorted, probe);
        if (i < 0)
            return ~i;
        while (i < sorted.Length && sorted[i] == probe)
            i++;
        return i;
    }

    [Fact]
    public void Scores_left_by_everyone_hold_no_memory()
    {
        // A flood of new bests leaves a trail of scores nobody holds any more.
        var counts = new ScoreCounts();
        var lone = new ScoreCounts();
        lone.Add(int.MaxValue - 5, 1);
        var random = new Random(3);
        var scores = Enumerable.Range(0, 500).Select(_ => random.Next()).ToList();
        foreach (var score in scores)
            counts.Add(score, 1);
        foreach (var score in scores)
            counts.Move(score, int.MaxValue - 5);

        Assert.Equal(scores.Count, counts.Total);
        // 500 players on one score must take as many nodes as a single player there: nodes depend
        // on the scores held, not on how many hold them.
        Assert.Equal(lone.Nodes, counts.Nodes);
        Assert.True(counts.Nodes <= 31, $"{counts.Nodes} nodes for one score");
    }

    [Fact]
    public void Bulk_counts_and_removals_leave_the_same_places_as_single_players()
    {
        var bulk = new ScoreCounts();
        bulk.Add(10, 3);
        bulk.Add(4, 2);
        // A negative count removes players, leaving three at 10 and one at 4. Places follow as 1,
        // then 1 + 3 = 4, and 1 + 4 = 5 for a score of 0, which nobody holds.
        bulk.Add(4, -1);
        Assert.Equal(4, bulk.Total);
        Assert.Equal(1, bulk.PlaceOf(10));
        Assert.Equal(4, bulk.PlaceOf(4));
        Assert.Equal(5, bulk.PlaceOf(0));
        Assert.Equal(1, bulk.PlaceOf(int.MaxValue));
    }
}
