/*
 * Checks that the physics world and the transforms of game objects agree, whichever side changes.
 * The tests build a scene, change a transform, a rectangle, a parent or a component, and then
 * either step the world with Run or query it directly. A body's own position is in metres and its
 * transform's in units, a hundred to the metre, so many expected values differ by that factor.
 * Tests about waking first let the scene fall asleep, since a body that is still awake would prove
 * nothing.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;

namespace Vimbledrop.Tests.Engine.Physics;

public sealed class TransformSyncTests : PhysicsTestBase
{
    [Fact]
    public void Moving_a_resting_body_through_its_transform_teleports_and_wakes_it()
    {
        Tray(1000f);
        var rb = Ball(new Vector2(0f, 50f));
        Run(120);
        Assert.True(rb.IsSleeping());

        rb.transform.position = new Vector3(-200f, 700f, 0f);
        rb.transform.angle = 45f;
        Run(1);

        Assert.Equal(-2f, rb.position.X, 1e-4f);
        // The ball starts at 7 m and falls for one step, so it must be a little lower: exactly 7
        // would mean it had not been woken.
        Assert.True(rb.position.Y < 7f && rb.position.Y > 6.9f, $"y = {rb.position.Y}");
        Assert.Equal(45f, rb.rotation, 1e-3f);
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void Removing_a_ball_from_a_sleeping_stack_lets_the_ones_above_fall()
    {
        // The tray is as wide as one ball of radius 50, so the stack cannot topple sideways.
        Tray(100f);
        var bottom = Ball(new Vector2(0f, 50f), 50f, "Bottom");
        var top = Ball(new Vector2(0f, 150f), 50f, "Top");
        Run(120);
        Assert.True(bottom.IsSleeping() && top.IsSleeping(), "the stack should be asleep");

        EngineObject.Destroy(bottom.gameObject);
        // The destruction is carried out before the step, so that one step has to notice the lost
        // support and wake the ball above.
        SceneManager.FlushDestroyed();
        Run(1);
        Assert.False(top.IsSleeping(), "top asleep after one step");
        // These steps complete one second. Falling the 1 m to the floor takes about 0.45 s, which
        // leaves time to land and settle at the height the lower ball had.
        Run(59);

        Assert.Equal(50f, top.transform.position.Y, 1f);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("shrink")]
    public void Moving_or_shrinking_a_static_collider_from_under_a_sleeping_ball_lets_it_fall(string change)
    {
        // The shelf spans x from -150 to 150 with its top at y = 0, so the ball at x = 100 rests
        // on it. Shrunk to a tenth it spans only -15 to 15 and no longer reaches the ball.
        var shelf = Wall(new Vector2(0f, -50f), new Vector2(300f, 100f), "Shelf");
        var rb = Ball(new Vector2(100f, 50f));
        Run(120);
        Assert.True(rb.IsSleeping());

        if (change == "move") shelf.transform.position = new Vector3(1000f, -50f, 0f);
        else shelf.transform.localScale = new Vector3(0.1f, 0.1f, 1f);
        Run(30);

        Assert.True(rb.transform.position.Y < 0f, $"the ball stayed at {rb.transform.position.Y}");
    }

    [Fact]
    public void A_body_follows_when_its_parent_moves()
    {
        // Without gravity the body moves only because its parent does.
        Physics2D.World.gravity = Vector2.Zero;
        var container = new GameObject("Container");
        container.transform.position = new Vector3(100f, 100f, 0f);
        // The ball is placed in world coordinates: 150 under a parent at 100 is a local offset of
        // 50. When the parent goes to 300, the ball must be at 350, or 3.5 m.
        var rb = Ball(new Vector2(150f, 100f), 50f, "Ball", container.transform);
        Run(1);
        Assert.Equal(1.5f, rb.position.X, 1e-4f);

        container.transform.position = new Vector3(300f, 100f, 0f);
        Run(1);
        Assert.Equal(3.5f, rb.position.X, 1e-4f);
        Assert.Equal(350f, rb.transform.position.X, 1e-2f);

        // Written back under a rotated, scaled parent the world pose still comes out right.
        container.transform.localAngle = 90f;
        container.transform.localScale = new Vector3(2f, 2f, 1f);
        // The velocity makes the simulation move the body, so its pose has to be converted back
        // through the parent's rotation and scale.
        rb.velocity = new Vector2(1f, 0f);
        Run(30);
        Assert.Equal(rb.position.X * 100f, rb.transform.position.X, 0.05f);
        Assert.Equal(rb.position.Y * 100f, rb.transform.position.Y, 0.05f);
        Assert.Equal(rb.rotation, rb.transform.angle, 1e-2f);
    }

    [Fact]
    public void Scaling_a_ball_resizes_its_circle_and_keeps_its_mass()
    {
        Wall(new Vector2(0f, -50f), new Vector2(2000f, 100f), "Floor");
        var rb = Ball(new Vector2(0f, 50f));
        rb.mass = 2f;
        Run(30);
        // The probe is above the ball at first, whose top is at 100. Doubled around the same
        // centre at 50, the circle reaches 150 and covers it.
        var probe = new Vector2(0f, 130f);
        Assert.DoesNotContain(rb.GetComponent<Collider2D>()!, Physics2D.OverlapPointAll(probe));

        rb.transform.localScale = new Vector3(2f, 2f, 1f);
        // No step lies between the scaling and this query, so the query itself has to take up the
        // changed transform.
        Assert.Contains(rb.GetComponent<Collider2D>()!, Physics2D.OverlapPointAll(probe));
        Run(120);

        // Radius 100 now: it was pushed up to rest on the floor with its centre 100 above it.
        Assert.Equal(100f, rb.transform.position.Y, 1f);
        Assert.Equal(2f, rb.mass);
        rb.gravityScale = 0f;
        var v0 = rb.velocity;
        // An impulse of 4 on a mass of 2 adds 2 m/s at once. Had the mass grown with the area, the
        // gain would be smaller.
        rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        Assert.Equal(v0.X + 2f, rb.velocity.X, 1e-4f);
    }

    [Fact]
    public void A_moved_ui_button_is_found_where_it_is_now()
    {
        var canvas = GameObject.CreateUI("Canvas");
        var rt = (RectTransform)canvas.transform;
        rt.sizeDelta = new Vector2(736f, 1280f);
        var button = GameObject.CreateUI("Play", canvas.transform);
        button.tag = "Button";
        var brt = (RectTransform)button.transform;
        brt.sizeDelta = new Vector2(200f, 80f);
        brt.anchoredPosition = new Vector2(0f, -300f);
        var box = button.AddComponent<BoxCollider2D>();

        // The button spans x from -100 to 100, so this point is 10 inside its right edge.
        Assert.Contains(Physics2D.OverlapPointAll(new Vector2(90f, -300f)), c => c.CompareTag("Button"));

        brt.anchoredPosition = new Vector2(200f, -100f);
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(0f, -300f)));
        // Now it spans 100 to 300, and the query finds it there without a step of the world in
        // between.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(290f, -100f)));

        // The box follows the rectangle's size, and the parent's moves.
        brt.sizeDelta = new Vector2(400f, 80f);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(390f, -100f)));
        rt.anchoredPosition = new Vector2(0f, 500f);
        // The parent's move lifts the button's centre to (200, 400). At a height of 80 it spans y
        // from 360 to 440, hence the hit at 420 and the miss at 450 below.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(390f, 400f)));
        Assert.True(box.OverlapPoint(new Vector2(200f, 420f)));
        Assert.False(box.OverlapPoint(new Vector2(200f, 450f)));

        // An explicit size stops the following; a pivot moves the rectangle, and the box with it.
        box.size = new Vector2(50f, 50f);
        // The box is 50 wide around x = 200 and ends at 225, although the rectangle still reaches
        // 400.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(390f, 400f)));
        box.fitToRect = true;
        // With the pivot on the left edge the rectangle runs from 200 to 600 instead of 0 to 400,
        // so 590 is inside and 190 outside.
        brt.pivot = new Vector2(0f, 0.5f);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(590f, 400f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(190f, 400f)));
    }

    [Fact]
    public void A_box_turns_with_its_transform()
    {
        var box = Wall(new Vector2(0f, 0f), new Vector2(400f, 20f), "Bar");
        Assert.True(box.OverlapPoint(new Vector2(150f, 0f)));

        box.transform.angle = 90f;
        Assert.False(box.OverlapPoint(new Vector2(150f, 0f)));
        Assert.True(box.OverlapPoint(new Vector2(0f, 150f)));
        var b = box.bounds;
        Assert.Equal(-200f, b.yMin, 2f);
        Assert.Equal(200f, b.yMax, 2f);
    }

    [Fact]
    public void Raycasts_list_hits_nearest_first_and_distance_zero_asks_the_origin()
    {
        var near = Wall(new Vector2(300f, 0f), new Vector2(100f, 100f), "Near");
        var far = Wall(new Vector2(700f, 0f), new Vector2(100f, 100f), "Far");
        var under = Wall(new Vector2(0f, 0f), new Vector2(60f, 60f), "Under");
        // The trigger is expected among the hits, so raycasts do not skip triggers.
        under.isTrigger = true;

        var hits = Physics2D.RaycastAll(Vector2.Zero, new Vector2(1f, 0f), 1000f);
        // The ray starts inside the trigger, which counts as distance 0. The near wall's face is
        // at 300 - 50 = 250 and the far one's at 650.
        Assert.Equal(new Collider2D[] { under, near, far }, hits.Select(h => h.collider!));
        Assert.Equal(0f, hits[0].distance);
        Assert.Equal(250f, hits[1].distance, 1.5f);
        Assert.Equal(250f, hits[1].point.X, 1.5f);
        Assert.Equal(-1f, hits[1].normal.X, 1e-3f);
        Assert.Same(far.transform, hits[2].transform);

        Assert.Equal(new Collider2D[] { under, near }, Physics2D.RaycastAll(Vector2.Zero, new Vector2(1f, 0f), 400f).Select(h => h.collider!));
        // Without a distance the ray has no length, so only the collider over the origin answers.
        var atOrigin = Assert.Single(Physics2D.RaycastAll(Vector2.Zero, new Vector2(1f, 0f)));
        Assert.Same(under, atOrigin.collider);
        Assert.False(Physics2D.Raycast(new Vector2(0f, 500f), new Vector2(1f, 0f), 1000f));
    }

    [Fact]
    public void Colliders_join_a_rigidbody_added_later_and_fall_back_to_static_when_it_goes()
    {
        var go = new GameObject("Late");
        go.transform.position = new Vector3(0f, 500f, 0f);
        var circle = go.AddComponent<CircleCollider2D>();
        Run(10);
        // A collider without a rigidbody hangs in the world as static: ten steps do not move it.
        Assert.Null(circle.attachedRigidbody);
        Assert.Equal(500f, go.transform.position.Y);

        var rb = go.AddComponent<Rigidbody2D>();
        Run(10);
        Assert.Same(rb, circle.attachedRigidbody);
        Assert.True(go.transform.position.Y < 500f);
        // The collider moves over to the new body, and its earlier static one must not stay behind
        // and raise the count to two.
        Assert.Equal(1, Physics2D.World.bodyCount);

        EngineObject.Destroy(rb);
        Run(1);
        // The height is read after the step in which the rigidbody goes. From here on it has to
        // stay exactly the same.
        var y = go.transform.position.Y;
        Run(10);
        Assert.Null(circle.attachedRigidbody);
        Assert.Equal(y, go.transform.position.Y);
        Assert.Equal(1, Physics2D.World.bodyCount);
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(0f, y)));
    }

    [Fact]
    public void A_fresh_world_rebuilds_the_bodies_of_living_objects()
    {
        var rb = Ball(new Vector2(0f, 500f));
        Run(10);
        var y = rb.transform.position.Y;

        // The new world knows none of the old bodies, so the ball has to be registered again from
        // its living object and go on falling from where its transform is.
        Physics2D.Reset();
        Run(10);

        Assert.True(rb.transform.position.Y < y);
        Assert.Equal(1, Physics2D.World.bodyCount);
        Assert.Same(rb.GetComponent<Collider2D>(), Physics2D.OverlapPoint(XY(rb.transform.position)));
    }
}
