using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.UI;

/// <summary>Clips the drawing (and pointer hits) of its subtree to its own rectangle.</summary>
public sealed class RectMask2D : Component
{
}
