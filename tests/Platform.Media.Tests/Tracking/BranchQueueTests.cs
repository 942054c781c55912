/*
 * Checks a queue that hands out the branch with the smallest distance first, and equally distant
 * ones in the order they were queued. The tests cover ties, a nearer branch queued between two
 * takes, and refilling after a clear.
 */
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class BranchQueueTests
{
    [Fact]
    public void Branches_come_out_nearest_first_and_equally_near_ones_in_the_order_queued()
    {
        var queue = new BranchQueue();
        (ulong Way, int Distance)[] queued = [(1, 40), (2, 0), (3, 256), (4, 40), (5, 17)];
        foreach (var (way, distance) in queued)
            queue.Enqueue(way, distance);

        var taken = new List<ulong>();
        while (queue.TryPeek(out var next))
        {
            Assert.True(queue.TryDequeue(out var way));
            Assert.Equal(next, way);
            taken.Add(way);
        }

        // By distance: 2 at 0, 5 at 17, then 1 before 4, both at 40 and queued in that order, and
        // last 3 at 256.
        Assert.Equal([2UL, 5, 1, 4, 3], taken);
        Assert.False(queue.TryDequeue(out _));
    }

    [Fact]
    public void A_branch_nearer_than_all_left_comes_out_next_after_some_were_taken()
    {
        var queue = new BranchQueue();
        queue.Enqueue(1, 30);
        queue.Enqueue(2, 50);
        Assert.True(queue.TryDequeue(out _));

        queue.Enqueue(3, 10);

        Assert.True(queue.TryDequeue(out var way));
        Assert.Equal(3UL, way);
    }

    [Fact]
    public void Clearing_empties_it_and_it_holds_any_number_of_branches()
    {
        var queue = new BranchQueue();
        for (var i = 0; i < 1000; i++)
            queue.Enqueue((ulong)i, i % 200);
        queue.Clear();
        Assert.False(queue.TryPeek(out _));

        for (var i = 0; i < 1000; i++)
            queue.Enqueue((ulong)i, 200 - i % 200);
        var previous = -1;
        var count = 0;
        while (queue.TryDequeue(out var way))
        {
            // Works the distance out again from the number, as it was queued: 399 gives 200 - 199
            // = 1.
            var distance = 200 - (int)way % 200;
            Assert.True(distance >= previous);
            previous = distance;
            count++;
        }
        Assert.Equal(1000, count);
    }
}
