/*
 * Checks how a Rigidbody2D answers to gravity, impulses, forces, constraints and direct changes,
 * mostly against values worked out from Dt. Two scales are in play: position and velocity on the
 * body are in metres, while transforms and the Ball, Wall and Tray helpers use world units, 100 to
 * the metre. A test builds its scene, changes the body, calls Run and then reads the body, its
 * transform or both. World gravity is set to zero where only the tested push should count.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;

namespace Vimbledrop.Tests.Engine.Physics;

public sealed class RigidbodyMotionTests : PhysicsTestBase
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-0.5f)]
    public void Falls_with_its_share_of_gravity(float scale)
    {
        var rb = Ball(new Vector2(0f, 5000f));
        rb.gravityScale = scale;

        Run(60);

        // Semi-implicit Euler: after n steps v = n·g·dt and the drop is g·dt²·n(n+1)/2.
        float g = -9.81f * scale;
        Assert.Equal(60 * g * Dt, rb.velocity.Y, 1e-3f);
        float drop = g * Dt * Dt * 60 * 61 / 2f;
        // At scale 1 the drop is 9.81 / 3600 × 1830, about 4.99 m. The body ends near 45.01 and
        // the transform near 4501.3, so this line and the next check both scales.
        Assert.Equal(50f + drop, rb.position.Y, 1e-3f);
        Assert.Equal(5000f + drop * Physics2D.UnitsPerMeter, rb.transform.position.Y, 0.05f);
        Assert.Equal(0f, rb.transform.position.X, 1e-3f);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    [InlineData(4f, true)]
    [InlineData(0.25f, true)]
    public void Impulse_changes_velocity_by_impulse_over_mass(float mass, bool bodyExists)
    {
        Physics2D.World.gravity = Vector2.Zero;
        var rb = Ball(Vector2.Zero);
        rb.mass = mass;
        // The impulse has to work on a body that has been through a step and equally on one that
        // has not, so both are tried.
        if (bodyExists) Run(1);
        var impulse = new Vector2(2f, -3f);

        rb.AddForce(impulse, ForceMode2D.Impulse);
        // The velocity changes inside the call, before any step. With mass 4 the impulse (2, -3)
        // gives (0.5, -0.75).
        Assert.Equal(impulse / mass, rb.velocity);

        var before = rb.position;
        Run(1);
        // A whole number as third argument means decimal places, while a float such as 1e-3f is a
        // tolerance. Mixing them up changes how strict the check is.
        Assert.Equal(impulse.X / mass, rb.velocity.X, 4);
        Assert.Equal(impulse.Y / mass, rb.velocity.Y, 4);
        Assert.Equal(before.X + impulse.X / mass * Dt, rb.position.X, 4);
    }

    [Fact]
    public void A_force_acts_over_one_step()
    {
        Physics2D.World.gravity = Vector2.Zero;
        var rb = Ball(Vector2.Zero);
        rb.mass = 2f;
        Run(1);

        rb.AddForce(new Vector2(12f, 0f));
        Run(1);
        // 12 / 2 / 60 gives 0.1 m/s from one step. The same value after a further step shows that
        // the force is used up and has to be added again for each step it should act.
        Assert.Equal(12f / 2f * Dt, rb.velocity.X, 5);
        Run(1);
        Assert.Equal(12f / 2f * Dt, rb.velocity.X, 5);
    }

    [Fact]
    public void FreezeAll_holds_still_while_others_land_on_it_and_release_restores_falling()
    {
        var frozen = Ball(new Vector2(0f, 0f), 50f, "Frozen");
        // Set to something distinctive so that the check after the release can show the mass
        // survived the freezing.
        frozen.mass = 3f;
        frozen.constraints = RigidbodyConstraints2D.FreezeAll;
        var log = frozen.gameObject.AddComponent<ContactLog>();
        var dropped = Ball(new Vector2(0f, 300f), 40f, "Dropped");
        var start = frozen.transform.position;

        float lowest = float.MaxValue;
        // The lowest point is followed through each step, because the final height alone would
        // hide a ball that sank in and was pushed out again. At rest the centres are 50 + 40 = 90
        // apart.
        Run(120, () => lowest = MathF.Min(lowest, dropped.transform.position.Y));

        Assert.Equal(start, frozen.transform.position);
        Assert.Equal(Vector2.Zero, frozen.velocity);
        Assert.Contains(log.Entries, e => e.Kind == "enter" && e.Other.gameObject.name == "Dropped");
        // The dropped ball came to rest on top of the frozen one instead of pushing it away.
        Assert.True(lowest > 90f - 2f, $"dropped ball sank to {lowest}");
        Assert.Equal(90f, dropped.transform.position.Y, 1f);

        frozen.constraints = RigidbodyConstraints2D.None;
        Run(30);
        Assert.True(frozen.velocity.Y < -1f, $"released ball has velocity {frozen.velocity}");
        Assert.Equal(3f, frozen.mass);
        Assert.True(frozen.transform.position.Y < start.Y - 10f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints2D.FreezePositionX, true, false)]
    [InlineData(RigidbodyConstraints2D.FreezePositionY, false, true)]
    [InlineData(RigidbodyConstraints2D.FreezePosition, true, true)]
    public void A_frozen_axis_does_not_move(RigidbodyConstraints2D constraints, bool xHeld, bool yHeld)
    {
        var rb = Ball(new Vector2(100f, 1000f));
        rb.constraints = constraints;
        // The sideways impulse and gravity give both axes a reason to move, so an axis that stays
        // put was really held. A free y drops about 127 units in 30 steps, from 1000 to about 873.
        rb.AddForce(new Vector2(3f, 0f), ForceMode2D.Impulse);

        Run(30);

        var p = rb.transform.position;
        if (xHeld) Assert.Equal(100f, p.X, 2); else Assert.True(p.X > 120f, $"x = {p.X}");
        if (yHeld) Assert.Equal(1000f, p.Y, 2); else Assert.True(p.Y < 950f, $"y = {p.Y}");
    }

    [Fact]
    public void FreezeRotation_keeps_the_angle()
    {
        Physics2D.World.gravity = Vector2.Zero;
        var rb = Ball(Vector2.Zero);
        rb.constraints = RigidbodyConstraints2D.FreezeRotation;
        // Rotation is tried both through a torque and by setting the speed outright, as the
        // constraint has to stop either.
        rb.AddTorque(5f, ForceMode2D.Impulse);
        rb.angularVelocity = 90f;
        Run(10);
        Assert.Equal(0f, rb.rotation);
        Assert.Equal(0f, rb.transform.angle);

        rb.constraints = RigidbodyConstraints2D.None;
        rb.angularVelocity = 90f;
        Run(10);
        // Ten steps at 90 per second turn the body by about 15, so the bound of 10 leaves some
        // margin while still proving that it turns once released.
        Assert.True(rb.transform.angle > 10f, $"angle = {rb.transform.angle}");
    }

    [Fact]
    public void A_body_that_is_not_simulated_neither_moves_nor_collides_and_returns_at_its_transform()
    {
        var floor = Wall(new Vector2(0f, -50f), new Vector2(1000f, 100f), "Floor");
        var floorLog = floor.gameObject.AddComponent<ContactLog>();
        var rb = Ball(new Vector2(0f, 20f)); // overlaps the floor
        // Switched off before the first step, since the overlap with the floor would otherwise be
        // reported right away.
        rb.simulated = false;
        var log = rb.gameObject.AddComponent<ContactLog>();

        Run(30);
        Assert.Empty(log.Entries);
        Assert.Empty(floorLog.Entries);
        Assert.Equal(20f, rb.transform.position.Y);
        // The point is inside the ball, which reaches from y = -30 to 70, and above the floor, so
        // a hit could only come from the ball.
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(0f, 60f)));

        rb.transform.position = new Vector3(200f, 400f, 0f);
        rb.transform.angle = 30f;
        Run(5);
        Assert.Equal(new Vector3(200f, 400f, 0f), rb.transform.position);

        rb.simulated = true;
        // Carries the transform over to the body without running a step, so the values can be
        // compared exactly: 200 and 400 units are 2 and 4 metres, with no fall mixed in.
        Physics2D.SyncTransforms();
        Assert.Equal(2f, rb.position.X, 4);
        Assert.Equal(4f, rb.position.Y, 4);
        Assert.Equal(30f, rb.rotation, 3);

        Run(90);
        Assert.Contains(log.Entries, e => e.Kind == "enter" && ReferenceEquals(e.Other, floor));
        Assert.Contains(floorLog.Entries, e => e.Kind == "enter");
        Assert.Equal(50f, rb.transform.position.Y, 0);
    }

    [Fact]
    public void Setting_position_moves_body_and_transform_and_wakes_it()
    {
        Tray(1000f);
        var rb = Ball(new Vector2(0f, 50f));
        Run(120);
        Assert.True(rb.IsSleeping());

        // Given in metres, so the transform must read (100, 600) at once, before a step runs. The
        // body has to be woken as well, or it would stay hanging in the air; the step below shows
        // that it falls.
        rb.position = new Vector2(1f, 6f);
        Assert.Equal(new Vector3(100f, 600f, 0f), rb.transform.position);
        Assert.False(rb.IsSleeping());
        Run(1);
        Assert.True(rb.transform.position.Y < 600f);
    }
}
