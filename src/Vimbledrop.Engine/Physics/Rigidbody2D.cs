using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Physics;

public sealed class Rigidbody2D : Component
{
}
