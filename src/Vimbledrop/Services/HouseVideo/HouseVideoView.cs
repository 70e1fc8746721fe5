/*
 * Builds the whole house video as a tree of UI objects in the constructor and registers nearly
 * every movement on one Timeline as a step with a start time in seconds. After that the owner
 * drives it: each Show call evaluates the timeline at the given second, then adds the endless
 * ambient motion and sets the progress bar. The Build methods share the Frame, the effects layer,
 * the running score and one seeded random generator, so their order matters. ShowSecondsLeft and
 * ShowRewarded change the top bar from outside the timeline. The buttons are only created here and
 * get no click handling.
 */
using System.Collections.Immutable;
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Localization;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;
using Vimbledrop.Scenes;
using Vimbledrop.Look;

namespace Vimbledrop.Services.HouseVideo;

/// <summary>
/// Builds the house video inside a 900 × 1600 frame: the logo and title, a little box in which
/// balls drop and merge up a chain of five, a score, a call to action and a progress bar, and the
/// end card that announces the reward. Everything moves by a <see cref="Timeline"/> on the video's
/// own clock, so a frame that comes late still shows the right moment.
/// </summary>
public sealed class HouseVideoView : IHouseVideoView
{
    public const float Width = 900, Height = 1600;

    // The box: centre, half size, and the floor balls rest on.
    private const float BoxY = -60, BoxHalf = 360, Floor = BoxY - BoxHalf + 24, WallX = BoxHalf - 24;
    /// <summary>
    /// Works out to 238 in frame units: box centre -60, plus half size 360, minus 62. The floor
    /// lies at -396, so the cloud hangs 634 above it.
    /// </summary>
    private const float CloudY = BoxY + BoxHalf - 62;
    /// <summary>
    /// Ball diameters by level. Levels count from 1, so level n is at index n - 1. The chain uses
    /// levels 1 to 6 and the resting ball level 7; any other level throws an index error.
    /// </summary>
    private static readonly ImmutableArray<float> Sizes = [84, 104, 128, 154, 184, 216, 250];

    private readonly HouseVideoContent _c;
    /// <summary>
    /// The fixed seed gives the same lights, sparks and sparkles each time. All Build methods draw
    /// from this one sequence, so adding or removing a draw changes the look of everything built
    /// after it.
    /// </summary>
    private readonly Random _random = new(20240611);
    /// <summary>
    /// Zero-sized layer at the frame's centre, like the ball layer, so a ball's position can be
    /// used here unchanged for its burst and its points label.
    /// </summary>
    private readonly RectTransform _fx;
    /// <summary>
    /// The total while the chain is being built, not while it plays. ScoreUp adds to it and hands
    /// each step its own before and after values.
    /// </summary>
    private int _score;

    public Timeline Timeline { get; } = new();
    public RectTransform Frame { get; }
    /// <summary>
    /// This and the properties below are filled by the Build methods that the constructor calls, so
    /// they are non-null once construction ends.
    /// </summary>
    public Button Backdrop { get; private set; } = null!;
    public Button Skip { get; private set; } = null!;
    public Button Close { get; private set; } = null!;
    public LocalizedText Countdown { get; private set; } = null!;
    public RectTransform ProgressFill { get; private set; } = null!;
    public RectTransform Logo { get; private set; } = null!;
    public RectTransform Cta { get; private set; } = null!;
    public RectTransform EndGlow { get; private set; } = null!;
    public Text Score { get; private set; } = null!;
    /// <summary>
    /// Lights with their upward speed in units per second and a phase that gives each its own
    /// starting height and sway. Ambient moves them.
    /// </summary>
    public List<(RectTransform rt, float speed, float phase)> Floaters { get; } = new();

    /// <summary>When the last merge is over (the end card follows at the video's end).</summary>
    public float ChainEnd { get; private set; }

    public Vector2 Size => new(Width, Height);

    /// <summary>Builds the video with the game's own sprites, texts and colours.</summary>
    public static HouseVideoViewFactory Factory(HouseVideoContent content) => (root, duration) => new HouseVideoView(root, content, duration);

    public HouseVideoView(RectTransform root, HouseVideoContent content, float duration)
    {
        // Must come first: every Build method reads sprites, terms or colours from it.
        _c = content;
        BuildBackdrop(root);
        Frame = Rect("Frame", root, Vector2.Zero, new Vector2(Width, Height));
        BuildHeader();
        var box = BuildBox();
        // Created after the box and its ball layer, so it follows them among the frame's children,
        // and before BuildChain, because Burst and ScoreUp attach their objects to it.
        _fx = Rect("Effects", Frame, Vector2.Zero, Vector2.Zero);
        BuildChain(box);
        BuildFooter();
        BuildEndCard(root, duration);
        // Comes after the end card, so the top bar with its close button is a later child of the
        // root than the card that covers the whole video.
        BuildTopBar(root);
    }

