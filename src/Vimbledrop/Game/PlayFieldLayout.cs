using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Game;

/// <summary>
/// Places the play field in the window. Tall windows get the portrait layout: the top bar above
/// the box, the row of balls below, the box lowered just enough that the cloud and the waiting
/// ball stay clear of the bar. Wide windows get the landscape layout: the box fills the height,
/// the scores and the pause button stand to its left, the next ball, the menu and the row of
/// balls to its right. The box never moves in the world (the camera and the canvas move around
/// it), so a switch while balls are in play moves no ball.
/// </summary>
public sealed class PlayFieldLayout : Component
{
    /// <summary>Width ÷ height from which the landscape layout is used.</summary>
    public const float LandscapeAspect = 1.2f;

    /// <summary>Canvas height (units) of the landscape layout: the box with its drop zone fills it.</summary>
    public const float LandscapeReferenceHeight = 1340;

    public const float PortraitReferenceHeight = 1600;

    /// <summary>Canvas height (units) of the popups in every layout.</summary>
    public const float PopupReferenceHeight = 1400;

    /// <summary>Scale of the bar's pieces in the landscape layout.</summary>
    public const float HudScale = 1.3f;

    // Canvas units, about the box centre: the frame's outer edges and the top of the cloud over the
    // waiting ball (drop line 600 + 76); and, from the canvas edges, the top bar's and the ball row's extent.
    private const float FrameBottom = -603, FrameHalfWidth = 416, CloudTop = 676;
    private const float BarDepth = 167, RowHeight = 128, Margin = 8;

    public Camera cam = null!;
    public CameraScaler camScaler = null!;
    public CanvasScaler gameScaler = null!;
    public CanvasScaler popupScaler = null!;
    public RectTransform gameArea = null!;
    public RectTransform topBar = null!;
    public RectTransform menuHolder = null!;
    public RectTransform menuBalls = null!;

    /// <summary>Distance between the balls of the row (canvas units), and the row panel's padding.</summary>
    private const float BallPitch = 76, RowPadX = 24, RowPadY = 28;

    /// <summary>The row of balls is wrapped onto more lines rather than shrunk below this scale.</summary>
    public const float LeastRowScale = 0.85f;

    private readonly Dictionary<RectTransform, Vector2> _portrait = new();
    private readonly Dictionary<RectTransform, (Vector2 Pos, Vector2 Size)> _rowParts = new();
    private Vector2 _barSize, _holderPos, _rowPos, _rowSize;

    /// <summary>Lines the row of balls is laid on (1 in portrait).</summary>
    public int RowLines { get; private set; } = 1;

    public bool IsLandscape { get; private set; }

    /// <summary>How far the box is drawn below the canvas centre (canvas units).</summary>
    public float Shift { get; private set; }

    public static bool WantsLandscape(int width, int height) => height > 0 && (float)width / height >= LandscapeAspect;

    protected override void Awake() => Remember();

    private void Remember()
    {
        if (_portrait.Count > 0) return;
        foreach (var child in topBar.Children)
            if (child is RectTransform rt) _portrait[rt] = rt.anchoredPosition;
        _barSize = topBar.sizeDelta;
        _holderPos = menuHolder.anchoredPosition;
        _rowPos = menuBalls.anchoredPosition;
        _rowSize = menuBalls.sizeDelta;
        foreach (var child in menuBalls.Children)
            if (child is RectTransform rt) _rowParts[rt] = (rt.anchoredPosition, rt.sizeDelta);
    }

    /// <summary>Lays the field out for the current screen; the scalers' matches for portrait are given.</summary>
    public void Apply(float camMatch, float gameMatch, float popupMatch)
    {
        Remember();
        IsLandscape = WantsLandscape(Screen.width, Screen.height);
        float refH = IsLandscape ? LandscapeReferenceHeight : PortraitReferenceHeight;
        camScaler.ReferenceResolution = new Vector2(900, refH);
        gameScaler.referenceResolution = new Vector2(900, refH);
        camScaler.MatchWidthOrHeight = IsLandscape ? 1 : camMatch;
        gameScaler.matchWidthOrHeight = IsLandscape ? 1 : gameMatch;
        popupScaler.matchWidthOrHeight = IsLandscape ? 1 : popupMatch;
        // As tall as the tallest popup (game over, 1300 units with its ribbon) and its margins, so
        // popups are drawn as large as the window allows and their texts stay readable.
        popupScaler.referenceResolution = new Vector2(900, PopupReferenceHeight);
        camScaler.Apply();

        var factor = gameScaler.ScaleFactorFor(Screen.width, Screen.height);
        float w = Screen.width / factor, h = Screen.height / factor;
        if (IsLandscape)
        {
            // The box and its drop zone centred in the height.
            Shift = (CloudTop + FrameBottom) / 2;
            PlaceLandscape(w);
        }
        else
        {
            // Low enough for the cloud to clear the bar, high enough for the frame to clear the row.
            float least = CloudTop - (h / 2 - BarDepth - Margin);
            float most = h / 2 - RowHeight - Margin + FrameBottom;
            Shift = Math.Clamp(least, 0, Math.Max(0, most));
            PlacePortrait();
        }
        gameArea.anchoredPosition = new Vector2(0, -Shift);
        // World units per canvas unit (1 while the camera and the canvas fit alike).
        var worldPerUnit = 2f * cam.orthographicSize / Screen.height * factor;
        var p = cam.transform.position;
        cam.transform.position = new Vector3(p.X, Shift * worldPerUnit, p.Z);
        // The canvases follow at once, so the box is at the world origin before anything reads it.
        gameScaler.GetComponent<Canvas>()?.Layout();
        popupScaler.GetComponent<Canvas>()?.Layout();
    }

