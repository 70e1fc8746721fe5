/*
 * Checks which collision callbacks reach the objects of a touching pair, in which step, and which
 * collider each side sees as its own. A ContactLog on an object stamps its callbacks with
 * StepCount, Run advances the world, and the asserts compare the recorded steps with computed
 * ones. The pattern expected is one enter, a stay in each later step while the pair is awake, and
 * an exit when the touch ends. Some tests change bodies between steps or inside a callback, and
 * one steps Physics2D.World directly to show that a step only collects events.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;

namespace Vimbledrop.Tests.Engine.Physics;

public sealed class ContactReportTests : PhysicsTestBase
{
    /// <summary>
    /// The clock is kept per host and gives 0 until set. The base constructor has entered the new
    /// host by the time this runs, so the setting lands on the host the test uses; without it each
    /// entry would be stamped 0.
    /// </summary>
    public ContactReportTests() => ContactLog.Clock = () => StepCount;

    [Fact]
    public void Landing_reports_enter_on_both_bodies_then_stay_every_step_until_asleep()
    {
        // A height of 100 centred at y = -50 puts the top of the floor at y = 0, so contact points
        // are expected near 0 and a resting ball of radius 50 has its centre near 50.
        var floor = Wall(new Vector2(0f, -50f), new Vector2(1000f, 100f), "Floor");
        var floorLog = floor.gameObject.AddComponent<ContactLog>();
        var rb = Ball(new Vector2(0f, 120f));
        var ball = rb.GetComponent<CircleCollider2D>()!;
        var log = rb.gameObject.AddComponent<ContactLog>();

        int sleptAt = -1;
        // Keeps only the first step after which the ball sleeps. Run raises StepCount before
        // stepping, so the value read here is the number of the step just done.
        Run(150, () => { if (sleptAt < 0 && rb.IsSleeping()) sleptAt = StepCount; });

        var enter = Assert.Single(log.Entries, e => e.Kind == "enter");
        Assert.Same(floor, enter.Other);
        Assert.Same(ball, enter.Self);
        Assert.Equal(0f, enter.Point.X, 1f);
        Assert.Equal(0f, enter.Point.Y, 3f);
        var floorEnter = Assert.Single(floorLog.Entries, e => e.Kind == "enter");
        Assert.Same(ball, floorEnter.Other);
        Assert.Same(floor, floorEnter.Self);
        Assert.Equal(enter.Step, floorEnter.Step);

        Assert.True(sleptAt > 0, "the ball never fell asleep");
        Assert.True(sleptAt < 140);
        // One stay per step on each side from the step after the enter until the step the ball fell asleep in.
        var stays = log.Entries.Where(e => e.Kind == "stay").Select(e => e.Step).ToList();
        // The count leaves out the step of falling asleep itself. With an enter in step 20 and
        // sleep in step 60 it is 60 - 1 - 20 = 39, which gives steps 21 to 59.
        Assert.Equal(Enumerable.Range(enter.Step + 1, sleptAt - 1 - enter.Step), stays);
        Assert.Equal(stays, floorLog.Entries.Where(e => e.Kind == "stay").Select(e => e.Step));
        Assert.All(log.Entries.Where(e => e.Kind == "stay"), e => Assert.Equal(0f, e.Point.Y, 1f));
        // Falling asleep silences the stays but does not end the contact, so it must not look like
        // an exit.
        Assert.DoesNotContain(log.Entries, e => e.Kind == "exit");
    }

    [Theory]
    [InlineData("wake")]
    [InlineData("push")]
    [InlineData("moved")]
    public void A_sleeping_pair_reports_no_stay_until_one_of_it_wakes(string how)
    {
        // An inner width of 200 just holds two balls of radius 50: A spans x from -100 to 0 and B
        // from 0 to 100, so they touch each other at x = 0 and a wall each.
        Tray(200f);
        var a = Ball(new Vector2(-50f, 50f), 50f, "A");
        var b = Ball(new Vector2(50f, 50f), 50f, "B");
        var log = a.gameObject.AddComponent<ContactLog>();
        var withB = b.GetComponent<Collider2D>()!;

        Run(120);
        Assert.True(a.IsSleeping() && b.IsSleeping(), "the pair should be asleep");
        // Drops the entries from settling, so whatever is found after the next ten steps was
        // reported while both slept.
        log.Entries.Clear();
        Run(10);
        Assert.Empty(log.Entries);

        // All three ways act on B while the log sits on A, so A must hear of the contact again
        // although only its partner was disturbed. The move by -2 pushes B slightly into A and
        // keeps them touching.
        switch (how)
        {
            case "wake": b.WakeUp(); break;
            case "push": b.AddForce(new Vector2(0f, -1f), ForceMode2D.Impulse); break;
            default: b.transform.position += new Vector3(-2f, 0f, 0f); break;
        }
        Run(3);
        var stays = log.With(withB).Where(e => e.Kind == "stay").Select(e => e.Step);
        // StepCount is the last step run. After 120 + 10 + 3 steps it is 133, so the stays must be
        // 131, 132 and 133, with none missing and none doubled.
        Assert.Equal(Enumerable.Range(StepCount - 2, 3), stays);
    }

    [Fact]
    public void Leaving_reports_exit_on_both_bodies_after_the_stays()
    {
        var floor = Wall(new Vector2(0f, -50f), new Vector2(1000f, 100f), "Floor");
        var floorLog = floor.gameObject.AddComponent<ContactLog>();
        var rb = Ball(new Vector2(0f, 50f));
        var log = rb.gameObject.AddComponent<ContactLog>();
        Run(10);

        // Velocity is in metres per second, so 6 lifts the ball by nearly 10 units a step. Gravity
        // takes off only about 1.6 in ten steps, so the ball is still rising at the end and cannot
        // land again and add a second enter.
        rb.velocity = new Vector2(0f, 6f);
        Run(10);

        var exit = Assert.Single(log.Entries, e => e.Kind == "exit");
        Assert.Same(floor, exit.Other);
        var floorExit = Assert.Single(floorLog.Entries, e => e.Kind == "exit");
        Assert.Same(rb.GetComponent<Collider2D>(), floorExit.Other);
        Assert.DoesNotContain(log.Entries, e => e.Kind == "stay" && e.Step >= exit.Step);
        // The exit is the last entry and a stay comes right before it, so the ball reports nothing
        // once it has left.
        Assert.Equal("stay", log.Entries[^2].Kind);
    }

    [Fact]
    public void Triggers_are_found_by_point_queries_but_never_collide()
    {
        var trigger = Wall(new Vector2(0f, 300f), new Vector2(400f, 100f), "Zone");
        trigger.isTrigger = true;
        var zoneLog = trigger.gameObject.AddComponent<ContactLog>();
        var rb = Ball(new Vector2(0f, 600f));
        var log = rb.gameObject.AddComponent<ContactLog>();

        // The zone covers x from -200 to 200 and y from 250 to 350, so the point lies inside it.
        // This shows the trigger is in the world before the ball is seen to ignore it.
        Assert.Equal(new Collider2D[] { trigger }, Physics2D.OverlapPointAll(new Vector2(150f, 320f)));

        Run(60);
        // It fell through the zone as if nothing were there.
        Assert.Equal(60 * -9.81f * Dt, rb.velocity.Y, 1e-3f);
        // Sixty steps of free fall cover about 499 units, from 600 to about 101, so the ball has
        // passed the zone's lower edge at 250.
        Assert.True(rb.transform.position.Y < 250f);
        Assert.Empty(log.Entries);
        Assert.Empty(zoneLog.Entries);
    }

    [Fact]
    public void Turning_a_collider_into_a_trigger_ends_its_contacts()
    {
        var floor = Wall(new Vector2(0f, -50f), new Vector2(1000f, 100f), "Floor");
        var rb = Ball(new Vector2(0f, 50f));
        var log = rb.gameObject.AddComponent<ContactLog>();
        Run(5);

        // The ball is resting on the floor at this moment, so the contact has to be ended by the
        // change itself and not by either object moving away.
        floor.isTrigger = true;
        Run(30);

        Assert.Single(log.Entries, e => e.Kind == "exit");
        Assert.True(rb.transform.position.Y < 0f, "the ball should drop through the trigger");
    }

    [Theory]
    [InlineData("freeze")]
    [InlineData("kinematic")]
    [InlineData("add rigidbody")]
    public void Rebuilding_a_body_between_steps_keeps_its_contacts_as_stays(string change)
    {
        Tray(200f);
        Collider2D a;
        Rigidbody2D? aBody = null;
        // This case needs A to start as a bare static collider, so that adding a Rigidbody2D later
        // replaces what the collider hangs on. The other two change a body that is already there.
        if (change == "add rigidbody")
        {
            var go = new GameObject("A");
            go.transform.position = new Vector3(-50f, 50f, 0f);
            a = go.AddComponent<CircleCollider2D>();
        }
        else
        {
            aBody = Ball(new Vector2(-50f, 50f), 50f, "A");
            a = aBody.GetComponent<Collider2D>()!;
        }
        var b = Ball(new Vector2(50f, 50f), 50f, "B");
        var log = b.gameObject.AddComponent<ContactLog>();
        Run(10);
        log.Entries.Clear();
        // The number of the first step after the change, since Run raises StepCount before it
        // steps.
        int from = StepCount + 1;

        switch (change)
        {
            case "freeze": aBody!.constraints = RigidbodyConstraints2D.FreezeAll; break;
            case "kinematic": aBody!.bodyType = RigidbodyType2D.Kinematic; break;
            default: a.gameObject.AddComponent<Rigidbody2D>(); break;
        }
        Run(3);
        // Undoing the change rebuilds the body a second time while it still touches B, so the last
        // three steps test the way back. With an added rigidbody there is nothing to undo.
        if (change == "freeze") aBody!.constraints = RigidbodyConstraints2D.None;
        if (change == "kinematic") aBody!.bodyType = RigidbodyType2D.Dynamic;
        Run(3);

        // Anything but a stay is turned into a negative step, so one comparison checks both kind
        // and step. With from = 11 the list must be 11 to 16; an exit in step 11 would show up as
        // -11.
        Assert.Equal(Enumerable.Range(from, 6), log.With(a).Select(e => e.Kind == "stay" ? e.Step : -e.Step));
    }

    /// <summary>
    /// The names are matched by the switch in Merge. "deactivate" is handled by its default branch,
    /// and so would be any name without a case of its own.
    /// </summary>
    public static TheoryData<string> EnterActions => new() { "destroy", "not simulated", "disable collider", "deactivate" };

    [Theory]
    [MemberData(nameof(EnterActions))]
    public void Ending_both_balls_inside_the_enter_callback_is_safe_and_stops_their_reports(string action)
    {
        // Without gravity the balls meet head-on. Their surfaces start 100 units apart and close
        // at 6 m/s, which is 10 units a step, so they touch after about ten steps.
        Physics2D.World.gravity = Vector2.Zero;
        var a = Ball(new Vector2(-100f, 0f), 50f, "A");
        var b = Ball(new Vector2(100f, 0f), 50f, "B");
        a.velocity = new Vector2(3f, 0f);
        b.velocity = new Vector2(-3f, 0f);
        var logA = a.gameObject.AddComponent<ContactLog>();
        var logB = b.gameObject.AddComponent<ContactLog>();
        int merges = 0;
        Rigidbody2D? merged = null;
        // Hangs on both balls, and whichever is called first ends the two of them. In a callback
        // otherCollider is the receiver's own side and collider the partner's, so this works from
        // either ball.
        void Merge(Collision2D c)
        {
            merges++;
            var mine = c.otherCollider.attachedRigidbody!;
            var theirs = c.rigidbody!;
            switch (action)
            {
                case "destroy":
                    // Destroy only marks the objects, and Run carries it out after the step. The
                    // second ball's callback must therefore be skipped while its object still
                    // exists, and the merged ball is created in the middle of the reporting.
                    EngineObject.Destroy(mine.gameObject);
                    EngineObject.Destroy(theirs.gameObject);
                    merged = Ball(c.point, 80f, "Merged");
                    break;
                case "not simulated":
                    mine.simulated = false;
                    theirs.simulated = false;
                    break;
                case "disable collider":
                    c.otherCollider.enabled = false;
                    c.collider.enabled = false;
                    break;
                default:
                    mine.gameObject.SetActive(false);
                    theirs.gameObject.SetActive(false);
                    break;
            }
        }
        logA.OnEnter = Merge;
        logB.OnEnter = Merge;

        Run(60);

        // Both balls carry the handler, so a count of 1 shows that the second report was dropped
        // once the first handler had ended the pair.
        Assert.Equal(1, merges);
        Assert.Equal(1, logA.Count("enter") + logB.Count("enter"));
        Assert.Equal(0, logA.Count("stay") + logB.Count("stay") + logA.Count("exit") + logB.Count("exit"));
        Assert.Empty(Errors);
        if (action == "destroy")
        {
            // The variables still hold their references. The comparison is true because a
            // destroyed engine object counts as equal to null.
            Assert.True(a == null && b == null);
            Assert.NotNull(merged);
            // Checked in the wrapper and in the Aether world beneath it, so a body left behind in
            // only one of them is noticed.
            Assert.Equal(1, Physics2D.World.bodyCount);
            Assert.Single(Physics2D.World.Aether.BodyList);
            Assert.Equal(0f, merged!.transform.position.X, 1f);
            Assert.Equal(Vector2.Zero, merged.velocity);
        }
        else
        {
            // Out of the world: the balls pass through each other's place without touching.
            Assert.Empty(Physics2D.OverlapPointAll(XY(a.transform.position)));
        }
    }

    [Fact]
    public void A_step_hands_its_contacts_back_and_calls_no_handler_itself()
    {
        var floor = Wall(new Vector2(0f, -50f), new Vector2(1000f, 100f), "Floor");
        var rb = Ball(new Vector2(0f, 60f));
        var ball = rb.GetComponent<Collider2D>()!;
        var log = rb.gameObject.AddComponent<ContactLog>();

        // Steps the world directly, without the dispatch that Run goes through. The limit of 60
        // stops the loop if nothing touches, and the assert below then fails on the empty list.
        int steps = 0;
        while (Physics2D.World.BeginEvents.IsEmpty && steps++ < 60) Physics2D.World.Step(Dt);

        var begin = Assert.Single(Physics2D.World.BeginEvents.ToArray());
        Assert.True(begin.SamePair(new ContactEvent(ball, floor, Vector2.Zero)));
        Assert.Equal(0f, begin.Point.Y, 3f);
        Assert.Empty(log.Entries);
        Physics2D.World.Step(Dt);
        // Each step's events replace those of the step before: the pair has left the begin list
        // and now stands in the stay list. Events must therefore be read before the next step.
        Assert.True(Physics2D.World.BeginEvents.IsEmpty);
        var stay = Assert.Single(Physics2D.World.StayEvents.ToArray());
        Assert.True(stay.SamePair(begin));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_handler_sees_its_own_changes_at_once()
    {
        Physics2D.World.gravity = Vector2.Zero;
        var a = Ball(new Vector2(-100f, 0f), 50f, "A");
        var b = Ball(new Vector2(100f, 0f), 50f, "B");
        a.velocity = new Vector2(3f, 0f);
        b.velocity = new Vector2(-3f, 0f);
        var log = a.gameObject.AddComponent<ContactLog>();
        var seen = new List<float>();
        log.OnEnter = c =>
        {
            // The log is on A, so c.collider is B's circle. Its width is read before and after
            // disabling, to catch a change that only takes effect later.
            seen.Add(c.collider.bounds.width);
            c.collider.enabled = false;
            // The step is over: the shape leaves the world at once, not at the next step.
            seen.Add(c.collider.bounds.width);
        };

        Run(60);

        // B's diameter is 2 × 50 = 100 while it is in the world, and its bounds have width 0 once
        // it is disabled.
        Assert.Equal(new[] { 100f, 0f }, seen.Select(w => MathF.Round(w)));
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("stay"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_the_child_and_to_the_rigidbody_object()
    {
        Wall(new Vector2(0f, -50f), new Vector2(1000f, 100f), "Floor");
        var body = new GameObject("Body");
        body.transform.position = new Vector3(0f, 300f, 0f);
        var rb = body.AddComponent<Rigidbody2D>();
        var bodyLog = body.AddComponent<ContactLog>();
        // The foot has a collider but no rigidbody of its own, so it belongs to the body of its
        // parent. One contact must then be told to two objects, the one with the collider and the
        // one with the Rigidbody2D.
        var foot = new GameObject("Foot", body.transform);
        foot.transform.localPosition = new Vector3(0f, -100f, 0f);
        var footCollider = foot.AddComponent<CircleCollider2D>();
        footCollider.radius = 30f;
        var footLog = foot.AddComponent<ContactLog>();

        Run(90);

        Assert.Same(rb, footCollider.attachedRigidbody);
        Assert.Single(footLog.Entries, e => e.Kind == "enter");
        Assert.Single(bodyLog.Entries, e => e.Kind == "enter");
        // Even in the parent's log the own side is the foot's collider, which tells a handler
        // which part of the body was hit.
        Assert.Same(footCollider, bodyLog.Entries[0].Self);
        // The foot rests on the floor, so the body sits 100 + 30 above it.
        Assert.Equal(130f, body.transform.position.Y, 1f);
        Assert.Equal(30f, foot.transform.position.Y, 1f);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var floor = Wall(new Vector2(0f, -50f), new Vector2(1000f, 100f), "Floor");
        floor.gameObject.AddComponent<ContactLog>().OnEnter = _ => throw new InvalidOperationException("boom");
        // Starts 1 unit above the floor. The fall is about 0.27 units in the first step and 0.82
        // by the second, so contact comes almost at once and five steps leave room for the stays.
        var rb = Ball(new Vector2(0f, 51f));
        var log = rb.gameObject.AddComponent<ContactLog>();

        Run(5);

        // The handler throws only on enter, so one error is expected. The stays that follow show
        // that the exception did not stop later steps from reporting either.
        Assert.Single(Errors);
        Assert.Contains("boom", Errors[0]);
        Assert.Equal(1, log.Count("enter"));
        Assert.True(log.Count("stay") >= 3);
    }
}