    /// <summary>
    /// Seconds is the video's own time and must run past the duration for the end card to appear,
    /// since its steps start there. Progress is expected between 0 and 1: 0.5 gives a fill of 390
    /// of the track's 780 units, and values above 1 would overrun the track.
    /// </summary>
    public void Show(float seconds, float progress)
    {
        Timeline.Evaluate(seconds);
        // Has to follow the timeline: both write the scale of the logo and the call to action, and
        // the last write counts.
        Ambient(seconds);
        ProgressFill.sizeDelta = new Vector2(780 * progress, ProgressFill.sizeDelta.Y);
    }

    public void ShowSecondsLeft(int seconds) => Countdown.Set(_c.CountdownTerm, seconds);

    /// <summary>
    /// Swaps countdown and skip for the close button. The button pops in by a tween rather than a
    /// timeline step, because the moment of the reward is decided by the caller and is not known
    /// when the timeline is built.
    /// </summary>
    public void ShowRewarded()
    {
        Countdown.target!.gameObject.SetActive(false);
        Skip.gameObject.SetActive(false);
        Close.gameObject.SetActive(true);
        Close.transform.localScale = Vector3.Zero;
        Close.transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(Close.transform);
    }

    // Motion that runs for the whole video: drifting lights, the logo's bob, the call to action's pulse, the end card's rays.
    private void Ambient(float t)
    {
        foreach (var (rt, speed, phase) in Floaters)
        {
            var p = rt.anchoredPosition;
            // The height follows from the time alone and wraps after 1640 units. With phase 3 and
            // speed 50, at 10 s it is -820 + 1340 = 520; at 20 s the sum 1840 wraps to 200, giving
            // -620.
            var y = -820 + (phase * 280 + t * speed) % 1640;
            rt.anchoredPosition = new Vector2(p.X + MathF.Sin(t * 0.9f + phase) * 0.4f, y);
        }
        // The logo's pop starts at 0.05 s and lasts 0.45 s, so the bob takes over exactly when it
        // ends. The sine starts at 0, which means scale 1 and no jump. Changing the pop's times
        // means changing this one too.
        if (t > 0.5f)
        {
            var bob = 1 + 0.025f * MathF.Sin((t - 0.5f) * 3.2f);
            Logo.localScale = new Vector3(bob, bob, 1);
        }
        // The same handover for the call to action, whose pop runs from 0.7 s to 1.05 s.
        if (t > 1.05f)
        {
            var pulse = 1 + 0.045f * MathF.Sin((t - 1.05f) * 7f);
            Cta.localScale = new Vector3(pulse, pulse, 1);
        }
        EndGlow.localAngle = t * 24f;
    }

    private void BuildBackdrop(RectTransform root)
    {
        var bg = Img("Video", root, _c.Background, Vector2.Zero, Vector2.Zero, Palette.Lilac);
        bg.rectTransform.Stretch();
        bg.coverAspect = true;
        // Img switches touches off by default; the backdrop needs them for the button added next.
        bg.raycastTarget = true;
        Backdrop = bg.gameObject.AddComponent<Button>();
        // Keeps the full-screen picture from shrinking when it is pressed.
        Backdrop.pressedScale = 1f;
        var shade = Img("Shade", root, null, Vector2.Zero, Vector2.Zero, Palette.VideoShade);
        shade.rectTransform.Stretch();
        // Soft lights drifting up behind everything.
        for (int i = 0; i < 7; i++)
        {
            var size = 90 + 60 * (float)_random.NextDouble();
            // Only the x values, -420 to 420 in steps of 140, last: Ambient replaces the height on
            // the first Show.
            var glow = Img("Light", root, _c.Dot, new Vector2(-420 + 140 * i, -700 + 170 * (i % 4)), new Vector2(size, size),
                Color.Lerp(Color.White, Pick(i), 0.35f) with { a = 0.3f });
            glow.blend = BlendMode.Additive;
            Floaters.Add((glow.rectTransform, 40 + 30 * (float)_random.NextDouble(), (float)_random.NextDouble() * 6));
        }
    }

    private void BuildHeader()
    {
        var logoImg = Img("Logo", Frame, _c.Logo, new Vector2(0, 590), new Vector2(500, 250));
        logoImg.preserveAspect = true;
        Logo = logoImg.rectTransform;
        Pop(Logo, 0.05f, 0.45f);

        var title = Term("Title", Frame, _c.TitleTerm, new Vector2(0, 428), new Vector2(820, 90), 66, Color.White);
        title.outlineColor = _c.Ink with { a = 0.85f };
        title.outlineWidth = 4;
        title.shadowColor = Palette.VideoPlum with { a = 0.35f };
        title.shadowOffset = new Vector2(0, -5);
        // Must come after the outline and shadow are set, because FadeIn takes the colours it
        // finds as the ones to fade up to.
        FadeIn(title, 0.25f, 0.35f);
    }

