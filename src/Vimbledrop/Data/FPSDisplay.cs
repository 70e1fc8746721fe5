using System.Globalization;
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Data;

/// <summary>
/// A development overlay of the frame rate: smoothed, its one-second average, and the last shown
/// rate that fell below 80 % of that average (the label turns dark red until the next second).
/// </summary>
public sealed class FPSDisplay : Component
{
    public static readonly Color Yellow = new(1, 1, 0, 1);
    public static readonly Color Warning = new(0.7f, 0, 0, 1);

    public float deltaTime;
    public float refreshTime = 0.2f;
    public float refreshRemain;
    public float deltaTimeGUI;
    public float averageTime;
    public float averageRemain = 1;
    public float averageFps;
    public float warningFps;
    public Color textColor = Yellow;
    public Vector2 v2Pos = Vector2.Zero;

    /// <summary>The label the overlay writes (on a canvas of its own above everything).</summary>
    public Text? label;

    public float GetFPS() => 1f / deltaTime;

    /// <summary>The label's pixel size for a window height: 2 % of it, truncated (never below 10 px).</summary>
    public static int FontPx(int screenHeight) => Math.Max(10, (int)(screenHeight * 0.02f));

    protected override void Update() => Tick(Time.unscaledDeltaTime);

    protected override void LateUpdate() => Draw(Screen.width, Screen.height);

    /// <summary>One frame of the figures, with the frame time unaffected by the time scale.</summary>
    public void Tick(float dt)
    {
        deltaTime += (dt - deltaTime) * 0.1f;
        refreshRemain -= dt;
        if (refreshRemain <= 0)
        {
            refreshRemain += refreshTime;
            deltaTimeGUI = deltaTime;
        }
        averageTime = (averageTime + deltaTime) * 0.5f;
        averageRemain -= dt;
        if (averageRemain <= 0)
        {
            averageRemain += 1;
            averageFps = 1 / averageTime;
            averageTime = 0;
            textColor = Yellow;
        }
    }

    /// <summary>One overlay pass: the label in the colour decided so far, then the warning check for the next pass.</summary>
    public string Draw(int screenWidth, int screenHeight)
    {
        var color = textColor;
        var fps = 1 / deltaTimeGUI;
        if (fps < averageFps * 0.8f)
        {
            warningFps = fps;
            textColor = Warning;
        }
        var text = string.Format(CultureInfo.InvariantCulture, "FPS:{0:0.0} | Average:{1:0.0} | Warning:{2:0.0}", fps, averageFps, warningFps);
        if (label != null)
        {
            label.text = text;
            label.color = color;
            // Dark outline round yellow, light round the dark warning red: both read on any background.
            label.outlineColor = color == Warning ? new Color(1, 1, 1, 0.85f) : new Color(0, 0, 0, 0.75f);
            // In the lower left corner of the window, below the row of balls.
            var size = FontPx(screenHeight);
            label.fontSize = size;
            var rt = label.rectTransform;
            rt.anchoredPosition = new Vector2(v2Pos.X + 6, v2Pos.Y + 2);
            rt.sizeDelta = new Vector2(screenWidth, size * 1.4f);
        }
        return text;
    }
}
