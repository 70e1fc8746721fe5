/*
 * Checks that Network.IsReachable gives the probe's answer unless ForceOffline is set, which wins
 * even when an interface is up. Both switches are static, so the finally block restores them even
 * if the assertion fails, and later tests aren't affected.
 */
using Vimbledrop.Engine.Net;

namespace Vimbledrop.Tests.Engine.Net;

public class NetworkTests
{
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    public void Reachable_only_when_not_forced_offline_and_an_interface_is_up(bool forceOffline, bool interfaceUp, bool expected)
    {
        var before = Network.ForceOffline;
        try
        {
            Network.ForceOffline = forceOffline;
            Network.ProbeOverride = () => interfaceUp;
            Assert.Equal(expected, Network.IsReachable);
        }
        finally
        {
            Network.ForceOffline = before;
            Network.ProbeOverride = null;
        }
    }
}
