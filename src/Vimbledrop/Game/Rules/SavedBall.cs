using System.Numerics;

namespace Vimbledrop.Game.Rules;

/// <summary>One ball of a saved board: its level, position and velocity in physics units.</summary>
public readonly record struct SavedBall(int Level, Vector2 Position, Vector2 Velocity);