    private void PlacePortrait()
    {
        foreach (var (rt, pos) in _portrait) rt.anchoredPosition = pos;
        topBar.sizeDelta = _barSize;
        topBar.localScale = Vector3.One;
        menuHolder.anchoredPosition = _holderPos;
        menuBalls.anchoredPosition = _rowPos;
        menuBalls.localScale = Vector3.One;
        menuBalls.sizeDelta = _rowSize;
        foreach (var (rt, (pos, size)) in _rowParts)
        {
            rt.anchoredPosition = pos;
            rt.sizeDelta = size;
        }
        RowLines = 1;
    }

    private void PlaceLandscape(float width)
    {
        float half = width / 2;
        // The middle of the space beside the box on either side.
        float side = (FrameHalfWidth + half) / 2;
        // The bar's pieces a little larger: there is room beside the box.
        const float k = HudScale;
        topBar.sizeDelta = new Vector2(width / k, _barSize.Y);
        topBar.localScale = new Vector3(k, k, 1);
        float corner = half / k - 80;
        // The next ball beside the menu button when there is room, else under it.
        const float nextHalf = 65, menuHalf = 44, gap = 12;
        float nextX = side / k;
        bool nextBeside = nextX + nextHalf + gap <= corner - menuHalf;
        foreach (var (rt, pos) in _portrait)
        {
            rt.anchoredPosition = pos.X switch
            {
                < -300 => new Vector2(-corner, 0),                          // pause, in the corner
                < -90 => pos + new Vector2(-side / k + 200, -170),          // best score under the score
                < 120 => new Vector2(-side / k, pos.Y - 40),                // score
                < 300 => nextBeside                                         // next ball
                    ? pos + new Vector2(nextX - 232, -50)
                    : pos + new Vector2(corner + menuHalf - nextHalf - 232, -(menuHalf + gap + 55)),
                _ => new Vector2(corner, 0),                                // menu, in the corner
            };
        }
        menuHolder.anchoredPosition = new Vector2(half - 80 * k, _holderPos.Y - 20);
        PlaceRow(half - FrameHalfWidth - 60, side);
    }

    // The row of balls beside the box: on as few lines as keep it readable in the room there is.
    private void PlaceRow(float room, float side)
    {
        int lines = 1;
        float scale = 1;
        // As large as the bar beside it when there is room, so its numbers stay readable in a short
        // window; what stands in for the balls (the daily drop's ribbon) keeps its own size.
        float most = _rowParts.Keys.Any(rt => IsBall(rt) && rt.gameObject.activeSelf) ? HudScale : 1f;
        for (; lines <= 4; lines++)
        {
            scale = Math.Min(most, room / RowWidth(lines));
            if (scale >= LeastRowScale) break;
        }
        lines = Math.Min(lines, 4);
        RowLines = lines;
        int perLine = (_rowParts.Count(p => IsBall(p.Key)) + lines - 1) / lines;
        var size = new Vector2(RowWidth(lines), lines * BallPitch + RowPadY);
        menuBalls.sizeDelta = size;
        int i = 0, count = _rowParts.Count(p => IsBall(p.Key));
        foreach (var (rt, (pos, partSize)) in _rowParts)
        {
            if (!IsBall(rt))
            {
                // The panel and its shadow grow with the row, keeping their offsets.
                rt.sizeDelta = partSize + (size - _rowSize);
                continue;
            }
            int line = i / perLine, col = i % perLine;
            int inLine = Math.Min(perLine, count - line * perLine);
            rt.anchoredPosition = new Vector2((col - (inLine - 1) / 2f) * BallPitch, ((lines - 1) / 2f - line) * BallPitch + pos.Y);
            i++;
        }
        // Its bottom edge stays where the single row's was.
        menuBalls.anchoredPosition = new Vector2(side, _rowPos.Y + (size.Y - _rowSize.Y) / 2 * scale);
        menuBalls.localScale = new Vector3(scale, scale, 1);
    }

    private float RowWidth(int lines)
    {
        int balls = _rowParts.Count(p => IsBall(p.Key));
        return (balls + lines - 1) / lines * BallPitch + RowPadX;
    }

    private static bool IsBall(RectTransform rt) => rt.gameObject.name.StartsWith("MenuBall", StringComparison.Ordinal);
}
