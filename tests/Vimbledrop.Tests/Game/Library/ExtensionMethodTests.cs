/*
 * Pins down the arithmetic of the small extension methods on vectors, colours and dates. The
 * vector cases are tables whose rows hold a result already computed and the value expected, so the
 * theories only compare the two. Further tests cover how rotations combine, how components round
 * to integers, where AngleDistance starts counting its angle and how dates are padded.
 */
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Tests.Game.Library;

public sealed class ExtensionMethodTests
{
    /// <summary>
    /// The components differ in size and sign, so a swapped axis or a lost minus sign changes the
    /// result.
    /// </summary>
    private static readonly Vector2 P2 = new(3, -2);
    private static readonly Vector3 P3 = new(3, -2, 5);

    /// <summary>
    /// The helpers run while this table is built, not inside the theory, so an exception in one of
    /// them surfaces as a failure of the data.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Vector2Cases => new()
    {
        { "SetX", P2.SetX(7), new(7, -2) },
        { "SetY", P2.SetY(7), new(3, 7) },
        { "AddX", P2.AddX(1.5f), new(4.5f, -2) },
        { "AddY", P2.AddY(-1), new(3, -3) },
        { "RotL", P2.RotL(), new(2, 3) },
        { "RotR", P2.RotR(), new(-2, -3) },
        { "FlipX", P2.FlipX(), new(-3, -2) },
        { "FlipY", P2.FlipY(), new(3, 2) },
        { "Reverse", P2.Reverse(), new(-3, 2) },
    };

    [Theory]
    [MemberData(nameof(Vector2Cases))]
    public void Vector2_helpers(string name, Vector2 actual, Vector2 expected)
    {
        // Exact equality works because these inputs and results are whole numbers or halves, which
        // a float holds exactly.
        Assert.True(expected == actual, $"{name}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The setters and adders keep z, while the rotations, flips and Reverse return z as 0: they
    /// treat the vector as two-dimensional, and the 5 in P3 makes that visible.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Vector3Cases => new()
    {
        { "SetX", P3.SetX(7), new(7, -2, 5) },
        { "SetY", P3.SetY(7), new(3, 7, 5) },
        { "SetZ", P3.SetZ(7), new(3, -2, 7) },
        { "AddX", P3.AddX(1), new(4, -2, 5) },
        { "AddY", P3.AddY(1), new(3, -1, 5) },
        { "AddZ", P3.AddZ(1), new(3, -2, 6) },
        { "RotL", P3.RotL(), new(2, 3, 0) },
        { "RotR", P3.RotR(), new(-2, -3, 0) },
        { "FlipX", P3.FlipX(), new(-3, -2, 0) },
        { "FlipY", P3.FlipY(), new(3, 2, 0) },
        { "Reverse", P3.Reverse(), new(-3, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(Vector3Cases))]
    public void Vector3_helpers(string name, Vector3 actual, Vector3 expected)
    {
        Assert.True(expected == actual, $"{name}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Four_left_turns_come_back_and_left_undoes_right()
    {
        var v = new Vector2(1.5f, 4);
        // A left turn maps (x, y) to (-y, x), so (1.5, 4) goes to (-4, 1.5), (-1.5, -4), (4, -1.5)
        // and back to the start. Two of them equal Reverse.
        Assert.Equal(v, v.RotL().RotL().RotL().RotL());
        Assert.Equal(v, v.RotR().RotL());
        Assert.Equal(v.Reverse(), v.RotL().RotL());
    }

    [Theory]
    [InlineData(2.4f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(2.6f, 3)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-2.6f, -3)]
    [InlineData(0f, 0)]
    public void Integer_components_round_to_nearest_with_ties_to_even(float value, int expected)
    {
        // Ties go to the even neighbour on both sides of zero: 2.5 gives 2, 3.5 gives 4 and -2.5
        // gives -2. Rounding is symmetric, so the negated component must give the negated result.
        Assert.Equal(expected, new Vector2(value, -value).IntX());
        Assert.Equal(-expected, new Vector2(value, -value).IntY());
        var v3 = new Vector3(value, value, value);
        Assert.Equal((expected, expected, expected), (v3.IntX(), v3.IntY(), v3.IntZ()));
        // The y component is 0, so reading the wrong component shows up for every non-zero row.
        var v4 = new Vector4(value, 0, value, value);
        Assert.Equal((expected, 0, expected, expected), (v4.IntX(), v4.IntY(), v4.IntZ(), v4.IntW()));
    }

    [Fact]
    public void AngleDistance_measures_from_straight_up()
    {
        var start = new Vector2(1, 1);

        // The angle is in radians and grows clockwise: 0 adds the distance to y, a quarter turn
        // adds it to x, and a half turn subtracts it from y. Only angle 0 is compared exactly,
        // since MathF.PI is itself rounded.
        Assert.Equal(new Vector2(1, 3), start.AngleDistance(0, 2));

        var right = start.AngleDistance(MathF.PI / 2, 2);
        Assert.Equal(3f, right.X, 5);
        Assert.Equal(1f, right.Y, 5);

        var down = start.AngleDistance(MathF.PI, 1);
        Assert.Equal(1f, down.X, 5);
        Assert.Equal(0f, down.Y, 5);
    }

    [Fact]
    public void Colour_setters_change_one_channel()
    {
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(new Color(0.9f, 0.2f, 0.3f, 0.4f), c.SetR(0.9f));
        Assert.Equal(new Color(0.1f, 0.9f, 0.3f, 0.4f), c.SetG(0.9f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.9f, 0.4f), c.SetB(0.9f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.9f), c.SetA(0.9f));
    }

    [Theory]
    [InlineData(2024, 3, 7, "{0}-{1}-{2}", "2024-03-07")]
    [InlineData(2024, 12, 31, "{0}{1}{2}", "20241231")]
    [InlineData(987, 1, 2, "{2}/{1}/{0}", "02/01/0987")]
    public void GetYMD_pads_year_month_and_day(int y, int m, int d, string format, string expected)
    {
        // Year, month and day fill {0}, {1} and {2}, in whatever order the format uses them. The
        // year is padded to four digits, so 987 becomes 0987, and a time just before midnight must
        // not shift the day.
        Assert.Equal(expected, new DateTime(y, m, d, 23, 59, 0).GetYMD(format));
    }
}
