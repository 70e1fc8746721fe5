/*
 * Assembles the launch screen and offers MenuCanvas, the camera and canvas base it stands on.
 * Build works from back to front: the backdrop, the logo with one label per letter, the waiting
 * balls, and last the SplashScene controller, which receives the sound source, the logo animation
 * and the waiting group. Build makes no call to play the jingle or to run the animation; it only
 * hands the parts over.
 */
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Audio;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Launch;
using Vimbledrop.Look;
using Vimbledrop.UI;

namespace Vimbledrop.Scenes;

/// <summary>Builds the launch scene: a warm backdrop, the studio's logo and its jingle, and the launch controller.</summary>
public static class LaunchLayout
{
    /// <summary>
    /// Sets the number of letters and their placing. The mark's sprite name and the jingle's clip
    /// name are separate literals and don't follow a change here.
    /// </summary>
    public const string STUDIO_NAME = "SORVANE";
    public static readonly Color Backdrop = Color.FromHex("#FFF1E4");
    public static readonly Color Accent = Color.FromHex("#FF8A7A");

    public static void Register() => SceneManager.Register(Define.SCENE_LAUNCH, Build);

    public static void Build(Scene scene)
    {
        var (cam, canvas, fit) = MenuCanvas("LaunchCanvas", Backdrop);
        var bg = Ui.Image("Backdrop", canvas, "bg", Vector2.Zero, Vector2.Zero, Color.FromHex("#FFE9DA"));
        bg.rectTransform.Stretch();
        bg.coverAspect = true;

        var logo = Ui.Rect("Logo", canvas, new Vector2(0, 60), new Vector2(700, 700));
        // Ring and mark share the centre (0, 120), so the 440 ring stands 45 units outside the 350
        // mark. The glint is a child of the mark and keeps its place on it when the mark moves.
        var ring = Ui.Image("Ring", logo, "fx_ring", new Vector2(0, 120), new Vector2(440, 440), Accent);
        var mark = Ui.Image("Mark", logo, "sorvane_mark", new Vector2(0, 120), new Vector2(350, 350)).rectTransform;
        var glint = Ui.Image("Glint", mark, "fx_sparkle", new Vector2(-130, 70), new Vector2(100, 100));
        glint.blend = BlendMode.Additive;

        var letters = new List<Text>();
        const float spacing = 78;
        // Centres the word whatever its length: seven letters give -(7 - 1) * 78 / 2 = -234, and
        // the last one lands on +234.
        float x0 = -(STUDIO_NAME.Length - 1) * spacing / 2;
        for (int i = 0; i < STUDIO_NAME.Length; i++)
        {
            var t = Ui.Label($"Letter{i}", logo, STUDIO_NAME[i].ToString(), new Vector2(x0 + i * spacing, -110), new Vector2(90, 120), 100, Palette.Ink);
            t.shadowColor = new Color(0.45f, 0.2f, 0.25f, 0.25f);
            t.shadowOffset = new Vector2(0, -6);
            letters.Add(t);
        }
        // Starts with no width. The full size, 420 by 8, goes to SplashLogo as m_barSize below, so
        // a new height has to be set in both places.
        var bar = Ui.Panel("Bar", logo, new Vector2(0, -190), new Vector2(0, 8), Accent, border: 4);
        var tagline = Ui.Label("Tagline", logo, "G A M E S", new Vector2(0, -232), new Vector2(400, 50), 34, Accent);

        var aniSorvane = logo.gameObject.AddComponent<SplashLogo>(l =>
        {
            l.m_mark = mark;
            l.m_ring = ring;
            l.m_glint = glint;
            l.m_letters = letters;
            l.m_tagline = tagline;
            l.m_bar = bar.rectTransform;
            l.m_barSize = new Vector2(420, 8);
        });

        // While the services come up, before the logo: three hopping balls.
        var waiting = Ui.Rect("Waiting", canvas, new Vector2(0, -40), new Vector2(200, 80));
        var dots = new List<RectTransform>();
        string[] tints = ["#FF8FAB", "#FFD65C", "#6CC3FF"];
        // The count must not exceed the entries in tints. The offsets come out as -56, 0 and 56,
        // which centres the group.
        for (int i = 0; i < 3; i++)
        {
            var dot = Ui.Image($"Dot{i}", waiting, "ball", new Vector2((i - 1) * 56, -10), new Vector2(40, 40), Color.FromHex(tints[i]));
            dots.Add(dot.rectTransform);
        }
        waiting.gameObject.AddComponent<WaitingDots>(d => d.m_dots = dots);

        var go = new GameObject("SplashScene");
        var jingle = go.AddComponent<AudioSource>(a =>
        {
            a.loop = false;
            // The name must match exactly, including case. Without a match the clip is null and
            // the scene is still built.
            a.clip = AudioClip.LoadFolder("Jingle").FirstOrDefault(c => c.name == "Sorvane");
        });
        // Comes last, since it needs the sound source, the logo animation and the waiting group to
        // exist.
        go.AddComponent<SplashScene>(s =>
        {
            s.audioSorvane = jingle;
            s.aniSorvane = aniSorvane;
            s.m_waiting = waiting.gameObject;
        });
        _ = cam;
        _ = fit;
    }

    /// <summary>A camera and a full-screen canvas fitted as the play field is; returns the canvas's transform.</summary>
    public static (Camera cam, Transform canvas, ScreenFit fit) MenuCanvas(string name, Color background)
    {
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        // The same value as in GameScene, whose game area is 1600 units high, so sizes mean the
        // same on both screens.
        cam.orthographicSize = 800;
        cam.backgroundColor = background;
        var camScaler = camGo.AddComponent<CameraScaler>(s => s.TargetCamera = cam);
        var canvasGo = GameObject.CreateUI(name);
        canvasGo.AddComponent<Canvas>(c => { c.worldCamera = cam; c.sortingOrder = 0; });
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        // Fits the camera and this one canvas together. A caller that adds another canvas can add
        // its scaler to m_scalers through the returned fit.
        var fit = camGo.AddComponent<ScreenFit>(f => { f.m_camScaler = camScaler; f.m_scalers.Add(scaler); });
        // F3 and --fps work on these screens as on the play field.
        FpsOverlay.Build(cam);
        return (cam, canvasGo.transform, fit);
    }
}
