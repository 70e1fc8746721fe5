namespace Vimbledrop.Engine.Physics;

/// <summary>
/// A collider's shape in its body's frame, in metres and radians: the centre, the turn and the
/// half extents (a circle's radius is in both).
/// </summary>
internal readonly record struct ShapeGeometry(float X, float Y, float Angle, float HalfX, float HalfY);
