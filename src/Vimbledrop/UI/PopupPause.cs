using Vimbledrop.Audio;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Localization;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Services;

namespace Vimbledrop.UI;

/// <summary>The pause menu of a game (and the settings window): switches, language, version, resume, replay, quit, the studio's pages.</summary>
public sealed class PopupPause : TXPopup
{
    public const int SOCIAL_POINTS = 300;

    public Image m_btnSound = null!, m_iconSound = null!;
    public Image m_btnMusic = null!, m_iconMusic = null!;
    public Image m_btnHaptic = null!, m_iconHaptic = null!;
    public Dropdown m_dropLang = null!;
    public GameObject? m_youtubeMusicPoint;
    public GameObject? m_facebookMusicPoint;
    public Text m_txtVersion = null!;

    /// <summary>Quits the app (the host ends the run); set by the game runner.</summary>
    public static Action? QuitApplication { get => PerHost.Value.Quit; set => PerHost.Value.Quit = value; }

    private static readonly HostLocal<State> PerHost = new(() => new State());

    private sealed class State
    {
        public Action? Quit;
    }

    protected override void Start()
    {
        base.Start();
        // Options are added in the order of Languages, while the selected index is looked up in
        // LanguageCodes, so both lists must keep the same order or a choice would set another
        // language.
        m_dropLang.ClearOptions();
        foreach (var lang in Localization.Languages)
            m_dropLang.AddOption(Localization.GetTranslation(Terms.Ui_Language, lang.Code));
        RefreshSwitches();
        var codes = Localization.LanguageCodes;
        // Stays at codes.Count, one past the last code, when the current language is not listed;
        // OnChangeLang ignores that index.
        int idx = codes.Count;
        for (int i = 0; i < codes.Count; i++)
            if (codes[i] == Localization.CurrentLanguageCode) { idx = i; break; }
        m_dropLang.value = idx;
        // Hooked after the value is set, so showing the current language does not count as the
        // player choosing one.
        m_dropLang.onValueChanged += OnChangeLang;
        var data = GameData.Instance;
        m_youtubeMusicPoint?.SetActive(!data.isYoutubeClicked);
        m_facebookMusicPoint?.SetActive(!data.isFacebookClicked);
        m_txtVersion.text = "v" + AppInfo.Version;
    }

    private void RefreshSwitches()
    {
        var data = GameData.Instance;
        var pool = SpritePool.Instance;
        // Volume is treated as a switch: only exactly 100 shows as on. A stored 40 shows as off,
        // and the next toggle sets it to 100, not 0.
        Show(m_btnMusic, m_iconMusic, data.MusicVolumn == 100, pool.m_iconMusicOn, pool.m_iconMusicOff);
        Show(m_btnSound, m_iconSound, data.SoundFxVolumn == 100, pool.m_iconSoundOn, pool.m_iconSoundOff);
        Show(m_btnHaptic, m_iconHaptic, data.IsHapticOn, pool.m_iconHapticOn, pool.m_iconHapticOff);

        void Show(Image bg, Image icon, bool on, Engine.Rendering.Sprite? iconOn, Engine.Rendering.Sprite? iconOff)
        {
            bg.sprite = on ? pool.m_buttonOn : pool.m_buttonOff;
            icon.sprite = on ? iconOn : iconOff;
        }
    }

    public void OnToggleMusic()
    {
        var data = GameData.Instance;
        data.MusicVolumn = data.MusicVolumn == 100 ? 0 : 100;
        RefreshSwitches();
    }

    public void OnToggleSound()
    {
        var data = GameData.Instance;
        data.SoundFxVolumn = data.SoundFxVolumn == 100 ? 0 : 100;
        RefreshSwitches();
    }

    public void OnToggleHaptic()
    {
        var data = GameData.Instance;
        data.IsHapticOn = !data.IsHapticOn;
        RefreshSwitches();
    }

    public static void OnChangeLang(int idx)
    {
        var codes = Localization.LanguageCodes;
        if (idx >= 0 && idx < codes.Count) Localization.CurrentLanguageCode = codes[idx];
    }

    public void OnClickResume()
    {
        if (!isClosing) Close();
    }

    /// <summary>The back key closes the open language list first, then the popup.</summary>
    public override void OnBackButtonPressed()
    {
        if (isClosing) return;
        if (m_dropLang != null && m_dropLang.IsOpen) m_dropLang.Hide();
        else Close();
    }

    public void OnClickExit()
    {
        if (isClosing) return;
        // Quitting the daily drop goes back to the title.
        if (GameManager.Instance?.m_daily != null)
        {
            // Set directly because Close is not called here: it makes the popup's other guarded
            // buttons ignore clicks while the title scene is loading.
            isClosing = true;
            SceneManager.LoadScene(Define.SCENE_TITLE);
            return;
        }
        QuitApplication?.Invoke();
    }

    public void OnClickReplay()
    {
        if (isClosing) return;
        var gm = GameManager.Instance;
        if (gm?.m_daily != null)
        {
            gm.m_daily.Replay();
            Close();
            return;
        }
        // The saved game is deleted before the reset and the new start, so the abandoned game's
        // save is gone by the time InitGame runs.
        GameData.Instance.DeleteSaveVimble();
        gm?.ResetGame();
        gm?.InitGame();
        Close();
    }

    public void OnClickYoutube() => Visit("Click Youtube", Define.YoutubeUrl, () => GameData.Instance.isYoutubeClicked,
        () => GameData.Instance.isYoutubeClicked = true, m_youtubeMusicPoint);

    public void OnClickFacebook() => Visit("Click Facebook", Define.FacebookUrl, () => GameData.Instance.isFacebookClicked,
        () => GameData.Instance.isFacebookClicked = true, m_facebookMusicPoint);

    private void Visit(string eventName, string url, Func<bool> clicked, Action markClicked, GameObject? badge)
    {
        Analytics.LogEvent(eventName);
        UrlOpener.Open(url);
        if (clicked()) return;
        Analytics.LogEvent(eventName + " Rewarded");
        markClicked();
        badge?.SetActive(false);
        // On the title there is no field for the points to fly to: they are added at once and a toast says so.
        if (GameManager.Instance == null)
        {
            GameData.Instance.MusicPoint += SOCIAL_POINTS;
            var text = string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetTranslation(Terms.Points_Earned), SOCIAL_POINTS);
            Toast.Show(text, transform.parent);
        }
        else
        {
            // The points are the player's at once; the coins fly a second later.
            GameData.Instance.MusicPoint += SOCIAL_POINTS;
            Tweens.DelayedCall(1f, () => GameManager.Instance?.ShowMusicPoint(SOCIAL_POINTS, null), ignoreTimeScale: true);
        }
    }

    /// <summary>
    /// The check on return to the app: after an absence of a second or more, with no popup open,
    /// during a game that has had a turn and is not over, the pause popup opens.
    /// </summary>
    public static void CheckOnReturn(double secondsAway)
    {
        var gm = GameManager.Instance;
        if (secondsAway < 1 || GetPopupCount() != 0 || gm == null || gm.IsRefusing) return;
        // A daily game counts its own turns; otherwise the count kept in GameData decides. At 0
        // turns there is no progress to pause.
        if ((gm.m_daily != null ? gm.m_daily.Turns : GameData.Instance.TurnCountVimble) == 0) return;
        var template = PrefabPool.Instance.m_popupPause;
        if (template is not null) Create<PopupPause>(template, gm.m_parentPopup);
    }
}
