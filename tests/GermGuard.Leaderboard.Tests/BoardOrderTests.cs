using GermGuard.Leaderboard.Storage;

namespace GermGuard.Leaderboard.Tests;

/// <summary>The boards' order in memory against a plain sorted list.</summary>
public sealed class BoardOrderTests
{
    [Theory]
    [InlineData(0)] // grown from empty
    [InlineData(3000)] // built from a file's players, then changed
    public void Adds_moves_and_removals_keep_board_order_and_the_views_of_it(int start)
    {
        var random = new Random(start + 5);
        var sequence = 0L;
        var held = new List<OrderKey>();
        // Few distinct scores, so ties (broken by who reached them first) are everywhere.
        OrderKey New(long id) => new(random.Next(0, 40), ++sequence, id);
        for (var id = 1; id <= start; id++)
            held.Add(New(id));
        var order = BoardOrder.Of([.. held]);

        for (var step = 0; step < 20_000; step++)
        {
            var pick = random.Next(10);
            if (pick < 4 || held.Count == 0)
            {
                var key = New(held.Count + 10_000 + step);
                order.Add(key);
                held.Add(key);
            }
            else if (pick < 8)
            {
                // A new best: out of its place, into a new one.
                var i = random.Next(held.Count);
                var moved = held[i] with { Score = held[i].Score + random.Next(1, 3), Sequence = ++sequence };
                Assert.True(order.Remove(held[i]));
                order.Add(moved);
                held[i] = moved;
            }
            else
            {
                var i = random.Next(held.Count);
                Assert.True(order.Remove(held[i]));
                Assert.False(order.Remove(held[i]));
                held.RemoveAt(i);
            }
        }

        held.Sort();
        Assert.Equal(held.Count, order.Count);
        Assert.Equal(held, order.First(int.MaxValue));
        Assert.Equal(held.Take(100), order.First(100));
        foreach (var at in new[] { 0, 1, held.Count / 2, held.Count - 2, held.Count - 1 }.Concat(Enumerable.Range(0, 50).Select(_ => random.Next(held.Count))))
        {
            var key = held[at];
            var from = Math.Max(0, at - 25);
            Assert.Equal(held.GetRange(from, Math.Min(held.Count, at + 26) - from), order.Around(key.Score, key.Sequence, 25));
        }
        Assert.Empty(order.Around(5, sequence + 1, 3)); // nobody reached it then
        Assert.Equal(held.GroupBy(k => k.Score).Select(g => (g.Key, g.Count())), order.CountByScore());
    }
}
