using Vimbledrop.App;
using Vimbledrop.Data;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Tests.Support;

/// <summary>
/// An engine with a loopback ranking server as <see cref="Define.ServerUrl"/> and the network
/// reported reachable; the settings store is fresh (in a data folder when one is given). Global
/// state starts fresh and is left fresh on dispose.
/// </summary>
internal sealed class OnlineWorld : IDisposable
{
    public LoopbackServer Server { get; }
    public EngineWorld Engine { get; }

    public OnlineWorld(string? dataDir = null)
    {
        Server = new LoopbackServer();
        Engine = new EngineWorld();
        GameComposition.Introduce();
        Prefs.Store = new PrefsStore(dataDir);
        Define.ServerUrl = Server.BaseUrl;
        Network.ProbeOverride = () => true;
    }

    public GameData Data => GameData.Instance;

    /// <summary>Runs frames until the condition holds (false when <see cref="WaitFor.Deadline"/> passed first).</summary>
    public bool Pump(Func<bool> condition) => WaitFor.Until(condition, Engine.Host.RunFrame);

    /// <summary>Waits until the server has seen <paramref name="count"/> requests; returns the last of them.</summary>
    public LoopbackServer.Request Received(int count = 1)
    {
        Assert.True(Pump(() => Server.Requests.Count >= count), $"the server got {Server.Requests.Count} of {count} requests");
        return Server.Requests[count - 1];
    }

    public void Dispose()
    {
        Engine.Dispose();
        Server.Dispose();
    }
}