    private RectTransform BuildBox()
    {
        var shadow = Img("BoxShadow", Frame, _c.PanelShadow, new Vector2(0, BoxY - 10), new Vector2(2 * BoxHalf + 60, 2 * BoxHalf + 60),
            Palette.VideoShadow with { a = 0.4f }, border: 56);
        var back = Img("Box", Frame, _c.Panel, new Vector2(0, BoxY), new Vector2(2 * BoxHalf, 2 * BoxHalf), _c.Cream with { a = 0.62f }, border: 40);
        var rim = Img("Rim", back.transform, _c.Panel, Vector2.Zero, new Vector2(2 * BoxHalf - 28, 2 * BoxHalf - 28), Color.White with { a = 0.35f }, border: 40);
        rim.pixelsPerUnitMultiplier = 1.4f;
        var floor = Img("Floor", back.transform, _c.Panel, new Vector2(0, -BoxHalf + 14), new Vector2(2 * BoxHalf - 40, 20), _c.Ink with { a = 0.18f }, border: 10);
        floor.pixelsPerUnitMultiplier = 4f;
        foreach (var g in new Graphic[] { shadow, back })
            FadeIn(g, 0f, 0.3f);

        // The score of the chain, counted up at each merge.
        var pill = Img("ScorePill", Frame, _c.Panel, new Vector2(0, BoxY + BoxHalf + 44), new Vector2(230, 66), Color.White with { a = 0.92f }, border: 33);
        // Must stay a direct child of the pill: ScoreUp finds the pill as this text's parent and
        // makes it swell with each gain.
        Score = Label("Score", pill.transform, "0", Vector2.Zero, new Vector2(200, 56), 44, _c.Ink);
        Pop(pill.rectTransform, 0.2f, 0.35f);
        // The ball layer has no size and sits at the frame's centre, so Floor, WallX and CloudY
        // can be used as ball positions directly.
        return Rect("Balls", Frame, Vector2.Zero, Vector2.Zero);
    }

    private void BuildChain(RectTransform box)
    {
        // One big ball rests in the corner; the chain grows beside it.
        var big = Ball(box, 7, Rest(7, -WallX + Sizes[6] / 2 + 4));
        Pop(big, 0.12f, 0.32f);
        // The free space right of the big ball, from -82 to 336, with its middle at 127. Its 418
        // units must stay wider than the largest merged ball (216), or the clamp below would get a
        // lower bound above its upper one and throw.
        float lo = big.anchoredPosition.X + Sizes[6] / 2, hi = WallX;
        float cx = (lo + hi) / 2;

        // The cloud that lets the balls go, with its guide line down to the floor.
        var cloud = Rect("Cloud", box, new Vector2(cx, CloudY), new Vector2(150, 60));
        // The line is 634 - 40 = 594 long and centred 337 below the cloud, so it runs from 40
        // under the cloud exactly down to the floor.
        var guide = Img("Guide", cloud, _c.Guide, new Vector2(0, -(CloudY - Floor) / 2 - 20), new Vector2(10, CloudY - Floor - 40), Color.White with { a = 0.7f });
        Img("Puff", cloud, _c.Dropper, new Vector2(0, 10), new Vector2(150, 60));
        Pop(cloud, 0.2f, 0.3f);

        // The first ball has nothing to merge with. It falls from 0.6 s to 0.9 s and is at rest
        // before the second one is let go at 1.1 s.
        var current = Held(box, cloud, guide, 1, cx, cx, 0.3f, 0.6f, Rest(1, cx));
        var currentPos = Rest(1, cx);
        const float step = 0.72f;
        float cloudX = cx;
        // Each round drops a ball of level k on the resting one of the same level and merges both
        // into level k + 1. In round 1 the drop is at 1.1 s, the landing at 1.4, the pull together
        // at 1.52 and the new ball at 1.6. Rounds start 0.72 s apart, so the next ball lands only
        // after the merged one has settled.
        for (int k = 1; k <= 5; k++)
        {
            float s = 1.1f + (k - 1) * step;
            // The drop lands off centre by 24% of the diameter, to the right in odd rounds and to
            // the left in even ones, so the chain does not wander to one side. In round 1 that is
            // 84 * 0.24, about 20 units.
            float off = (k % 2 == 0 ? -1 : 1) * Sizes[k - 1] * 0.24f;
            var c = current;
            var cPos = currentPos;
            var landing = OnTop(cPos, k, k, off);
            var dropped = Held(box, cloud, guide, k, cloudX, landing.X, s - 0.34f, s, landing);
            cloudX = landing.X;
            // The lower ball is squashed at the moment of impact, 0.3 s after the release; Held
            // does the same for the falling one.
            Squash(c, s + 0.3f);

            // Starts when the 0.12 s squash is over (0.3 + 0.12), because both steps write the
            // balls' scale.
            float m = s + 0.42f;
            var mid = (cPos + landing) / 2;
            Converge(c, cPos, mid, m);
            Converge(dropped, landing, mid, m);
            var merged = Ball(box, k + 1, mid);
            merged.gameObject.SetActive(false);
            float appear = m + 0.08f;
            float r = Sizes[k] / 2;
            // Keeps the whole merged ball between the big ball and the right wall, whatever side
            // the pair met on.
            float x = Math.Clamp(mid.X, lo + r, hi - r);
            Timeline.At(appear, () => merged.gameObject.SetActive(true));
            Timeline.Add(appear, 0.22f, u => SetScale(merged, 0.5f + 0.5f * EaseFunctions.Evaluate(Ease.OutBack, u)));
            var from = mid;
            var to = Rest(k + 1, x);
            // The pair meets above the floor, so the new ball falls from the meeting point to its
            // resting place and lands at appear + 0.26, when its squash begins.
            Timeline.Add(appear + 0.06f, 0.2f, u => merged.anchoredPosition = Vector2.Lerp(from, to, EaseFunctions.Evaluate(Ease.InQuad, u)));
            Squash(merged, appear + 0.26f);
            // The colour index k belongs to level k + 1, the new ball; a shorter colour list
            // repeats its last entry. The fifth and last merge gets the big burst.
            Burst(mid, _c.BallColors[Math.Min(k, _c.BallColors.Count - 1)], Sizes[k], appear, k == 5);
            ScoreUp(mid + new Vector2(0, r + 10), 1 << k, appear);
            // The merged ball becomes the one the next round drops on, at the place where it will
            // be resting by then.
            current = merged;
            currentPos = to;
            // Each round overwrites this, so the last one stays: 3.98 + 0.42 + 0.08 + 0.3 = 4.78
            // s. A video shorter than that would bring the end card in before the chain is
            // finished.
            ChainEnd = appear + 0.3f;
        }
        // The cloud glides back to the middle and waits with the next ball.
        Held(box, cloud, guide, 1, cloudX, cx, ChainEnd, float.PositiveInfinity, Vector2.Zero);
    }

