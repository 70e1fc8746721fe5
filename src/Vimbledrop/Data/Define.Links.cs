using Vimbledrop.Engine.Core;

namespace Vimbledrop.Data;

public static partial class Define
{
    /// <summary>The link under the score when a finished game is shared.</summary>
    public static string ShareLink { get => Links.ShareLink; set => Links.ShareLink = value; }

    /// <summary>The link of the menu's invitation.</summary>
    public static string InviteLink { get => Links.InviteLink; set => Links.InviteLink = value; }

    /// <summary>The studio's video channel and social page, from the pause popup.</summary>
    public static string YoutubeUrl { get => Links.YoutubeUrl; set => Links.YoutubeUrl = value; }
    public static string FacebookUrl { get => Links.FacebookUrl; set => Links.FacebookUrl = value; }

    public const string DefaultServerUrl = "https://rank.vimbledrop.example/";
    public const string DefaultReviewUrl = "https://vimbledrop.example/store";
    public const string DefaultShareLink = "https://vimbledrop.example/s/score";
    public const string DefaultInviteLink = "https://vimbledrop.example/s/invite";
    public const string DefaultYoutubeUrl = "https://vimbledrop.example/channel";
    public const string DefaultFacebookUrl = "https://vimbledrop.example/community";

    private static readonly HostLocal<Addresses> PerHost = new(() => new Addresses());

    /// <summary>The game's addresses: the shipped ones until the command line or the remote configuration changes them.</summary>
    private sealed class Addresses
    {
        public string ServerUrl = DefaultServerUrl;
        public string? FeedbackUrl, RemoteConfigUrl;
        public string ReviewUrl = DefaultReviewUrl;
        public string ShareLink = DefaultShareLink;
        public string InviteLink = DefaultInviteLink;
        public string YoutubeUrl = DefaultYoutubeUrl;
        public string FacebookUrl = DefaultFacebookUrl;
    }

    private static Addresses Links => PerHost.Value;
}
