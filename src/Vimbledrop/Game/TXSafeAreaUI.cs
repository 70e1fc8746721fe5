/*
 * Converts a pixel rectangle into anchor fractions of its RectTransform, from the safe area on
 * Awake and later from m_screen whenever m_setScreen is raised.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Game;

/// <summary>Pulls a UI rectangle's edges inside the screen's safe area (on the desktop, the window).</summary>
public sealed class TXSafeAreaUI : Component
{
    public bool top;
    public bool bottom;
    public Rect m_screen;
    public bool m_setScreen;

    public static Rect GetSafeArea() => Screen.safeArea;

    protected override void Awake() => SetSafeArea();

    public void SetSafeArea() => Apply(GetSafeArea());

    protected override void Update()
    {
        if (!m_setScreen) return;
        m_setScreen = false;
        Apply(m_screen);
    }

    private void Apply(Rect area)
    {
        if (transform is not RectTransform rt) return;
        float w = Screen.width, h = Screen.height;
        // Each flag moves a whole corner, so top also sets the right edge: y 50 plus height 900 on
        // a 1000-pixel screen gives 0.95.
        if (top) rt.anchorMax = new Vector2((area.x + area.width) / w, (area.y + area.height) / h);
        if (bottom) rt.anchorMin = new Vector2(area.x / w, area.y / h);
    }
}
