using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Data;

/// <summary>
/// The player's data: every stored value as a typed property with its default, clamp and encoding,
/// and the data of the current run that several screens share.
/// </summary>
public sealed partial class GameData : TXSingleton<GameData>
{
    // The host this game's data belongs to: its settings are read from that host's store, whichever host
    // is current where they are read.
    private readonly HostState _host = HostState.Current;
    private PrefsStore Store => Prefs.Of(_host);

    public float screenRate = 1;
    private List<int>? _ownSkin;
    public SaveData m_saveData = new();
    public DateTime RecentRankTime = GameClock.Now.AddSeconds(-301);
    /// <summary>Where the last request of the score ranking and of the archive ranking stands (shared by every ranking popup).</summary>
    public RankingFetch ScoreFetch, ArchiveFetch;
    // Past the record book's 10 minutes too, so its first opening also asks the service.
    public DateTime RecentArchiveTime = GameClock.Now.AddSeconds(-601);
    private SList<int>? _ownedMusic;
    public bool isAuthFailed;
    private int _nowScore;
    public List<RankObject> m_globalScoreRanks = new();
    public RankObject m_myScoreRank = new(0, "", 0);
    public List<RankObject> m_globalArchiveRanks = new();
    public RankObject m_myArchiveRank = new(0, "", 0);

    /// <summary>The daily drop list of one day: its date (yyyyMMdd; empty before the first usable reply), its rows, the own row and how the service stands on the own score's replay.</summary>
    public string m_dailyRankDate = "";
    public List<RankObject> m_globalDailyRanks = new();
    public RankObject m_myDailyRank = new(0, "", 0);
    public ScoreCheck m_myDailyCheck;
    /// <summary>When the daily drop list was last asked for (as <see cref="RecentRankTime"/>), and where that request stands.</summary>
    public DateTime RecentDailyTime = GameClock.Now.AddSeconds(-301);
    public RankingFetch DailyFetch;
    /// <summary>The day the last request for the daily drop list asked for.</summary>
    public string m_dailyAskedDate = "";
    public int hammerUsed;

    /// <summary>The best score; it never goes down: a write keeps the larger of the stored and the new one.</summary>
    public int Highscore
    {
        get => Store.GetInt(Define.KEY_HIGHSCORE, 0);
        set => Store.SetInt(Define.KEY_HIGHSCORE, Math.Max(Math.Max(value, 0), Store.GetInt(Define.KEY_HIGHSCORE, 0)));
    }

    public int Highscore200
    {
        get => Store.GetInt(Define.KEY_HIGHSCORE_200, 0);
        set => Store.SetInt(Define.KEY_HIGHSCORE_200, Math.Max(value, 0));
    }

    public int TurnCountVimble
    {
        get => Store.GetInt(Define.KEY_TURN_COUNT, 0);
        set => Store.SetInt(Define.KEY_TURN_COUNT, Math.Max(value, 0));
    }

    public int MusicPoint
    {
        get => Store.GetInt(Define.KEY_MUSIC_POINT, 0);
        set => Store.SetInt(Define.KEY_MUSIC_POINT, Math.Max(value, 0));
    }

    /// <summary>Raised with the new music volume (0 to 100) when it is set; the sound manager listens.</summary>
    public event Action<int>? MusicVolumnChanged;

    /// <summary>Raised with the new effects volume (0 to 100) when it is set; the sound manager listens.</summary>
    public event Action<int>? SoundFxVolumnChanged;

    public int MusicVolumn
    {
        get => Store.GetInt(Define.KEY_MUSIC, 100);
        set
        {
            Store.SetInt(Define.KEY_MUSIC, value);
            MusicVolumnChanged?.Invoke(value);
        }
    }

    public int SoundFxVolumn
    {
        get => Store.GetInt(Define.KEY_SOUND, 100);
        set
        {
            Store.SetInt(Define.KEY_SOUND, value);
            SoundFxVolumnChanged?.Invoke(value);
        }
    }