    /// <summary>
    /// A ball that hangs under the cloud from <paramref name="show"/> while the cloud slides from
    /// <paramref name="fromX"/> to <paramref name="toX"/>, and falls to <paramref name="landing"/> at <paramref name="release"/>.
    /// </summary>
    private RectTransform Held(RectTransform box, RectTransform cloud, Image guide, int level, float fromX, float toX, float show, float release, Vector2 landing)
    {
        // Puts the ball's top edge 26 units below the cloud's centre, whatever its size.
        var hang = CloudY - 26 - Sizes[level - 1] / 2;
        var ball = Ball(box, level, new Vector2(fromX, hang));
        ball.gameObject.SetActive(false);
        Timeline.At(show, () => { ball.gameObject.SetActive(true); guide.gameObject.SetActive(true); });
        Timeline.Add(show, 0.12f, u => SetScale(ball, EaseFunctions.Evaluate(Ease.OutBack, u)));
        // The slide must end before the release, since both steps write the ball's position. With
        // 0.34 s between show and release it takes 0.26 s and ends 0.06 s early. The lower bound
        // keeps the length positive for a very short wait.
        float slide = Math.Min(0.26f, Math.Max(0.01f, release - show - 0.04f));
        Timeline.Add(show + 0.02f, slide, u =>
        {
            var x = fromX + (toX - fromX) * EaseFunctions.Evaluate(Ease.InOutQuad, u);
            cloud.anchoredPosition = new Vector2(x, CloudY);
            ball.anchoredPosition = new Vector2(x, hang);
        });
        // An infinite release means the ball just stays under the cloud; its landing is then never
        // used.
        if (float.IsFinite(release))
        {
            Timeline.At(release, () => guide.gameObject.SetActive(false));
            Timeline.Add(release, 0.3f, u => ball.anchoredPosition = Vector2.Lerp(new Vector2(toX, hang), landing, EaseFunctions.Evaluate(Ease.InQuad, u)));
            Squash(ball, release + 0.3f);
        }
        return ball;
    }

