using Vimbledrop.Engine.Hosting;

namespace Vimbledrop.Tests.Engine.Hosting;

public sealed class GarbageBudgetTests
{
    private sealed class Counters
    {
        public long Allocated;
        public int RuntimeCollections;
        public int Asked;

        public GarbageBudget Budget(long bytes) =>
            new(bytes, () => Allocated, () => RuntimeCollections + Asked, () => Asked++);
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
    }

    [Fact]
    public void The_full_collection_comes_once_at_its_frame()
    {
        int full = 0;
        var budget = new GarbageBudget(1000, () => 0, () => 0, () => { }, () => full++);
        for (int f = 1; f < GarbageBudget.FullCollectionFrame; f++) budget.Tick();
        Assert.Equal(0, full);
        for (int f = 0; f < GarbageBudget.FullCollectionFrame * 2; f++) budget.Tick();
        Assert.Equal(1, full);
    }
}
