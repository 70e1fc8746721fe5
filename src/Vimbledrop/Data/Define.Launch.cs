namespace Vimbledrop.Data;

public static partial class Define
{
    /// <summary>The first open's UTC time in ticks; empty until the first launch whose services came up.</summary>
    public const string KEY_FIRST_OPEN = "FirstOpen";

    /// <summary>The best score of the daily drop on <see cref="KEY_DAILY_DROP_DATE"/>.</summary>
    public const string KEY_DAILY_DROP_BEST = "daily_drop_best";

    /// <summary>The local date (yyyyMMdd) the stored daily-drop best belongs to.</summary>
    public const string KEY_DAILY_DROP_DATE = "daily_drop_date";

    /// <summary>The scene names of the launch, the title and the daily drop ("Game" is the play field).</summary>
    public const string SCENE_LAUNCH = "Launch";
    public const string SCENE_TITLE = "Title";
    public const string SCENE_DROP_GAME = "DropGame";
    public const string SCENE_GAME = "Game";
}