    private void BuildFooter()
    {
        var tagline = Term("Tagline", Frame, _c.TaglineTerm, new Vector2(0, -478), new Vector2(820, 60), 40, Color.White);
        tagline.outlineColor = _c.Ink with { a = 0.7f };
        tagline.outlineWidth = 3;
        FadeIn(tagline, 0.6f, 0.4f);

        var cta = Img("PlayNow", Frame, _c.Button, new Vector2(0, -602), new Vector2(460, 120), _c.Action, border: 40);
        cta.pixelsPerUnitMultiplier = 1.2f;
        Cta = cta.rectTransform;
        // Label and icon in the colour that reads 4.5:1 on the button.
        var ink = Palette.LabelOn(_c.Action);
        var icon = Img("Icon", Cta, _c.PlayIcon, new Vector2(-150, 4), new Vector2(60, 60), ink);
        icon.preserveAspect = true;
        var label = Term("Label", Cta, _c.PlayTerm, new Vector2(36, 4), new Vector2(300, 70), 48, ink);
        if (ink == Color.White)
        {
            label.outlineColor = Palette.VideoActionOutline;
            label.outlineWidth = 3;
        }
        Pop(Cta, 0.7f, 0.35f);

        var track = Img("Progress", Frame, _c.Panel, new Vector2(0, -736), new Vector2(780, 22), Palette.VideoPlum with { a = 0.3f }, border: 11);
        track.pixelsPerUnitMultiplier = 3.6f;
        var fill = Img("Fill", track.transform, _c.Panel, new Vector2(-390, 0), new Vector2(0, 22), _c.Accent, border: 11);
        fill.pixelsPerUnitMultiplier = 3.6f;
        ProgressFill = fill.rectTransform;
        // With the pivot on its left edge, the fill grows to the right from the track's left end
        // at -390 when Show changes its width.
        ProgressFill.pivot = new Vector2(0, 0.5f);
        ProgressFill.anchoredPosition = new Vector2(-390, 0);
    }

    private void BuildEndCard(RectTransform root, float duration)
    {
        var card = Rect("EndCard", root, Vector2.Zero, Vector2.Zero);
        card.Stretch();
        var group = card.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        // The card covers the root even while it is invisible, so it must let touches through to
        // what lies below.
        group.blocksRaycasts = false;
        var dim = Img("Dim", card, null, Vector2.Zero, Vector2.Zero, Palette.VideoEndDim);
        dim.rectTransform.Stretch();
        var inner = Rect("Card", card, new Vector2(0, 40), Vector2.Zero);
        var glow = Img("Rays", inner, _c.Glow, new Vector2(0, 120), new Vector2(760, 760), _c.Accent with { a = 0.8f });
        glow.blend = BlendMode.Additive;
        EndGlow = glow.rectTransform;
        Img("Shadow", inner, _c.PanelShadow, new Vector2(0, -10), new Vector2(680, 480), Palette.VideoPlum with { a = 0.5f }, border: 56);
        Img("Panel", inner, _c.Panel, Vector2.Zero, new Vector2(640, 440), _c.Cream, border: 40);
        var star = Img("Star", inner, _c.Star, new Vector2(0, 160), new Vector2(210, 210), _c.Accent);
        var video = Img("Video", inner, _c.VideoIcon, new Vector2(0, 162), new Vector2(86, 86), Color.White);
        video.preserveAspect = true;
        var reward = Term("Reward", inner, _c.RewardTerm, new Vector2(0, -10), new Vector2(560, 90), 64, _c.Ink);
        reward.outlineColor = Color.White;
        reward.outlineWidth = 3;
        var sub = Term("Thanks", inner, _c.ThanksTerm, new Vector2(0, -110), new Vector2(540, 60), 36, _c.Ink with { a = 0.7f });
        sub.bold = false;

        // The steps begin at the video's end and run on for 0.85 s: the last sparkles start 0.15 s
        // in and take 0.7 s.
        float at = duration;
        Timeline.Add(at, 0.25f, u => group.alpha = u);
        Timeline.Add(at, 0.38f, u => SetScale(inner, 0.6f + 0.4f * EaseFunctions.Evaluate(Ease.OutBack, u)));
        Timeline.Add(at + 0.12f, 0.35f, u => SetScale(star.rectTransform, EaseFunctions.Evaluate(Ease.OutBack, u)));
        // Sets the scales that the steps above have at their beginning, since those do not run
        // before the end of the video.
        SetScale(inner, 0.6f);
        SetScale(star.rectTransform, 0);
        for (int i = 0; i < 14; i++)
        {
            var a = i / 14f * MathF.PI * 2;
            var sparkle = Img("Sparkle", inner, i % 2 == 0 ? _c.Sparkle : _c.Star, new Vector2(0, 160), new Vector2(44, 44), Pick(i));
            sparkle.gameObject.SetActive(false);
            var dist = 230 + 60 * (float)_random.NextDouble();
            // Spreads the 14 sparkles evenly around the star at (0, 160), 230 to 290 units out,
            // with the height flattened to 80%.
            var end = new Vector2(MathF.Cos(a) * dist, 160 + MathF.Sin(a) * dist * 0.8f);
            var start = at + 0.15f;
            Timeline.At(start, () => sparkle.gameObject.SetActive(true));
            Timeline.Add(start, 0.7f, u =>
            {
                sparkle.rectTransform.anchoredPosition = Vector2.Lerp(new Vector2(0, 160), end, EaseFunctions.Evaluate(Ease.OutCubic, u));
                sparkle.color = sparkle.color with { a = 1 - EaseFunctions.Evaluate(Ease.InCubic, u) };
                sparkle.rectTransform.localAngle = u * 180;
            });
        }
    }

