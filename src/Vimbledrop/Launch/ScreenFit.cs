using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;

namespace Vimbledrop.Launch;

/// <summary>
/// Fits the camera and canvases of a menu scene as the play field fits its own: a window wider than
/// 9:18 fits by height, a narrower one by width; again whenever the window changes shape.
/// </summary>
public sealed class ScreenFit : Component
{
    public CameraScaler? m_camScaler;
    public List<CanvasScaler> m_scalers = new();

    private (int w, int h) _fittedFor;

    protected override void Start() => Fit();

    protected override void Update()
    {
        if (_fittedFor != (Screen.width, Screen.height)) Fit();
    }

    private void Fit()
    {
        _fittedFor = (Screen.width, Screen.height);
        float match = (float)Screen.width / Math.Max(1, Screen.height) > 0.5f ? 1 : 0;
        if (m_camScaler != null) m_camScaler.MatchWidthOrHeight = match;
        foreach (var s in m_scalers) s.matchWidthOrHeight = match;
    }
}
