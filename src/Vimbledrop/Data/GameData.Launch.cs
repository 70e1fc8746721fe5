using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Data;

public sealed partial class GameData
{
    /// <summary>How many times the game has started (the launch adds one).</summary>
    public int LaunchCount
    {
        get => Prefs.GetInt(Define.KEY_LAUNCH_COUNT, 0);
        set => Prefs.SetInt(Define.KEY_LAUNCH_COUNT, Math.Max(value, 0));
    }

    /// <summary>The first open's UTC time in ticks as text; empty before it.</summary>
    public string FirstOpen
    {
        get => Prefs.GetString(Define.KEY_FIRST_OPEN, "");
        set => Prefs.SetString(Define.KEY_FIRST_OPEN, value);
    }
}
