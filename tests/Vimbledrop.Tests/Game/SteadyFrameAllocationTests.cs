/*
 * Lets eight balls come to rest in a game world, then checks that 120 further frames allocate no
 * managed memory on the test's thread.
 */
using System.Numerics;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

public class SteadyFrameAllocationTests
{
    [Fact]
    public void A_frame_in_which_nothing_happens_allocates_nothing()
    {
        using var w = new GameWorld();
        for (int i = 0; i < 8; i++) w.Spawn(1 + i % 4, new Vector2(-280 + i * 80, -480 + (i % 2) * 90));
        w.Seconds(6); // the balls come to rest and every first-time path has run

        // Read after the warm-up, or its one-time allocations would count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} B allocated in 120 quiet frames");
    }
}
