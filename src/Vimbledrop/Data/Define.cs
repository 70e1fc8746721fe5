using System.Globalization;
using Vimbledrop.Protocol;

namespace Vimbledrop.Data;

/// <summary>Shared constants: saved-data keys, server addresses and number formatting tables.</summary>
public static partial class Define
{
    public const string KEY_SAVED_DATA = "saved_data_85";

    /// <summary>Where the saved game's draws stand, beside its record: "seed:state:turns" (the record's own text stays as it always was).</summary>
    public const string KEY_SAVED_DRAWS = "saved_draws";
    public const string KEY_HIGHSCORE = "highscore_17";
    public const string KEY_HIGHSCORE_200 = "highscore200";
    public const string KEY_TURN_COUNT = "turn_count";
    public const string KEY_MUSIC_POINT = "music_point";
    public const string KEY_MUSIC = "music";
    public const string KEY_SOUND = "sound";
    public const string KEY_HAPTIC = "haptic";
    public const string KEY_CUR_MUSIC = "cur_music";
    public const string KEY_OWN_MUSIC = "own_music";
    public const string KEY_ACTIVE_SKIN = "active_skin";
    public const string KEY_OWN_SKIN = "own_skin";
    public const string KEY_USER_NAME = "user_name";
    public const string KEY_IS_REVIEW = "is_review";
    public const string KEY_IS_REVIEW_LATER = "is_review_later";
    public const string KEY_YOUTUBE_CLICK = "youtube_click";
    public const string KEY_FACEBOOK_CLICK = "facebook_click";
    public const string KEY_INVITE_COUNT = "invite_count";
    public const string KEY_INVITE_DATE = "invite_date";
    public const string KEY_POINT_ADS_COUNT = "point_ads_count";
    public const string KEY_POINT_ADS_DATE = "point_ads_date";
    public const string KEY_DAILY_LOG = "daily_log";
    /// <summary>Prefix; the block level is appended, e.g. "merge_count_5".</summary>
    public const string KEY_MERGE_COUNT_ = "merge_count_";
    public const string KEY_LAUNCH_COUNT = "launch_count";

    /// <summary>How many days the daily log keeps.</summary>
    public const int DAILY_LOG_COUNT = 30;

    /// <summary>The skin of a player who never chose one, until the remote value DEFAULT_SKIN says otherwise.</summary>
    public const int DEFAULT_SKIN = 2;

    /// <summary>Base address of the ranking server; always ends with a slash.</summary>
    public static string ServerUrl { get => Links.ServerUrl; set => Links.ServerUrl = value; }

    /// <summary>The game's name as the studio's services know it.</summary>
    public const string ProductName = "Vimbledrop";

    /// <summary>The app's version string (the assembly's version, without build metadata).</summary>
    public static readonly string AppVersion = ReadAppVersion();

    /// <summary>Path of the feedback form, from the root of its host.</summary>
    public const string FEEDBACK_PATH = WireFormat.Feedback;

    /// <summary>Path of the remote-configuration document below <see cref="ServerUrl"/>.</summary>
    public const string REMOTE_CONFIG_PATH = WireFormat.RemoteConfig;

    /// <summary>The local remote-configuration file in the data folder; its values win over the service's.</summary>
    public const string REMOTE_CONFIG_FILE = "remote_config.json";

    /// <summary>
    /// The feedback form's address: <see cref="FEEDBACK_PATH"/> on the host of <see cref="ServerUrl"/>,
    /// unless set to an address of its own (null goes back to the host of the server).
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string FeedbackUrl
    {
        get => Links.FeedbackUrl ?? OnServerHost(FEEDBACK_PATH);
        set => Links.FeedbackUrl = value;
    }

    /// <summary>
    /// The remote-configuration document: <see cref="REMOTE_CONFIG_PATH"/> below <see cref="ServerUrl"/>,
    /// unless set to an address of its own (null goes back to the server's).
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string RemoteConfigUrl
    {
        get => Links.RemoteConfigUrl ?? ServerUrl + REMOTE_CONFIG_PATH;
        set => Links.RemoteConfigUrl = value;
    }

    private static string OnServerHost(string path) =>
        Uri.TryCreate(ServerUrl, UriKind.Absolute, out var server)
            ? new Uri(server, path).AbsoluteUri
            : ServerUrl.TrimEnd('/') + path;

    private static string ReadAppVersion()
    {
        var asm = typeof(Define).Assembly;
        var informational = asm.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
        var version = informational ?? asm.GetName().Version?.ToString() ?? "0";
        var plus = version.IndexOf('+');
        return plus >= 0 ? version[..plus] : version;
    }

    /// <summary>Where the "rate us" button sends the player.</summary>
    public static string ReviewUrl { get => Links.ReviewUrl; set => Links.ReviewUrl = value; }

    /// <summary>Invariant number format without group separators, for numbers sent to the server or saved as text.</summary>
    public static readonly NumberFormatInfo numFormat = CreateNumberFormat();

    /// <summary>Suffixes for big block numbers (see <see cref="TXMisc.NumberSuffix"/>).</summary>
    public static IReadOnlyList<string> NumberSuffix => TXMisc.NumberSuffix;

    private static NumberFormatInfo CreateNumberFormat()
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberGroupSeparator = "";
        return NumberFormatInfo.ReadOnly(format);
    }
}
