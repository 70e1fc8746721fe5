namespace Vimbledrop.Data;

public static partial class Define
{
    /// <summary>The link under the score when a finished game is shared.</summary>
    public static string ShareLink { get; set; } = "https://vimbledrop.example/s/score";

    /// <summary>The link of the menu's invitation.</summary>
    public static string InviteLink { get; set; } = "https://vimbledrop.example/s/invite";

    /// <summary>The studio's video channel and social page, from the pause popup.</summary>
    public static string YoutubeUrl { get; set; } = "https://vimbledrop.example/channel";
    public static string FacebookUrl { get; set; } = "https://vimbledrop.example/community";
}