    private void BuildTopBar(RectTransform root)
    {
        var bar = Rect("TopBar", root, new Vector2(0, -70), new Vector2(Width, 100));
        var rt = bar;
        // Ties the bar to the top edge of the root instead of the centre, so it keeps its distance
        // of 70 on screens of any height. The position is set again because it now counts from
        // that edge.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0, -70);

        var badge = Img("AdBadge", bar, _c.Panel, new Vector2(-380, 0), new Vector2(92, 54), Palette.VideoBadge with { a = 0.5f }, border: 26);
        badge.pixelsPerUnitMultiplier = 1.6f;
        Term("Label", badge.transform, _c.AdBadgeTerm, Vector2.Zero, new Vector2(80, 44), 30, Color.White);

        var countdownText = Label("Countdown", bar, "", new Vector2(-170, 0), new Vector2(300, 54), 32, Color.White, TextAnchor.MiddleLeft);
        countdownText.outlineColor = Palette.VideoPlum with { a = 0.5f };
        countdownText.outlineWidth = 2;
        // Gets its target but no term here; the text stays empty until ShowSecondsLeft sets the
        // term together with the number.
        Countdown = countdownText.gameObject.AddComponent<LocalizedText>(l => l.target = countdownText);

        var skipBg = Img("Skip", bar, _c.Panel, new Vector2(320, 0), new Vector2(210, 74), Palette.VideoBadge with { a = 0.55f }, border: 36, raycast: true);
        skipBg.pixelsPerUnitMultiplier = 1.1f;
        var skipLabel = Term("Label", skipBg.transform, _c.SkipTerm, new Vector2(-18, 2), new Vector2(140, 54), 34, Color.White);
        skipLabel.outlineWidth = 0;
        var arrow = Img("Arrow", skipBg.transform, _c.PlayIcon, new Vector2(72, 0), new Vector2(30, 30), Color.White);
        arrow.preserveAspect = true;
        Skip = skipBg.gameObject.AddComponent<Button>();

        var closeBg = Img("Close", bar, _c.Button, new Vector2(370, 0), new Vector2(96, 96), Color.White, border: 40, raycast: true);
        closeBg.pixelsPerUnitMultiplier = 128f / 96 * 0.9f;
        var closeIcon = Img("Icon", closeBg.transform, _c.CloseIcon, new Vector2(0, 3), new Vector2(50, 50), _c.Ink);
        closeIcon.preserveAspect = true;
        Close = closeBg.gameObject.AddComponent<Button>();
        // Shares the right corner with the skip button, so it stays hidden until ShowRewarded
        // swaps them.
        Close.gameObject.SetActive(false);
    }

    // ---- choreography helpers

    private static Vector2 Rest(int level, float x) => new(x, Floor + Sizes[level - 1] / 2);

    /// <summary>Where a ball of <paramref name="level"/> rests on one of <paramref name="below"/>, shifted sideways by <paramref name="dx"/>.</summary>
    private static Vector2 OnTop(Vector2 belowPos, int below, int level, float dx)
    {
        // The centres of two touching balls are one radius sum d apart, so the height follows from
        // Pythagoras. For two level 1 balls with dx = 20.16, d is 84 and the upper ball sits about
        // 81.5 higher. The maximum avoids the root of a negative number if dx exceeds d.
        var d = (Sizes[below - 1] + Sizes[level - 1]) / 2;
        return new Vector2(belowPos.X + dx, belowPos.Y + MathF.Sqrt(Math.Max(0, d * d - dx * dx)));
    }

    private void Squash(RectTransform ball, float at) =>
        Timeline.Add(at, 0.12f, u =>
        {
            // Half a sine wave: at u = 0.5 the ball is 9% wider and 9% flatter, and at u = 1 it is
            // back to scale 1.
            var k = MathF.Sin(u * MathF.PI) * 0.09f;
            ball.localScale = new Vector3(1 + k, 1 - k, 1);
        });

