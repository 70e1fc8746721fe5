using Vimbledrop.Data;

namespace Vimbledrop.Services;

/// <summary>
/// The game values the studio can change without a new build. Fields start at the built-in
/// defaults; code reads them at the moment of use, so late values take effect from then on.
/// </summary>
public sealed class ConfigManager : TXSingleton<ConfigManager>
{
    // Written by the live-update handler (possibly on another thread); read on the main thread.
    public volatile int MAX_HAMMER_USE = 1;
    public volatile bool USE_TITLE_SCENE;
    public volatile int DEFAULT_SKIN = 2;
    public volatile bool isFetched;
}
