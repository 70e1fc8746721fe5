using Vimbledrop.Engine.Platform.Ads;

namespace Vimbledrop.App;

/// <summary>Where the game's requests go.</summary>
public enum GameNetwork
{
    /// <summary>To <see cref="GameOptions.Server"/>, else the shared service of the settings, else a service of the game's own on 127.0.0.1.</summary>
    Service,
    /// <summary>The player asked to stay offline: no request goes out, and no rewarded video is offered.</summary>
    Offline,
    /// <summary>No request leaves the process, but the house videos (which come from inside the game) stay: a test world.</summary>
    Sealed,
}

/// <summary>
/// The choices a game is built with (see <see cref="GameComposition"/>): a run takes them from its
/// command line, a test world from its test.
/// </summary>
public sealed record GameOptions
{
    /// <summary>The folder of settings, saves, pictures and the embedded service's database; null: nothing is kept (the settings live in memory), for a benchmark or a test.</summary>
    public required string? DataDir { get; init; }

    /// <summary>Seeds the game's random source and the house video's load times; without one they differ on every run.</summary>
    public int? Seed { get; init; }

    public GameNetwork Network { get; init; } = GameNetwork.Service;

    /// <summary>The online service's address (--server); null: the setting or the embedded service decides.</summary>
    public string? Server { get; init; }

    /// <summary>The house video's mode (--ads); null: the stored setting decides.</summary>
    public HouseVideoMode? Ads { get; init; }

    /// <summary>The calendar clock of every date the game keeps (daily rewards, reminders, retention, the splash's day).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The link the game was opened with (--link).</summary>
    public string? Link { get; init; }

    /// <summary>Whether frames are drawn (a headless run skips building draw lists).</summary>
    public bool Render { get; init; } = true;

    /// <summary>The frame-rate overlay (--fps).</summary>
    public bool Fps { get; init; }

    /// <summary>The game's log stays off the console (tests, benchmarks).</summary>
    public bool Quiet { get; init; }

    /// <summary>The launch goes straight on without its splash (--skip-splash).</summary>
    public bool SkipSplash { get; init; }
}