    /// <summary>
    /// Both balls of a pair go to the same midpoint, shrink to 65% and vanish at the very moment
    /// the merged ball appears, which hides the exchange.
    /// </summary>
    private void Converge(RectTransform ball, Vector2 from, Vector2 mid, float at)
    {
        Timeline.Add(at, 0.08f, u =>
        {
            ball.anchoredPosition = Vector2.Lerp(from, mid, u);
            SetScale(ball, 1 - 0.35f * u);
        });
        Timeline.At(at + 0.08f, () => ball.gameObject.SetActive(false));
    }

    private void Burst(Vector2 at, Color color, float size, float start, bool big)
    {
        var flash = Img("Flash", _fx, _c.Glow, at, new Vector2(size * 1.8f, size * 1.8f), Color.Lerp(color, Color.White, 0.6f));
        flash.blend = BlendMode.Additive;
        var ring = Img("Ring", _fx, _c.Ring, at, new Vector2(size, size), Color.Lerp(color, Color.White, 0.35f));
        Hidden(flash, ring);
        Timeline.At(start, () => { flash.gameObject.SetActive(true); ring.gameObject.SetActive(true); });
        Timeline.Add(start, 0.34f, u =>
        {
            SetScale(flash.rectTransform, 0.5f + 0.8f * EaseFunctions.Evaluate(Ease.OutQuad, u));
            flash.color = flash.color with { a = 0.9f * (1 - u) };
        });
        Timeline.Add(start, 0.45f, u =>
        {
            SetScale(ring.rectTransform, 0.45f + 1.4f * EaseFunctions.Evaluate(Ease.OutCubic, u));
            ring.color = ring.color with { a = 0.95f * (1 - u) };
        });
        int pieces = big ? 22 : 10;
        for (int i = 0; i < pieces; i++)
        {
            bool star = i % 3 == 0;
            var px = size * (star ? 0.24f : 0.15f) * (0.8f + 0.4f * (float)_random.NextDouble());
            var tint = i % 2 == 0 ? color : Color.Lerp(color, Color.White, 0.55f);
            // Picks only odd pieces, so in the big burst the accent replaces some of the lighter
            // tints and the plain ball colour stays on the even ones.
            if (big && i % 4 == 1) tint = _c.Accent;
            var piece = Img("Piece", _fx, star ? _c.Star : _c.Dot, at, new Vector2(px, px), tint);
            Hidden(piece);
            // Each piece gets its own slice of the circle and moves at most 60% into it, so the
            // burst looks irregular but leaves no large gap.
            var angle = (i + (float)_random.NextDouble() * 0.6f) / pieces * MathF.PI * 2;
            var dist = size * (big ? 1.1f : 0.6f) * (0.7f + 0.5f * (float)_random.NextDouble());
            var end = at + new Vector2(MathF.Cos(angle) * dist, MathF.Sin(angle) * dist);
            var spin = (float)_random.NextDouble() > 0.5 ? 220f : -220f;
            float life = big ? 0.8f : 0.55f;
            Timeline.At(start, () => piece.gameObject.SetActive(true));
            Timeline.Add(start, life, u =>
            {
                piece.rectTransform.anchoredPosition = Vector2.Lerp(at, end, EaseFunctions.Evaluate(Ease.OutCubic, u));
                SetScale(piece.rectTransform, 1 - 0.8f * EaseFunctions.Evaluate(Ease.InQuad, u));
                piece.color = piece.color with { a = 1 - EaseFunctions.Evaluate(Ease.InCubic, u) };
                if (star) piece.rectTransform.localAngle = spin * u;
            });
            Timeline.At(start + life, () => piece.gameObject.SetActive(false));
        }
        // Waits for the ring, which takes 0.45 s; the flash has already faded out after 0.34 s.
        Timeline.At(start + 0.45f, () => { flash.gameObject.SetActive(false); ring.gameObject.SetActive(false); });
    }

