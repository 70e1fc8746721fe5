using System.Globalization;
using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Library;

/// <summary>
/// Small copy-and-modify helpers for colours, vectors and dates. Every method returns a new value;
/// rotations and flips of a <see cref="Vector3"/> work in the XY plane and drop Z.
/// </summary>
public static class ExtensionMethod
{
    // ---- Color ---------------------------------------------------------------------------

    public static Color SetR(this Color c, float r) => c with { r = r };
    public static Color SetG(this Color c, float g) => c with { g = g };
    public static Color SetB(this Color c, float b) => c with { b = b };
    public static Color SetA(this Color c, float a) => c with { a = a };

    // ---- Vector4 -------------------------------------------------------------------------

    /// <summary>Rounded to the nearest integer, halves to even.</summary>
    public static int IntX(this Vector4 v) => (int)MathF.Round(v.X);
    public static int IntY(this Vector4 v) => (int)MathF.Round(v.Y);
    public static int IntZ(this Vector4 v) => (int)MathF.Round(v.Z);
    public static int IntW(this Vector4 v) => (int)MathF.Round(v.W);

    // ---- Vector3 -------------------------------------------------------------------------

    public static Vector3 SetX(this Vector3 v, float x) => v with { X = x };
    public static Vector3 SetY(this Vector3 v, float y) => v with { Y = y };
    public static Vector3 SetZ(this Vector3 v, float z) => v with { Z = z };
    public static Vector3 AddX(this Vector3 v, float dx) => v with { X = v.X + dx };
    public static Vector3 AddY(this Vector3 v, float dy) => v with { Y = v.Y + dy };
    public static Vector3 AddZ(this Vector3 v, float dz) => v with { Z = v.Z + dz };

    /// <summary>A quarter turn anticlockwise in the XY plane.</summary>
    public static Vector3 RotL(this Vector3 v) => new(-v.Y, v.X, 0);
    /// <summary>A quarter turn clockwise in the XY plane.</summary>
    public static Vector3 RotR(this Vector3 v) => new(v.Y, -v.X, 0);
    public static Vector3 FlipX(this Vector3 v) => new(-v.X, v.Y, 0);
    public static Vector3 FlipY(this Vector3 v) => new(v.X, -v.Y, 0);
    public static Vector3 Reverse(this Vector3 v) => new(-v.X, -v.Y, 0);

    public static int IntX(this Vector3 v) => (int)MathF.Round(v.X);
    public static int IntY(this Vector3 v) => (int)MathF.Round(v.Y);
    public static int IntZ(this Vector3 v) => (int)MathF.Round(v.Z);

    // ---- Vector2 -------------------------------------------------------------------------

    public static Vector2 SetX(this Vector2 v, float x) => v with { X = x };
    public static Vector2 SetY(this Vector2 v, float y) => v with { Y = y };
    public static Vector2 AddX(this Vector2 v, float dx) => v with { X = v.X + dx };
    public static Vector2 AddY(this Vector2 v, float dy) => v with { Y = v.Y + dy };

    public static Vector2 RotL(this Vector2 v) => new(-v.Y, v.X);
    public static Vector2 RotR(this Vector2 v) => new(v.Y, -v.X);
    public static Vector2 FlipX(this Vector2 v) => new(-v.X, v.Y);
    public static Vector2 FlipY(this Vector2 v) => new(v.X, -v.Y);
    public static Vector2 Reverse(this Vector2 v) => new(-v.X, -v.Y);

    public static int IntX(this Vector2 v) => (int)MathF.Round(v.X);
    public static int IntY(this Vector2 v) => (int)MathF.Round(v.Y);

    /// <summary>
    /// The point <paramref name="distance"/> away in direction <paramref name="angle"/> (radians,
    /// measured from straight up towards +X): (x + sin·d, y + cos·d).
    /// </summary>
    public static Vector2 AngleDistance(this Vector2 v, float angle, float distance) =>
        new(v.X + MathF.Sin(angle) * distance, v.Y + MathF.Cos(angle) * distance);

    // ---- DateTime ------------------------------------------------------------------------

    /// <summary>Formats the date with {0} = four-digit year, {1} = two-digit month, {2} = two-digit day, e.g. "{0}-{1}-{2}".</summary>
    public static string GetYMD(this DateTime date, string format) =>
        string.Format(CultureInfo.InvariantCulture, format,
            date.Year.ToString("D4", CultureInfo.InvariantCulture),
            date.Month.ToString("D2", CultureInfo.InvariantCulture),
            date.Day.ToString("D2", CultureInfo.InvariantCulture));
}
