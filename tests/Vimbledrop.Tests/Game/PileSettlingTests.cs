/*
 * Tests how balls behave once they lie still: a sleeping pair must still merge, and a full box
 * must settle after each drop. Resting places balls that take part in the physics but do not
 * merge, so a pile keeps its size until a test activates them. AtRest and DeepestOverlap then
 * measure the pile, one by speed through the game's objects and the other by distance in the
 * physics world.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vimbledrop.Engine.Physics;
using Vimbledrop.Game;
using Vimbledrop.Scenes;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

public class PileSettlingTests
{
    /// <summary>
    /// Levels start at 1 and the prefab list at 0. The isActive flag is cleared last, after
    /// ActivateObject; a caller that wants the ball to merge calls ActivateObject again.
    /// </summary>
    private static ObjectScript Resting(GameWorld w, int level, Vector2 at)
    {
        var ball = PrefabPool.Instance.m_fruits[level - 1].Instantiate<ObjectScript>(new Vector3(at, 0), w.Gm.m_parentObjects);
        ball.SetPlaceObject();
        ball.ActivateObject(0);
        ball.isActive = false; // takes part in the physics, not in merging
        return ball;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(ObjectScript.MERGE_ACTIVATE_DELAY)]
    public void Equal_balls_asleep_side_by_side_merge_once_they_turn_active(float delay)
    {
        using var w = new GameWorld();
        var a = Resting(w, 3, new Vector2(-45, -500));
        var b = Resting(w, 3, new Vector2(45, -500));
        // Sleep is the point of the setup: the physics engine does not update contacts between two
        // sleeping bodies, so a merge that waited for a new contact would not come. The quarter
        // second allowed below includes the activation delay.
        Assert.True(w.RunUntil(() => a.m_rigidbody.IsSleeping() && b.m_rigidbody.IsSleeping(), 5), "the pair never fell asleep");
        Assert.Equal(2, w.Balls().Count);

        a.ActivateObject(delay);
        b.ActivateObject(delay);
        // At once, not only when something else happens to wake them.
        Assert.True(w.RunUntil(() => w.Balls().Count == 1, 0.25f), "the sleeping pair did not merge");
        Assert.Equal(4, w.Balls()[0].m_level);
    }

    [Fact]
    public void A_crowded_box_rests_after_every_drop_with_its_balls_inside_and_apart()
    {
        using var w = new GameWorld(seed: 4);
        // Hammer protection keeps a ball resting above the top line from ending the game, which a
        // box this full could otherwise do.
        w.Gm.m_hammerProtect = float.MaxValue;
        var random = new Random(8);
        // Five rows of six, 120 apart, with levels 1 to 4 in turn. For i = 7 that gives level 4 at
        // x -180, y -360.
        for (int i = 0; i < 30; i++)
            Resting(w, 1 + i % 4, new Vector2(-300 + (i % 6) * 120, -480 + (i / 6) * 120));
        Assert.True(w.RunUntil(() => AtRest(w), 6), "the crowd never came to rest");

        var rests = new List<float>();
        for (int d = 0; d < 12; d++)
        {
            w.DropAt(-300 + (float)random.NextDouble() * 600);
            int frames = 0;
            // Stillness does not count while the state is WaitForDrop. The limit of 600 frames is
            // 10 seconds; a pile that reaches it is recorded as 10 and fails the check after the
            // loop.
            while (frames < 600 && (w.Gm.m_gameState == GameState.WaitForDrop || !AtRest(w))) { w.Frames(1); frames++; }
            rests.Add(frames / 60f);
            foreach (var ball in w.Balls())
            {
                var p = ball.m_transform.anchoredPosition;
                Assert.InRange(p.X, -GameManager.MOVE_LIMIT, GameManager.MOVE_LIMIT);
                Assert.True(p.Y > -GameScene.BoxHalfHeight, $"a ball sank through the floor after drop {d + 1}: y {p.Y}");
            }
            Assert.True(DeepestOverlap() < 0.08f, $"balls overlap by {DeepestOverlap() * 100:F1} cm after drop {d + 1}");
        }
        rests.Sort();
        Assert.True(rests[^1] < 10, $"the pile was still moving 10 s after a drop ({string.Join(", ", rests)} s)");
        // With 12 sorted values this is the seventh, the upper of the two middle ones.
        Assert.True(rests[rests.Count / 2] <= 2.5f, $"median time to rest {rests[rests.Count / 2]} s ({string.Join(", ", rests)} s)");
    }

    /// <summary>
    /// Bodies outside the simulation count as resting, whatever velocity they hold, and an empty
    /// box is at rest.
    /// </summary>
    private static bool AtRest(GameWorld w) =>
        w.Balls().TrueForAll(b => !b.m_rigidbody.simulated || b.m_rigidbody.velocity.Length() < ObjectScript.REST_SPEED);

    // In metres, between the circles of the physics world.
    private static float DeepestOverlap()
    {
        // Enabled dynamic bodies with a single circle are the balls; walls and other shapes are
        // left out.
        var circles = new List<(Vector2 At, float R)>();
        foreach (var body in Physics2D.World.Aether.BodyList)
            if (body.BodyType == BodyType.Dynamic && body.Enabled && body.FixtureList.Count == 1 && body.FixtureList[0].Shape is CircleShape c)
                circles.Add((new Vector2(body.Position.X, body.Position.Y), c.Radius));
        // Overlap is the sum of the radii minus the distance of the centres: radii 0.5 and 0.4 at
        // distance 0.85 overlap by 0.05. Separate circles give a negative value, so starting at 0
        // makes 0 mean no overlap.
        float deepest = 0;
        for (int i = 0; i < circles.Count; i++)
            for (int j = i + 1; j < circles.Count; j++)
                deepest = MathF.Max(deepest, circles[i].R + circles[j].R - Vector2.Distance(circles[i].At, circles[j].At));
        return deepest;
    }
}
