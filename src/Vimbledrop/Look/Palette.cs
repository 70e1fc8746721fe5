using System.Collections.Immutable;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Look;

/// <summary>
/// Every colour the game draws with, by its role: warm pastels on a peach ground, a plum ink for
/// texts and a few darker plum and amber tints for outlines, shadows and dimming.
/// </summary>
public static class Palette
{
    // ---- base
    public static readonly Color Ink = Color.FromHex("#5B3A4A");
    public static readonly Color Cream = Color.FromHex("#FFF8EE");
    public static readonly Color Gold = Color.FromHex("#FFC23D");
    public static readonly Color Green = Color.FromHex("#6FD66A");
    public static readonly Color Orange = Color.FromHex("#FFAE5C");
    /// <summary>Rose for words on white and cream (4.5:1 or better).</summary>
    public static readonly Color RoseInk = Color.FromHex("#C8385A");
    /// <summary>Green for words on white and cream (5:1 or better).</summary>
    public static readonly Color GreenInk = Color.FromHex("#237A3B");
    /// <summary>Outline of white numbers on the light medals.</summary>
    public static readonly Color MedalNumberOutline = new(0.24f, 0.14f, 0.19f, 0.9f);
    public static readonly Color Blue = Color.FromHex("#6EC1FF");
    public static readonly Color Grey = Color.FromHex("#C9BEC2");
    public static readonly Color Coral = Color.FromHex("#FF9E80");
    public static readonly Color Sky = Color.FromHex("#7FC8F8");
    public static readonly Color Pink = Color.FromHex("#FF8FB1");
    public static readonly Color Rose = Color.FromHex("#FF6F7A");
    public static readonly Color Mauve = Color.FromHex("#B07A8C");
    public static readonly Color Sand = Color.FromHex("#F4E6DC");
    public static readonly Color Lilac = Color.FromHex("#E9D8FF");
    public static readonly Color VideoRed = Color.FromHex("#FF6B6B");
    public static readonly Color SocialBlue = Color.FromHex("#5B8DEF");

    /// <summary>Ball colours by level 1 to 11: warm pastels that stay apart from their neighbours.</summary>
    public static readonly ImmutableArray<Color> Balls =
    [
        Color.FromHex("#FF8A8A"), Color.FromHex("#FFB36B"), Color.FromHex("#FFD95E"), Color.FromHex("#A8E063"),
        Color.FromHex("#5ED6A0"), Color.FromHex("#56C8F0"), Color.FromHex("#6C9CFF"), Color.FromHex("#A77BFF"),
        Color.FromHex("#F07BD8"), Color.FromHex("#FF6FA0"), Color.FromHex("#FFC23D"),
    ];

    // ---- the play field's ground
    public static readonly Color Background = Color.FromHex("#FFE3D3");

    // ---- tints: dimming, shadows, outlines, lights
    /// <summary>Behind a popup.</summary>
    public static readonly Color Dim = new(0.18f, 0.08f, 0.14f, 0.6f);
    /// <summary>Over the play field while a ball is picked for the hammer.</summary>
    public static readonly Color Mask = new(0.1f, 0.05f, 0.1f, 0.55f);
    /// <summary>Under panels; the caller sets the alpha.</summary>
    public static readonly Color PanelShadow = new(0.35f, 0.16f, 0.2f, 1f);
    public static readonly Color GuideLine = Color.White;
    public static readonly Color WarmLight = new(1f, 0.93f, 0.6f, 0.95f);
    public static readonly Color CoinGlow = new(1, 0.9f, 0.5f, 0.8f);
    public static readonly Color ButtonLabelOutline = new(0, 0, 0, 0.22f);
    public static readonly Color BallNumberOutline = new(0.25f, 0.12f, 0.2f, 0.85f);
    public static readonly Color HintOutline = new(0.45f, 0.15f, 0.25f, 0.9f);
    public static readonly Color ScoreOutline = new(0.55f, 0.25f, 0.3f, 0.9f);
    public static readonly Color ScoreShadow = new(0.4f, 0.15f, 0.2f, 0.35f);
    public static readonly Color TitleOutline = new(0.6f, 0.2f, 0.3f, 0.8f);
    public static readonly Color CountOutline = new(0.5f, 0.25f, 0.1f, 0.6f);
    /// <summary>Around the big orange scores: dark enough for 4.5:1 against the orange.</summary>
    public static readonly Color FinalScoreOutline = new(0.33f, 0.13f, 0.04f, 1f);
    public static readonly Color CoinOutline = new(0.5f, 0.25f, 0.05f, 0.9f);

    // ---- labels on buttons
    /// <summary>The deep plum of labels and icons on the light candy buttons (7:1 or better on each of them).</summary>
    public static readonly Color ButtonInk = Color.FromHex("#3D2330");

    /// <summary>Near black plum, for the mid-tone buttons neither white nor <see cref="ButtonInk"/> reads on.</summary>
    public static readonly Color DeepInk = Color.FromHex("#1E0E18");

    /// <summary>White or <see cref="ButtonInk"/>, whichever reads better on <paramref name="button"/>; <see cref="DeepInk"/> when neither reaches 4.5:1.</summary>
    public static Color LabelOn(Color button)
    {
        var best = Contrast(Color.White, button) >= Contrast(ButtonInk, button) ? Color.White : ButtonInk;
        return Contrast(best, button) >= 4.5f ? best : DeepInk;
    }

    /// <summary>The contrast ratio of two opaque colours (1 to 21), as accessibility guidelines define it.</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    // ---- the house video's plum tints
    public static readonly Color VideoShade = new(0.32f, 0.14f, 0.36f, 0.22f);
    public static readonly Color VideoEndDim = new(0.16f, 0.05f, 0.18f, 0.62f);
    /// <summary>Text shadows, the progress track and the end card's shadow; the caller sets the alpha.</summary>
    public static readonly Color VideoPlum = new(0.2f, 0.05f, 0.2f, 1f);
    /// <summary>The box's shadow and the balls' shadows; the caller sets the alpha.</summary>
    public static readonly Color VideoShadow = new(0.3f, 0.1f, 0.3f, 1f);
    public static readonly Color VideoBallShadow = new(0.25f, 0.1f, 0.25f, 0.3f);
    /// <summary>The badge and the skip button; the caller sets the alpha.</summary>
    public static readonly Color VideoBadge = new(0.15f, 0.05f, 0.15f, 1f);
    public static readonly Color VideoActionOutline = new(0.1f, 0.35f, 0.1f, 0.5f);
}