    public bool IsHapticOn
    {
        get => Store.GetInt(Define.KEY_HAPTIC, 1) == 1;
        set => Store.SetInt(Define.KEY_HAPTIC, value ? 1 : 0);
    }

    public int CurrentMusic
    {
        get => Store.GetInt(Define.KEY_CUR_MUSIC, 0);
        set => Store.SetInt(Define.KEY_CUR_MUSIC, value);
    }

    /// <summary>Owned music tracks; track 0 is owned from the start. Write the same list back to store it.</summary>
    public List<int> OwnedMusic
    {
        get
        {
            if (_ownedMusic != null) return _ownedMusic.values;
            var text = Store.GetString(Define.KEY_OWN_MUSIC, "");
            if (text == "")
            {
                _ownedMusic = new SList<int>(new List<int> { 0 });
                Store.SetString(Define.KEY_OWN_MUSIC, JsonRecord.ToJson(_ownedMusic, GameRecords.Records));
                return _ownedMusic.values;
            }
            if (!JsonRecord.TryFromJson<SList<int>>(text, GameRecords.Records, out var parsed) || parsed?.values is null)
            {
                Log.Warning("Stored music list is unreadable; keeping track 0 only");
                parsed = new SList<int>(new List<int> { 0 });
            }
            _ownedMusic = parsed;
            return _ownedMusic.values;
        }
        set
        {
            _ownedMusic ??= new SList<int>(value);
            _ownedMusic.values = value;
            Store.SetString(Define.KEY_OWN_MUSIC, JsonRecord.ToJson(_ownedMusic, GameRecords.Records));
        }
    }

    /// <summary>The skin of a player who never chose one: the remote value, once the composition points this at it.</summary>
    public static Func<int> DefaultSkin { get => PerHost.Value.DefaultSkin; set => PerHost.Value.DefaultSkin = value; }

    // What the start-up plugs in from the folders above this one.
    private static readonly HostLocal<Hooks> PerHost = new(() => new Hooks());

    private sealed class Hooks
    {
        public Action? ReportArchive;
        public Func<int> DefaultSkin = () => Define.DEFAULT_SKIN;
    }

    public int ActiveSkin
    {
        get => Store.GetInt(Define.KEY_ACTIVE_SKIN, DefaultSkin());
        set => Store.SetInt(Define.KEY_ACTIVE_SKIN, value);
    }

    /// <summary>Owned skins (cached); add to the list and call <see cref="SaveOwnSkin"/> to store it.</summary>
    public List<int> OwnSkin
    {
        get
        {
            if (_ownSkin is { Count: > 0 }) return _ownSkin;
            var text = Store.GetString(Define.KEY_OWN_SKIN, "[0,2]");
            _ownSkin = ParseIntArray(text) ?? new List<int> { 0, 2 };
            return _ownSkin;
        }
    }

    /// <summary>Stores the owned skins; reads them first, so a save before any read keeps what is stored.</summary>
    public void SaveOwnSkin() => Store.SetString(Define.KEY_OWN_SKIN, "[" + string.Join(",", OwnSkin) + "]");

    internal static List<int>? ParseIntArray(string text)
    {
        try { return System.Text.Json.JsonSerializer.Deserialize(text, StoredJson.Default.ListInt32); }
        catch (System.Text.Json.JsonException) { Log.Warning("Stored skin list is unreadable; using the defaults"); return null; }
    }

    public string UserName
    {
        get => Store.GetString(Define.KEY_USER_NAME, "");
        set => Store.SetString(Define.KEY_USER_NAME, value);
    }

    public bool isReview
    {
        get => Store.GetInt(Define.KEY_IS_REVIEW, 0) == 357;
        set => Store.SetInt(Define.KEY_IS_REVIEW, value ? 357 : 0);
    }

    public int isReviewLater
    {
        get => Store.GetInt(Define.KEY_IS_REVIEW_LATER, 1);
        set => Store.SetInt(Define.KEY_IS_REVIEW_LATER, value);
    }

