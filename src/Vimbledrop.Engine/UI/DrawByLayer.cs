using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// Draws the subtrees of this object's children level by level instead of one child after the
/// other: every child's own graphic first, then every grandchild's, and so on. Many similar
/// children (balls with a face and a number) then share a handful of texture batches instead of
/// switching textures for each child. Use it where siblings seldom overlap.
/// </summary>
public sealed class DrawByLayer : Component
{
}
