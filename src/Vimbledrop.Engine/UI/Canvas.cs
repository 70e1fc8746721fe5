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
    // One host's enabled canvases and their draw order.
    private sealed class State
    {
        public readonly List<Canvas> All = new();
        public List<Canvas> DrawOrder = new();
        public Canvas[] OrderedFrom = [];
        public int[] OrderedBy = [];
    }

    private static readonly HostLocal<State> Host = new(() => new State());
    private static List<Canvas> All => Host.Value.All;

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
    internal static List<Canvas> InDrawOrder()
    {
        var s = Host.Value;
        if (DrawOrderCurrent(s)) return s.DrawOrder;
        var list = new List<Canvas>(s.All);
        list.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        s.OrderedFrom = s.All.ToArray();
        s.OrderedBy = Array.ConvertAll(s.OrderedFrom, c => c.sortingOrder);
        return s.DrawOrder = list;
    }

    private static bool DrawOrderCurrent(State s)
    {
        var all = s.All;
        if (s.OrderedFrom.Length != all.Count) return false;
        for (int i = 0; i < s.OrderedFrom.Length; i++)
            if (!ReferenceEquals(s.OrderedFrom[i], all[i]) || s.OrderedBy[i] != all[i].sortingOrder) return false;
        return true;
    }
}
