using Vimbledrop.Data;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Launch;
using Vimbledrop.Online;
using Vimbledrop.Platform.Native;
using Vimbledrop.Services;
using Vimbledrop.UI;

namespace Vimbledrop.App;

/// <summary>
/// The game's global state, set to a fresh start in one place. A run and every test world call
/// <see cref="ResetAll"/> (the engine's statics, then <see cref="Reset"/>) before they set
/// anything up.
/// </summary>
public static class GameSession
{
    /// <summary>Keeps device identifiers the same as in earlier versions.</summary>
    public const string DeviceIdSalt = "vimbledrop:device-identifier:v1:";

    public const string PackageIdentifier = "com.vimbledrop.game";

    /// <summary>The current host's game state back to a fresh start (the engine's is fresh with every host).</summary>
    /// <param name="seed">Seeds the game's random source; without one it differs on every run.</param>
    public static void ResetAll(int? seed = null) => Reset(seed);

    /// <param name="seed">Seeds the game's random source; without one it differs on every run.</param>
    public static void Reset(int? seed = null)
    {
        // Who the game is to the engine.
        AppInfo.ProductName = Define.ProductName;
        AppInfo.PackageIdentifier = PackageIdentifier;
        AppInfo.Version = Define.AppVersion;
        DeviceIdentity.Salt = DeviceIdSalt;
        // Settings and saves are read without ever waiting on a FIFO or a device at their path.
        FileOpening.Opener = NonBlockingFileOpener.Instance;

        // Everything the game keeps outside its scenes starts from its defaults.
        PerGame.Clear();
        TXMisc.Random = seed is int s ? new Random(s) : new Random();
        // The player's data reports to the ranking service and reads the remote default skin
        // through these (the data folder knows neither).
        GameData.ReportArchive = RankingService.ReportArchive;
        GameData.DefaultSkin = () => ConfigManager.Instance.DEFAULT_SKIN;
    }
}
