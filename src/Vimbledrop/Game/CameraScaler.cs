using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Game;

/// <summary>Sizes the orthographic play-field camera the way a canvas scaler sizes a canvas.</summary>
public sealed class CameraScaler : Component
{
    public const float kLogBase = 2;

    public Camera? TargetCamera;
    public float ScaleRatio = 100;
    public Vector2 ReferenceResolution = new(900, 1600);
    public float MatchWidthOrHeight;
    public float PrevScaleRatio = 100;
    public float PrevScaleFactor = -1;

    /// <summary>How many times the camera size was written (it is written only when something changed).</summary>
    public int Applications { get; private set; }

    protected override void Update() => Apply();

    public void Apply()
    {
        if (TargetCamera == null) TargetCamera = GetComponent<Camera>();
        if (TargetCamera == null) return;
        float a = MathF.Log((float)Screen.width / ReferenceResolution.X, kLogBase);
        float b = MathF.Log((float)Screen.height / ReferenceResolution.Y, kLogBase);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float f = MathF.Pow(kLogBase, a + (b - a) * m);
        if (f == PrevScaleFactor && ScaleRatio == PrevScaleRatio) return;
        TargetCamera.orthographicSize = Screen.height * 0.5f / f * (ScaleRatio / 100f);
        PrevScaleFactor = f;
        PrevScaleRatio = ScaleRatio;
        Applications++;
    }
}
