/*
 * Shows the stored best score and starts the background music once at start, then leaves control
 * to the button handlers, which ignore clicks while a popup is open.
 */
using Vimbledrop.Audio;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.UI;

namespace Vimbledrop.Launch;

/// <summary>The title screen: the best score, and buttons to play, to play the daily drop and for the settings.</summary>
public sealed class TitleScene : Component
{
    /// <summary>
    /// Must be assigned before Start runs, which writes to it without a null check.
    /// </summary>
    public Text m_topScoreGame = null!;
    public Transform popupParent = null!;

    protected override void Start()
    {
        m_topScoreGame.text = GameData.Instance.Highscore.ToString(Define.numFormat);
        SFXManager.Instance.PlayBackground();
    }

    public static void OnClickPlay()
    {
        // With even one popup open the scene stays, so a click cannot load the game from under it.
        if (TXPopup.GetPopupCount() > 0) return;
        SceneManager.LoadScene(Define.SCENE_GAME);
    }

    public static void OnClickDrop()
    {
        if (TXPopup.GetPopupCount() > 0) return;
        SceneManager.LoadScene(Define.SCENE_DROP_GAME);
    }

    public void OnClickSetting()
    {
        if (TXPopup.GetPopupCount() > 0) return;
        var template = PrefabPool.Instance.m_popupSetting;
        // Without a template the click ends here with a warning, so Create is not given null.
        if (template is null) { Log.Warning("The settings popup is not available in this build"); return; }
        TXPopup.Create<PopupPause>(template, popupParent);
    }
}
