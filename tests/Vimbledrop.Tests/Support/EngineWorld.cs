using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;

namespace Vimbledrop.Tests.Support;

/// <summary>A fresh engine on the headless backend with an empty scene, for engine-level tests.</summary>
internal sealed class EngineWorld : IDisposable
{
    public HeadlessBackend Backend { get; }
    public GameHost Host { get; }
    private readonly HostState.Scope _entered;

    public EngineWorld(int width = 540, int height = 960, Action<Scene>? build = null)
    {
        Log.ToStandardError = false;
        Backend = new HeadlessBackend(width, height);
        Host = new GameHost(Backend, seed: 1);
        _entered = Host.Enter();
        SceneManager.Register("Test", build ?? (_ => { }));
        Host.Start("Test");
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.RunFrame();
    }

    public void Seconds(float s) => Frames((int)Math.Round(s * 60));

    public void Dispose()
    {
        Host.Shutdown();
        // Timers of a world that is gone (a video still loading, a retry) go with it.
        Host.Tweener.KillAll();
        _entered.Dispose();
    }
}
