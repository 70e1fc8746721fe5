using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.UI;

/// <summary>Transparency and input switches for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
}
