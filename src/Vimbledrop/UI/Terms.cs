/*
 * Holds the keys under which the game's texts are stored, as compile-time string constants, so
 * that a misspelt name at a place of use fails the build instead of asking for a key that does not
 * exist. The constants carry no text themselves, only the key. Two lookup methods, SkinName and
 * TrackName, turn a number from 0 to 5 into the matching numbered key and throw for any other
 * number. The class keeps no state and reads no table, so its members can be used at any time and
 * in any order.
 */
namespace Vimbledrop.UI;

/// <summary>
/// The keys of the term tables (Assets/Localization/*.json) that the game uses, in one place. A key
/// with a space keeps it; its constant has an underscore instead.
/// </summary>
public static class Terms
{
    /// <summary>
    /// The string is what has to match the table, character for character; the identifier matters
    /// only to C# code. Renaming a constant is therefore harmless once its uses compile, while
    /// changing its string means changing that key in the tables too. Being const, a value is
    /// copied into the code that uses it, so another assembly sees a new string only after it is
    /// rebuilt.
    /// </summary>
    public const string Ui_Language = "Ui_Language";
    public const string AppName = "AppName";
    /// <summary>
    /// The 4 is simply part of the key: no method here picks this one by number, unlike the Skin_
    /// and Track_ keys.
    /// </summary>
    public const string Push_Text_4 = "Push_Text_4";
    public const string Awesome = "Awesome";
    /// <summary>
    /// The one constant whose string differs from its identifier: nameof(Thank_You) would give
    /// "Thank_You", with an underscore, and miss the key.
    /// </summary>
    public const string Thank_You = "Thank You";
    public const string Play = "Play";
    public const string Done = "Done";
    public const string Daily_Drop = "Daily_Drop";
    public const string Daily_Drop_Sub = "Daily_Drop_Sub";
    public const string Drops_Left = "Drops_Left";
    public const string Daily_Best = "Daily_Best";
    public const string Daily_Result = "Daily_Result";
    public const string Daily_Done = "Daily_Done";
    public const string Daily_Topped = "Daily_Topped";
    public const string Title_Best = "Title_Best";
    public const string Back_Title = "Back_Title";
    public const string Next = "Next";
    public const string Best = "Best";
    public const string Score = "Score";
    public const string Paused = "Paused";
    public const string Settings = "Settings";
    public const string Music = "Music";
    public const string Sound = "Sound";
    public const string Vibration = "Vibration";
    public const string Language = "Language";
    public const string Resume = "Resume";
    public const string Replay = "Replay";
    public const string Watch = "Watch";
    public const string Watch_Best = "Watch_Best";
    public const string Quit = "Quit";
    public const string Revive_Title = "Revive_Title";
    public const string Revive_Caption = "Revive_Caption";
    public const string Revive_Button = "Revive_Button";
    public const string Give_Up = "Give_Up";
    public const string Revive_Pick = "Revive_Pick";
    public const string Game_Over = "Game_Over";
    public const string New_Best = "New_Best";
    public const string Share = "Share";
    public const string Share_Text = "Share_Text";
    public const string Invite_Text = "Invite_Text";
    public const string Review_Title = "Review_Title";
    public const string Review_Body = "Review_Body";
    public const string Review_Rate = "Review_Rate";
    public const string Review_Later = "Review_Later";
    public const string Review_Feedback_Hint = "Review_Feedback_Hint";
    public const string Review_Send = "Review_Send";
    public const string Video_Skip = "Video_Skip";
    public const string Video_Close = "Video_Close";
    public const string Video_Title = "Video_Title";
    public const string Video_Reward = "Video_Reward";
    public const string Video_Ad = "Video_Ad";
    public const string Video_Countdown = "Video_Countdown";
    public const string Share_Saved = "Share_Saved";
    public const string Share_Copied = "Share_Copied";
    public const string Points_Earned = "Points_Earned";
    public const string Video_Not_Ready = "Video_Not_Ready";
    public const string Video_Tagline = "Video_Tagline";
    public const string Video_Play = "Video_Play";
    public const string Video_Thanks = "Video_Thanks";
    public const string Version = "Version";
    public const string Ranking_Title = "Ranking_Title";
    public const string Ranking_Empty = "Ranking_Empty";
    public const string Ranking_Loading = "Ranking_Loading";
    public const string Ranking_Unreachable = "Ranking_Unreachable";
    public const string Archive_Ranking_Empty = "Archive_Ranking_Empty";
    public const string Name_Cut = "Name_Cut";
    public const string Archive_Title = "Archive_Title";
    /// <summary>
    /// A key apart from Score, as Tab_Daily and Tab_Archive are apart from the other Daily_ and
    /// Archive_ keys, so a tab's wording can change without touching the rest.
    /// </summary>
    public const string Tab_Score = "Tab_Score";
    public const string Tab_Archive = "Tab_Archive";
    public const string Tab_Daily = "Tab_Daily";
    public const string Daily_Ranking_Empty = "Daily_Ranking_Empty";
    public const string Replay_Pending = "Replay_Pending";
    public const string Replay_Rejected = "Replay_Rejected";
    public const string Watch_Unavailable = "Watch_Unavailable";
    public const string Edit_Name_Title = "Edit_Name_Title";
    public const string Name_Hint = "Name_Hint";
    public const string Name_Empty = "Name_Empty";
    public const string Name_Too_Long = "Name_Too_Long";
    public const string Name_Bad_Character = "Name_Bad_Character";
    public const string Name_Save = "Name_Save";
    public const string Name_Cancel = "Name_Cancel";
    public const string Merged_Balls = "Merged_Balls";
    public const string Recent_Games = "Recent_Games";
    public const string Chart_Hint = "Chart_Hint";
    public const string Close = "Close";
    public const string Skins = "Skins";
    /// <summary>
    /// The number is the skin id that SkinName takes, counted from 0, so SkinName(0) gives
    /// "Skin_0". PopupSkin builds a rewarded video placement of the same form, "Skin_" plus the id,
    /// on its own; changing a key here leaves that placement as it was.
    /// </summary>
    public const string Skin_0 = "Skin_0";
    public const string Skin_1 = "Skin_1";
    public const string Skin_2 = "Skin_2";
    public const string Skin_3 = "Skin_3";
    public const string Skin_4 = "Skin_4";
    /// <summary>
    /// The highest id SkinName accepts: 6 or -1 throws ArgumentOutOfRangeException. A further skin
    /// needs its constant and also its own arm in that switch.
    /// </summary>
    public const string Skin_5 = "Skin_5";
    public const string Use = "Use";
    public const string In_Use = "In_Use";
    public const string Unlock = "Unlock";
    public const string Music_Shop = "Music_Shop";
    public const string Music_Points = "Music_Points";
    public const string Select = "Select";
    public const string Buy = "Buy";
    public const string Free_Points = "Free_Points";
    /// <summary>
    /// Numbered from 0 like the skins, but reached through TrackName, whose switch lists each index
    /// separately; a new track must be added there as well, or its index throws.
    /// </summary>
    public const string Track_0 = "Track_0";
    public const string Track_1 = "Track_1";
    public const string Track_2 = "Track_2";
    public const string Track_3 = "Track_3";
    public const string Track_4 = "Track_4";
    public const string Track_5 = "Track_5";

    /// <summary>The name of skin <paramref name="id"/> (0 to 5).</summary>
    public static string SkinName(int id) => id switch
    {
        0 => Skin_0,
        1 => Skin_1,
        2 => Skin_2,
        3 => Skin_3,
        4 => Skin_4,
        5 => Skin_5,
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "skins are 0 to 5"),
    };

    /// <summary>The name of music track <paramref name="index"/> (0 to 5).</summary>
    public static string TrackName(int index) => index switch
    {
        0 => Track_0,
        1 => Track_1,
        2 => Track_2,
        3 => Track_3,
        4 => Track_4,
        5 => Track_5,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "tracks are 0 to 5"),
    };
}
