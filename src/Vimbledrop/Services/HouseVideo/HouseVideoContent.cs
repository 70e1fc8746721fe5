using Vimbledrop.Engine.Core;
using Vimbledrop.Scenes;
using Vimbledrop.UI;
using Vimbledrop.Look;

namespace Vimbledrop.Services.HouseVideo;

/// <summary>
/// What the house video is made of: the term keys of its texts, the sprites it draws (names under
/// Assets/Sprites) and the ball colours. The defaults fit the shipped assets.
/// </summary>
public sealed record HouseVideoContent
{
    public string TitleTerm { get; init; } = Terms.Video_Title;
    public string TaglineTerm { get; init; } = Terms.Video_Tagline;
    public string SkipTerm { get; init; } = Terms.Video_Skip;
    public string CloseTerm { get; init; } = Terms.Video_Close;
    public string RewardTerm { get; init; } = Terms.Video_Reward;
    public string AdBadgeTerm { get; init; } = Terms.Video_Ad;
    /// <summary>Takes the seconds left as {0}.</summary>
    public string CountdownTerm { get; init; } = Terms.Video_Countdown;
    public string PlayTerm { get; init; } = Terms.Video_Play;
    public string ThanksTerm { get; init; } = Terms.Video_Thanks;

    public string Background { get; init; } = "bg";
    public string Logo { get; init; } = "logo";
    public string Ball { get; init; } = "ball";
    public string BallGloss { get; init; } = "ball_gloss";
    public string BallFace { get; init; } = "ball_face";
    public string BallShadow { get; init; } = "ball_shadow";
    public string Glow { get; init; } = "glow";
    public string Dropper { get; init; } = "dropper";
    public string Guide { get; init; } = "line_guide";
    public string Ring { get; init; } = "fx_ring";
    public string Star { get; init; } = "fx_star";
    public string Sparkle { get; init; } = "fx_sparkle";
    public string Dot { get; init; } = "fx_circle";
    public string Panel { get; init; } = "panel";
    public string PanelShadow { get; init; } = "panel_shadow";
    public string Button { get; init; } = "button";
    public string CloseIcon { get; init; } = "icon_close";
    public string PlayIcon { get; init; } = "icon_play";
    public string VideoIcon { get; init; } = "icon_video";

    /// <summary>Ball colours by level, smallest first (at least seven).</summary>
    public IReadOnlyList<Color> BallColors { get; init; } = Palette.Balls;

    public Color Ink { get; init; } = Palette.Ink;
    public Color Cream { get; init; } = Palette.Cream;
    public Color Accent { get; init; } = Palette.Gold;
    public Color Action { get; init; } = Palette.Green;

    public static HouseVideoContent Default { get; } = new();
}
