using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.UI;

/// <summary>What a recycling list is made of, set by the scene: the row template, where rows go and how tall they are.</summary>
public class ListParams
{
    /// <summary>Every row is made from this template.</summary>
    public Template? ItemPrefab { get; set; }

    /// <summary>The panel that holds the rows and moves while scrolling (a child of the viewport).</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window of the list; rows are clipped to it.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Row height in canvas units until a row is measured.</summary>
    public float DefaultItemSize { get; set; } = 100f;

    /// <summary>Space between rows, canvas units.</summary>
    public float ItemSpacing { get; set; }

    public Scrollbar? Scrollbar { get; set; }

    /// <summary>Distance of one Up/Down key press, in rows.</summary>
    public float KeyStepItems { get; set; } = 1f;

    /// <summary>Distance of one wheel notch, in canvas units.</summary>
    public float WheelStep { get; set; } = 120f;
}
