using Vimbledrop.Engine.Hosting;

namespace Vimbledrop.Tests.Engine.Hosting;

public sealed class GarbageBudgetTests
{
    private sealed class Counters
    {
        public long Allocated;
        public int RuntimeCollections;
        public int Asked;
        public int AskedFull;
        public long Heap;
        /// <summary>What a full collection leaves (the live objects).</summary>
        public long Live;

        public GarbageBudget Budget(long bytes, long growth = long.MaxValue / 2) =>
            new(bytes, growth, () => Allocated, () => RuntimeCollections + Asked, () => Heap, () => Asked++, () => { AskedFull++; Heap = Live; });
    }

    // Each step: bytes allocated during the frame, whether the runtime collected on its own, and
    // whether the budget must collect at the frame's end.
    [Theory]
    [InlineData("under the budget for many frames", new long[] { 500, 400, 99 }, new[] { false, false, false }, new[] { false, false, false })]
    [InlineData("spent across frames", new long[] { 600, 400, 100 }, new[] { false, false, false }, new[] { false, true, false })]
    [InlineData("spent within one frame, then counted afresh", new long[] { 2500, 999, 1 }, new[] { false, false, false }, new[] { true, false, true })]
    [InlineData("the runtime's own collection restarts the count", new long[] { 900, 900, 200 }, new[] { false, true, false }, new[] { false, false, false })]
    public void Collects_once_the_bytes_since_the_last_collection_reach_the_budget(string _, long[] allocations, bool[] runtimeCollected, bool[] expected)
    {
        var c = new Counters();
        var budget = c.Budget(1000);
        for (int i = 0; i < allocations.Length; i++)
        {
            c.Allocated += allocations[i];
            if (runtimeCollected[i]) c.RuntimeCollections++;
            Assert.True(expected[i] == budget.Tick(), $"frame {i}");
        }
        Assert.Equal(expected.Count(e => e), c.Asked);
        Assert.Equal(c.Asked, budget.Collections);
        Assert.Equal(0, c.AskedFull);
    }

    // Each frame spends the young budget; the heap then holds the given size. A full collection
    // (which leaves 100) comes once the heap has grown by 500 since the last one (or is 500 at the
    // first), and is measured afresh from what it leaves.
    [Theory]
    [InlineData("growth under the limit", new long[] { 300, 450, 499 }, new[] { false, false, false })]
    [InlineData("what the start left is collected at the first", new long[] { 500, 300, 599 }, new[] { true, false, false })]
    [InlineData("growth reaching the limit", new long[] { 300, 450, 350, 600 }, new[] { false, false, false, true })]
    [InlineData("counted afresh after a full collection", new long[] { 700, 550, 650 }, new[] { true, false, true })]
    public void Compacts_the_whole_heap_once_what_collections_leave_has_grown_enough(string _, long[] heapAfter, bool[] full)
    {
        var c = new Counters { Heap = 100, Live = 100 };
        var budget = c.Budget(1000, growth: 500);
        for (int i = 0; i < heapAfter.Length; i++)
        {
            c.Allocated += 1000;
            c.Heap = heapAfter[i];
            int before = c.AskedFull;
            Assert.True(budget.Tick(), $"frame {i} collects young");
            Assert.True(full[i] == (c.AskedFull > before), $"frame {i}");
        }
        Assert.Equal(full.Count(f => f), budget.FullCollections);
    }

    [Fact]
    public void A_runtime_collection_also_looks_at_the_heap_but_a_quiet_frame_does_not()
    {
        var c = new Counters { Heap = 100, Live = 100 };
        var budget = c.Budget(1000, growth: 500);
        c.Heap = 900;
        Assert.False(budget.Tick());
        Assert.Equal(0, c.AskedFull);
        c.RuntimeCollections++;
        Assert.False(budget.Tick());
        Assert.Equal(1, c.AskedFull);
        Assert.Equal(0, c.Asked);
    }
}
