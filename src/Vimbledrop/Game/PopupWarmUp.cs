namespace Vimbledrop.Game;

/// <summary>When a popup's template is built ahead where nothing sees it (see <see cref="PopupPrewarm"/>).</summary>
public enum PopupWarmUp
{
    /// <summary>Never: it opens seldom, and late enough.</summary>
    None,

    /// <summary>Opens with no warning (a key, the game's own turn): built and its pictures loaded half a second after the scene opens.</summary>
    AtOnce,

    /// <summary>Only the side menu opens it: built ahead, its pictures loaded when the menu opens.</summary>
    OnMenu,
}
