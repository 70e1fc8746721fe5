using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// The root of a UI tree, laid out in front of a camera: its rectangle covers the screen in canvas
/// units (pixels ÷ scale factor), and its world scale maps canvas units onto the camera's view.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> All = new();

    public Camera? worldCamera { get; set; }
    public int sortingOrder { get; set; }
    public float scaleFactor { get; private set; } = 1f;

    internal static IReadOnlyList<Canvas> Enabled => All;

    public Camera? Camera => worldCamera != null ? worldCamera : Camera.main;

    protected internal override void OnEnable() { All.Add(this); Layout(); }
    protected internal override void OnDisable() => All.Remove(this);

    /// <summary>Fits the canvas to the current screen and camera.</summary>
    public void Layout()
    {
        if (transform is not RectTransform rt) return;
        var scaler = GetComponent<CanvasScaler>();
        scaleFactor = scaler?.ScaleFactorFor(Screen.width, Screen.height) ?? 1f;
        var size = new Vector2(Screen.width / scaleFactor, Screen.height / scaleFactor);
        var cam = Camera;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        if (cam is null) return;
        var worldPerUnit = 2f * cam.orthographicSize / Screen.height * scaleFactor;
        var scale = new Vector3(worldPerUnit, worldPerUnit, 1);
        if (rt.localScale != scale) rt.localScale = scale;
        var p = cam.transform.position;
        var pos = new Vector3(p.X, p.Y, 0);
        if (rt.position != pos) rt.position = pos;
    }

    internal static void LayoutAll()
    {
        foreach (var c in All) c.Layout();
    }

    // The draw order is rebuilt only when a canvas comes, goes or changes its sorting order; a
    // rebuild makes a new list, so a walk over the previous one is never disturbed.
    private static List<Canvas> _drawOrder = new();
    private static Canvas[] _orderedFrom = [];
    private static int[] _orderedBy = [];

    internal static List<Canvas> InDrawOrder()
    {
        if (DrawOrderCurrent()) return _drawOrder;
        var list = new List<Canvas>(All);
        list.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        _orderedFrom = All.ToArray();
        _orderedBy = Array.ConvertAll(_orderedFrom, c => c.sortingOrder);
        return _drawOrder = list;
    }

    private static bool DrawOrderCurrent()
    {
        if (_orderedFrom.Length != All.Count) return false;
        for (int i = 0; i < _orderedFrom.Length; i++)
            if (!ReferenceEquals(_orderedFrom[i], All[i]) || _orderedBy[i] != All[i].sortingOrder) return false;
        return true;
    }

    internal static void ClearAll()
    {
        All.Clear();
        _drawOrder = new();
        _orderedFrom = [];
        _orderedBy = [];
    }
}
