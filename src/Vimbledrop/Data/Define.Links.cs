namespace Vimbledrop.Data;

public static partial class Define
{
    /// <summary>The link under the score when a finished game is shared.</summary>
    public static string ShareLink { get; set; } = DefaultShareLink;

    /// <summary>The link of the menu's invitation.</summary>
    public static string InviteLink { get; set; } = DefaultInviteLink;

    /// <summary>The studio's video channel and social page, from the pause popup.</summary>
    public static string YoutubeUrl { get; set; } = DefaultYoutubeUrl;
    public static string FacebookUrl { get; set; } = DefaultFacebookUrl;

    public const string DefaultServerUrl = "https://rank.vimbledrop.example/";
    public const string DefaultReviewUrl = "https://vimbledrop.example/store";
    public const string DefaultShareLink = "https://vimbledrop.example/s/score";
    public const string DefaultInviteLink = "https://vimbledrop.example/s/invite";
    public const string DefaultYoutubeUrl = "https://vimbledrop.example/channel";
    public const string DefaultFacebookUrl = "https://vimbledrop.example/community";

    /// <summary>Every address back to the shipped one.</summary>
    public static void ResetAddresses()
    {
        ServerUrl = DefaultServerUrl;
        FeedbackUrl = null;
        RemoteConfigUrl = null;
        ReviewUrl = DefaultReviewUrl;
        ShareLink = DefaultShareLink;
        InviteLink = DefaultInviteLink;
        YoutubeUrl = DefaultYoutubeUrl;
        FacebookUrl = DefaultFacebookUrl;
    }
}
