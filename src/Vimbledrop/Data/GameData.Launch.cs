using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Data;

public sealed partial class GameData
{
    /// <summary>How many times the game has started (the launch adds one).</summary>
    public int LaunchCount
    {
        get => Store.GetInt(Define.KEY_LAUNCH_COUNT, 0);
        set => Store.SetInt(Define.KEY_LAUNCH_COUNT, Math.Max(value, 0));
    }

    /// <summary>The first open's UTC time in ticks as text; empty before it.</summary>
    public string FirstOpen
    {
        get => Store.GetString(Define.KEY_FIRST_OPEN, "");
        set => Store.SetString(Define.KEY_FIRST_OPEN, value);
    }
}
