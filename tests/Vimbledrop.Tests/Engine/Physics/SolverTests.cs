/*
 * Drops balls into small scenes and checks where the physics solver leaves them. The tests place
 * static walls and balls with the helpers of PhysicsTestBase, step the world with Run and then
 * read transforms and velocities. Transforms count a hundred units to the metre, while velocities
 * are in metres per second.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;

namespace Vimbledrop.Tests.Engine.Physics;

public sealed class SolverTests : PhysicsTestBase
{
    [Theory]
    [InlineData(30f, 5f)]
    [InlineData(30f, 1f)]
    [InlineData(80f, 5f)]
    public void A_small_fast_ball_never_passes_through_a_thin_floor(float speed, float floorThickness)
    {
        // The centre lies half a thickness below zero, so the top face is at y = 0 whatever the
        // thickness: 5 thick gives a centre at -2.5.
        Wall(new Vector2(0f, -floorThickness / 2f), new Vector2(2000f, floorThickness), "Floor");
        var rb = Ball(new Vector2(0f, 400f), 30f);
        rb.velocity = new Vector2(0f, -speed);

        float lowest = float.MaxValue;
        Run(120, () => lowest = MathF.Min(lowest, rb.transform.position.Y));

        Assert.True(lowest > 0f, $"the ball's centre reached y = {lowest}");
        Assert.Equal(30f, rb.transform.position.Y, 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_world_is_made_from_its_settings(bool continuous)
    {
        Assert.Equal(new PhysicsSettings { Gravity = new Vector2(0f, -9.81f), VelocityIterations = 8, PositionIterations = 3, ContinuousCollision = true }, Physics2D.World.Settings);
        var settings = new PhysicsSettings { Gravity = new Vector2(0f, -4f), VelocityIterations = 5, PositionIterations = 2, ContinuousCollision = continuous };
        Physics2D.Reset(settings);
        Assert.Equal(settings, Physics2D.World.Settings);

        // Without continuous collision a ball this fast steps over a floor this thin.
        Wall(new Vector2(0f, -0.5f), new Vector2(2000f, 1f), "Floor");
        var rb = Ball(new Vector2(0f, 400f), 30f);
        // 80 m/s is 8000 units a second, about 133 a step at sixty steps a second: more than the
        // ball's diameter of 60 plus the floor's 1.
        rb.velocity = new Vector2(0f, -80f);
        Run(30);
        Assert.Equal(continuous, rb.transform.position.Y > 0f);
    }

    [Fact]
    public void A_pile_of_sixty_circles_settles_within_ten_seconds()
    {
        const float width = 736f;
        Tray(width);
        var random = new Random(1234);
        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < 60; i++)
        {
            float r = 30f + (float)random.NextDouble() * 50f;
            // Six columns start at -278 and end at 277 plus up to 10 of jitter. With the largest
            // radius of 80 that reaches 367, just inside the wall at 368.
            float x = -width / 2f + 90f + (i % 6) * 111f + (float)random.NextDouble() * 10f;
            float y = 100f + (i / 6) * 170f;
            var rb = Ball(new Vector2(x, y), r);
            rb.mass = MathF.PI * r * r / 10000f;
            balls.Add(rb);
        }

        Run(600);

        Assert.All(balls, b =>
        {
            Assert.True(b.velocity.Length() < 0.05f, $"{b.velocity.Length()} m/s at {b.transform.position}");
            var p = b.transform.position;
            Assert.InRange(p.X, -width / 2f, width / 2f);
            Assert.InRange(p.Y, 0f, 2000f);
        });
    }
}
