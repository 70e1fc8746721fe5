using System.Numerics;

namespace Vimbledrop.Engine.UI;

/// <summary>What a pointer event carries: the position in window pixels from the bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; init; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
