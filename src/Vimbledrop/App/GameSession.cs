using Vimbledrop.Data;
using Vimbledrop.Engine.Platform;

namespace Vimbledrop.App;

/// <summary>
/// The game's global state, set to a fresh start in one place: the start of a run and every test
/// world call <see cref="Reset"/> once the engine's own statics are reset.
/// </summary>
public static class GameSession
{
    /// <summary>Keeps device identifiers the same as in earlier versions.</summary>
    public const string DeviceIdSalt = "vimbledrop:device-identifier:v1:";

    public const string PackageIdentifier = "com.vimbledrop.game";

    public static void Reset()
    {
        AppInfo.ProductName = Define.ProductName;
        AppInfo.PackageIdentifier = PackageIdentifier;
        AppInfo.Version = Define.AppVersion;
        DeviceIdentity.Salt = DeviceIdSalt;
    }
}
