using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Launch;

/// <summary>
/// The studio's logo and its one animation state, "Ui-Splash": the badge pops in with a turn and a
/// ring, the letters of the name drop in one after another, the tagline and its bar open, and a
/// glint runs over the badge — about 1.5 seconds, all tweens.
/// </summary>
public sealed class SplashLogo : Component
{
    public const string STATE_SPLASH = "Ui-Splash";

    /// <summary>How long the reveal runs.</summary>
    public const float REVEAL_SECONDS = 1.5f;

    public RectTransform m_mark = null!;
    public Image m_ring = null!;
    public Image m_glint = null!;
    public List<Text> m_letters = new();
    public Text m_tagline = null!;
    public RectTransform m_bar = null!;
    public Vector2 m_barSize = new(300, 8);

    /// <summary>The state last played, or null before any.</summary>
    public string? State { get; private set; }

    private Sequence? _seq;

    public bool IsPlaying => _seq is { IsActive: true };

    protected override void Awake() => Hide();

    /// <summary>Everything at its starting look, nothing visible.</summary>
    private void Hide()
    {
        m_mark.localScale = Vector3.Zero;
        m_mark.localAngle = -30;
        SetAlpha(m_ring, 0);
        SetAlpha(m_glint, 0);
        foreach (var l in m_letters) SetAlpha(l, 0);
        SetAlpha(m_tagline, 0);
        m_bar.sizeDelta = new Vector2(0, m_barSize.Y);
    }

    /// <summary>Plays an animation state from its start; an unknown state plays nothing.</summary>
    public void Play(string state)
    {
        if (state != STATE_SPLASH)
        {
            Log.Warning($"SplashLogo has no state '{state}'");
            return;
        }
        State = state;
        _seq?.Kill();
        Hide();
        var seq = Tweens.Sequence().SetTarget(this);
        seq.Insert(0f, m_mark.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack));
        seq.Insert(0f, m_mark.TweenAngle(0, 0.55f).SetEase(Ease.OutCubic));
        var ring = m_ring.rectTransform;
        ring.localScale = new Vector3(0.6f, 0.6f, 1);
        seq.InsertCallback(0.18f, () => SetAlpha(m_ring, 0.9f));
        seq.Insert(0.18f, ring.TweenScale(new Vector3(1.7f, 1.7f, 1), 0.55f).SetEase(Ease.OutQuad));
        seq.Insert(0.18f, m_ring.TweenFade(0, 0.55f).SetEase(Ease.InQuad));
        for (int i = 0; i < m_letters.Count; i++)
        {
            var letter = m_letters[i];
            var rt = letter.rectTransform;
            var home = rt.anchoredPosition;
            rt.anchoredPosition = home + new Vector2(0, 70);
            float at = 0.42f + i * 0.07f;
            seq.Insert(at, rt.TweenAnchoredPosition(home, 0.32f).SetEase(Ease.OutBack));
            seq.Insert(at, letter.TweenFade(1, 0.2f));
        }
        float afterLetters = 0.42f + m_letters.Count * 0.07f + 0.1f;
        seq.Insert(afterLetters, m_bar.TweenSizeDelta(m_barSize, 0.35f).SetEase(Ease.OutCubic));
        seq.Insert(afterLetters + 0.05f, m_tagline.TweenFade(1, 0.3f));
        var glint = m_glint.rectTransform;
        var glintStart = glint.anchoredPosition;
        seq.InsertCallback(0.95f, () => SetAlpha(m_glint, 0.85f));
        seq.Insert(0.95f, glint.TweenAnchoredPosition(glintStart + new Vector2(260, 0), 0.4f).SetEase(Ease.InOutQuad));
        seq.Insert(1.2f, m_glint.TweenFade(0, 0.15f));
        seq.Insert(1.2f, m_mark.TweenScale(new Vector3(1.06f, 1.06f, 1), 0.15f).SetEase(Ease.OutQuad));
        seq.Insert(1.35f, m_mark.TweenScale(Vector3.One, 0.15f).SetEase(Ease.InQuad));
        seq.OnComplete(() => glint.anchoredPosition = glintStart);
        _seq = seq;
    }

    private static void SetAlpha(Graphic g, float a) => g.color = g.color with { a = a };

    protected override void OnDestroy() => _seq?.Kill();
}
