using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Scenes;
using Vimbledrop.Services;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Services;

/// <summary>
/// Watches the rewarded videos of a game world: the game time of every warning the ad manager logs
/// and of every load the provider starts, and presses the video's buttons through the pointer.
/// Disposing it disposes the world.
/// </summary>
internal sealed class VideoFixture : IDisposable
{
    private readonly GameWorld _w;

    private VideoFixture(GameWorld world)
    {
        _w = world;
        Log.Written += OnLog;
    }

    /// <summary>A game world whose first frame is already watched (the provider starts in it).</summary>
    public static VideoFixture Start(Action<PrefsStore>? prepare = null)
    {
        var v = new VideoFixture(new GameWorld(prepare: prepare, start: false));
        v.World.Host.Start(GameScene.Name);
        v.Frame();
        return v;
    }

    /// <summary>A world with the house video setting stored as <paramref name="mode"/> ("on", "off", "fail").</summary>
    public static VideoFixture Start(string mode) =>
        Start(s => s.SetString(HouseVideoProvider.PrefsKey, mode));

    public GameWorld World => _w;

    public List<(double At, string Message)> Warnings { get; } = new();
    public List<double> Loads { get; } = new();

    public AdsManager Ads => AdsManager.Instance;
    public HouseVideoProvider Videos => _w.Videos;

    public double[] WarningTimes(string prefix) => Warnings.Where(l => l.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.At).ToArray();

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) Warnings.Add((_w.Host.GameSeconds, message));
    }

    public void Frame()
    {
        _w.Host.RunFrame();
        while (Loads.Count < Videos.Stats.LoadRequests) Loads.Add(_w.Host.GameSeconds);
    }

    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds * 60; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Seconds(float s)
    {
        for (int i = 0; i < Math.Round(s * 60); i++) Frame();
    }

    /// <summary>Shows a video once one is ready; the player on screen.</summary>
    public HouseVideoPlayer Show(Action? onSuccess, Action? onClose, string placement)
    {
        Assert.True(RunUntil(() => Ads.IsRewardVideoLoaded(), 3), "no video became ready");
        Ads.ShowRewardVideo(onSuccess, onClose, placement);
        Frame();
        return Videos.Player ?? throw new InvalidOperationException("no video is showing");
    }

    /// <summary>Presses and releases the centre of the active button with this handler, as a player would.</summary>
    public void Press(string handler)
    {
        var c = ScriptPlayer.ButtonCentre(handler) ?? throw new InvalidOperationException($"no active button {handler}");
        _w.Host.Input.PointerDown(c.X, c.Y);
        Frame();
        _w.Host.Input.PointerUp(c.X, c.Y);
        Frame();
        Frame();
    }

    /// <summary>Plays the video to its end and waits for the close button to pop in.</summary>
    public void WatchToEnd(HouseVideoPlayer player)
    {
        Assert.True(RunUntil(() => player.Rewarded, player.Duration + 1), "the video did not reach its end");
        Seconds(0.5f);
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        _w.Dispose();
    }
}
