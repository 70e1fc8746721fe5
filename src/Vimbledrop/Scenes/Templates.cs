using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Look;
using Vimbledrop.UI;

namespace Vimbledrop.Scenes;

/// <summary>The templates of the play field: the eleven balls and the merge effects.</summary>
public static class Templates
{
    // Ball physics: a little bounce, some grip so piles stay put, a little damping so they calm down.
    public const float BallFriction = 0.35f;
    public const float BallBounciness = 0.12f;
    public const float BallLinearDamping = 0.15f;
    public const float BallAngularDamping = 0.8f;

    /// <summary>The number printed on a ball: its worth, 2^(level − 1), so 1, 2, 4 … 1024.</summary>
    public static string NumberOf(int level) => Vimbledrop.Game.Rules.Score.Of(level).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static Template Ball(int level)
    {
        float w = ObjectScript.LevelWidths[level - 1];
        return new Template($"Ball{level}", go =>
        {
            go.tag = "Object";
            var rt = (RectTransform)go.transform;
            rt.sizeDelta = new Vector2(w, w);
            var img = go.AddComponent<Image>();
            img.raycastTarget = false;
            var rb = go.AddComponent<Rigidbody2D>(b =>
            {
                b.simulated = false;
                b.gravityScale = 0;
                b.linearDamping = BallLinearDamping;
                b.angularDamping = BallAngularDamping;
            });
            go.AddComponent<CircleCollider2D>(c =>
            {
                c.radius = w / 2;
                c.friction = BallFriction;
                c.bounciness = BallBounciness;
            });
            var number = NumberFace(rt, level, w);
            go.AddComponent<ObjectScript>(o =>
            {
                o.m_image = img;
                o.txtNumber = number;
                o.m_rigidbody = rb;
                o.m_transform = rt;
                o.m_level = level;
            });
        });
    }

    /// <summary>The number of the number skin, with the ball's shine and face as its child so they show and hide together.</summary>
    public static Text NumberFace(RectTransform ball, int level, float w)
    {
        var lift = w * 0.16f;
        // At least the smallest readable size; three or four digits may use the ball's width.
        var digits = NumberOf(level).Length;
        var label = Ui.Label("Number", ball, NumberOf(level), new Vector2(0, -lift), new Vector2(w * (digits > 2 ? 0.92f : 0.74f), w * 0.42f),
            MathF.Max(w * 0.34f, Text.DefaultMinFontSize));
        label.wrap = false;
        label.keepUpright = true;
        label.outlineColor = Palette.BallNumberOutline;
        label.outlineWidth = Math.Max(2f, w * 0.02f);
        // Shine and face in one picture, drawn over the number so the ball reads as glass.
        Ui.Image("Face", label.transform, "ball_overlay", new Vector2(0, lift), new Vector2(w, w));
        return label;
    }

    public static Template Merge(int level) => new($"Merge{level}", go =>
    {
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = Vector2.Zero;
        go.AddComponent<MergeEffect>(e =>
        {
            e.color = Palette.Balls[level - 1];
            e.size = ObjectScript.LevelWidths[level - 1] * 1.15f;
            e.pieces = 8 + level;
        });
    });
}