    private void ScoreUp(Vector2 at, int points, float start)
    {
        var label = Label("Points", _fx, "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture), at, new Vector2(200, 64), 46, Color.White);
        label.outlineColor = _c.Ink with { a = 0.8f };
        label.outlineWidth = 3;
        Hidden(label);
        Timeline.At(start, () => label.gameObject.SetActive(true));
        Timeline.Add(start, 0.75f, u =>
        {
            label.rectTransform.anchoredPosition = at + new Vector2(0, 90 * EaseFunctions.Evaluate(Ease.OutCubic, u));
            // Fully visible for the first 55% of the time, then fading evenly: at u = 0.775 the
            // alpha is 0.5. The outline follows at 80% of it.
            label.color = label.color with { a = u < 0.55f ? 1 : 1 - (u - 0.55f) / 0.45f };
            label.outlineColor = label.outlineColor with { a = 0.8f * label.color.a };
        });
        Timeline.At(start + 0.75f, () => label.gameObject.SetActive(false));
        // The gains are known while building, so each step captures its own range. The merges give
        // 2, 4, 8, 16 and 32 points: the second counts from 2 to 6, and the last ends at 62.
        int before = _score;
        _score += points;
        int after = _score;
        var pill = Score.transform.parent!;
        Timeline.Add(start + 0.1f, 0.3f, u =>
        {
            Score.text = ((int)MathF.Round(before + (after - before) * u)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var k = 1 + 0.12f * MathF.Sin(u * MathF.PI);
            pill.localScale = new Vector3(k, k, 1);
        });
    }

    private void Pop(RectTransform rt, float at, float duration)
    {
        // Hides the element until its step begins. Nothing else should write its scale before the
        // pop is over.
        SetScale(rt, 0);
        Timeline.Add(at, duration, u => SetScale(rt, EaseFunctions.Evaluate(Ease.OutBack, u)));
    }

    private void FadeIn(Graphic g, float at, float duration)
    {
        // Takes the present colour as the goal, then makes the element transparent at once. Text
        // also has outline and shadow colours with their own alpha, so each is scaled separately
        // to keep their proportions.
        var full = g.color;
        g.color = full with { a = 0 };
        if (g is Text t)
        {
            var outline = t.outlineColor;
            var shadow = t.shadowColor;
            t.outlineColor = outline with { a = 0 };
            t.shadowColor = shadow with { a = 0 };
            Timeline.Add(at, duration, u =>
            {
                t.color = full with { a = full.a * u };
                t.outlineColor = outline with { a = outline.a * u };
                t.shadowColor = shadow with { a = shadow.a * u };
            });
        }
        else Timeline.Add(at, duration, u => g.color = full with { a = full.a * u });
    }

    private static void Hidden(params Graphic[] graphics)
    {
        foreach (var g in graphics) g.gameObject.SetActive(false);
    }

    private static void SetScale(Transform t, float s) => t.localScale = new Vector3(s, s, 1);

    /// <summary>
    /// Repeats the colours when i runs past the end of the list. The list must not be empty, as the
    /// remainder by zero throws.
    /// </summary>
    private Color Pick(int i) => _c.BallColors[i % _c.BallColors.Count];

    // ---- building blocks

    private RectTransform Ball(Transform parent, int level, Vector2 pos)
    {
        var w = Sizes[level - 1];
        var color = _c.BallColors[Math.Min(level - 1, _c.BallColors.Count - 1)];
        var rt = Rect("Ball" + level, parent, pos, new Vector2(w, w));
        var shadow = Img("Shadow", rt, _c.BallShadow, new Vector2(0, -w * 0.04f), new Vector2(w * 1.12f, w * 1.12f), Palette.VideoBallShadow);
        shadow.raycastTarget = false;
        Img("Body", rt, _c.Ball, Vector2.Zero, new Vector2(w, w), color);
        Img("Gloss", rt, _c.BallGloss, Vector2.Zero, new Vector2(w, w), Color.White);
        Img("Face", rt, _c.BallFace, Vector2.Zero, new Vector2(w, w), Color.White);
        // The number doubles with each level: 1 for level 1, 8 for level 4 and 64 for level 7. It
        // equals the points ScoreUp shows when that ball is made by a merge.
        var number = Label("Number", rt, (1 << (level - 1)).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, -w * 0.16f),
            new Vector2(w * 0.74f, w * 0.42f), w * 0.3f, Color.White);
        number.outlineColor = Palette.BallNumberOutline;
        number.outlineWidth = Math.Max(1.5f, w * 0.02f);
        return rt;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    private static Image Img(string name, Transform parent, string? sprite, Vector2 pos, Vector2 size, Color? color = null, float border = 0, bool raycast = false)
    {
        var img = Rect(name, parent, pos, size).gameObject.AddComponent<Image>();
        if (sprite is not null)
        {
            // A border above 0 loads the sprite with that margin on all four sides and draws it
            // sliced, so the corners keep their shape when a panel is stretched. Without a sprite
            // name the image has only its colour.
            img.sprite = Sprite.Load(sprite, border > 0 ? new Vector4(border) : default);
            if (border > 0) img.type = Image.ImageType.Sliced;
        }
        img.color = color ?? Color.White;
        img.raycastTarget = raycast;
        return img;
    }

    private static Text Label(string name, Transform parent, string text, Vector2 pos, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Rect(name, parent, pos, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = true;
        t.alignment = align;
        return t;
    }

    private static Text Term(string name, Transform parent, string term, Vector2 pos, Vector2 size, float fontSize, Color color)
    {
        var t = Label(name, parent, "", pos, size, fontSize, color);
        // Target and term are set in the initialiser passed to AddComponent. The label itself
        // starts empty, as its words come from the term.
        t.gameObject.AddComponent<LocalizedText>(l => { l.target = t; l.term = term; });
        return t;
    }
}
