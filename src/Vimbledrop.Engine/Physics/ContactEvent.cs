using System.Numerics;

namespace Vimbledrop.Engine.Physics;

/// <summary>A contact that began or ended, kept until the contacts are reported after the step.</summary>
internal readonly record struct ContactEvent(Collider2D A, Collider2D B, Vector2 Point);