    public bool isYoutubeClicked
    {
        get => Store.GetInt(Define.KEY_YOUTUBE_CLICK, 0) == 149;
        set => Store.SetInt(Define.KEY_YOUTUBE_CLICK, value ? 149 : 0);
    }

    public bool isFacebookClicked
    {
        get => Store.GetInt(Define.KEY_FACEBOOK_CLICK, 0) == 258;
        set => Store.SetInt(Define.KEY_FACEBOOK_CLICK, value ? 258 : 0);
    }

    public int NowScore
    {
        get => _nowScore;
        set => _nowScore = Math.Max(value, 0);
    }

    /// <summary>Stores the record <see cref="m_saveData"/> with this run's score and hammer uses (the store flushes on its own); the play field fills in its balls first.</summary>
    public void StoreSavedGame()
    {
        var d = m_saveData;
        d.score = NowScore;
        d.hammerUsed = hammerUsed;
        Store.SetString(Define.KEY_SAVED_DATA, JsonRecord.ToJson(d, GameRecords.Records));
    }

    /// <summary>The saved record; the default one when nothing (or nothing readable) is stored. Never null.</summary>
    public SaveData LoadVimble()
    {
        var text = Store.GetString(Define.KEY_SAVED_DATA, "");
        if (text == "") return m_saveData;
        if (!JsonRecord.TryFromJson<SaveData>(text, GameRecords.Records, out var record) || record is null)
        {
            Log.Warning("The saved game could not be read; starting a new game");
            return m_saveData = new SaveData();
        }
        record.lv ??= new();
        record.pos ??= new();
        record.vel ??= new();
        m_saveData = record;
        return record;
    }

    /// <summary>Keeps where the saved game's draws stand: the seed it started from, its random source's state, its turns.</summary>
    public static void StoreSavedDraws(ulong seed, ulong state, int turns) =>
        Prefs.SetString(Define.KEY_SAVED_DRAWS, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{seed}:{state}:{turns}"));

    /// <summary>Where the saved game's draws stood; null when none are kept (a board saved before they were, or unreadable text).</summary>
    public static (ulong seed, ulong state, int turns)? LoadSavedDraws() =>
        TryParseSavedDraws(Prefs.GetString(Define.KEY_SAVED_DRAWS, ""), out var draws) ? draws : null;

    /// <summary>Reads the saved draws' text ("seed:state:turns"); false when it is not that.</summary>
    public static bool TryParseSavedDraws(string text, out (ulong seed, ulong state, int turns) draws)
    {
        var parts = text.Split(':');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length == 3 && ulong.TryParse(parts[0], System.Globalization.NumberStyles.None, inv, out var seed)
            && ulong.TryParse(parts[1], System.Globalization.NumberStyles.None, inv, out var state)
            && int.TryParse(parts[2], System.Globalization.NumberStyles.None, inv, out var turns))
        {
            draws = (seed, state, turns);
            return true;
        }
        draws = default;
        return false;
    }

    /// <summary>The saved game as the store holds it: the record's JSON text and the draws' text (empty when none).</summary>
    public static (string record, string draws) SavedGameText() =>
        (Prefs.GetString(Define.KEY_SAVED_DATA, ""), Prefs.GetString(Define.KEY_SAVED_DRAWS, ""));

    /// <summary>Puts a saved game back into the store as text (as <see cref="SavedGameText"/> gave it).</summary>
    public static void StoreSavedGameText(string record, string draws)
    {
        Prefs.SetString(Define.KEY_SAVED_DATA, record);
        Prefs.SetString(Define.KEY_SAVED_DRAWS, draws);
    }

    /// <summary>Forgets the saved game and writes the store to disk now.</summary>
    public void DeleteSaveVimble()
    {
        m_saveData = new SaveData();
        Store.SetString(Define.KEY_SAVED_DRAWS, "");
        Store.SetString(Define.KEY_SAVED_DATA, "");
        Store.Save();
    }
}
