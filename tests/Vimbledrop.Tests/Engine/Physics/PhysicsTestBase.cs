using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Physics;

namespace Vimbledrop.Tests.Engine.Physics;

/// <summary>A fresh scene and physics world per test, and helpers to build and run small scenes.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    protected const float Dt = 1f / 60f;
    private readonly HostState.Scope _host = HostState.EnterNew();
    protected readonly List<string> Errors = new();
    private readonly Action<LogLevel, string> _listener;

    private static readonly HostLocal<int> Steps = new();

    /// <summary>Steps run so far on this test's host (contact logs note it).</summary>
    protected static int StepCount { get => Steps.Value; private set => Steps.Value = value; }

    protected PhysicsTestBase()
    {
        StepCount = 0;
        Log.ToStandardError = false;
        _listener = (level, line) => { if (level >= LogLevel.Error) Errors.Add(line); };
        Log.Written += _listener;
    }

    public void Dispose()
    {
        Log.Written -= _listener;
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs fixed steps the way the host does: step, then carry out pending destroys.</summary>
    protected static void Run(int steps, Action? afterEach = null)
    {
        for (int i = 0; i < steps; i++)
        {
            StepCount++;
            Physics2D.Step(Dt);
            SceneManager.FlushDestroyed();
            afterEach?.Invoke();
        }
    }

    /// <summary>A dynamic ball; position and radius in world units.</summary>
    protected static Rigidbody2D Ball(Vector2 position, float radius = 50f, string name = "Ball", Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = new Vector3(position, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().radius = radius;
        return rb;
    }

    /// <summary>A static box (no rigidbody); centre and size in world units.</summary>
    protected static BoxCollider2D Wall(Vector2 centre, Vector2 size, string name = "Wall")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(centre, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        return box;
    }

    /// <summary>An open box: floor top at y = 0, inner width <paramref name="width"/>, walls 2000 high.</summary>
    protected static void Tray(float width)
    {
        Wall(new Vector2(0f, -50f), new Vector2(width + 200f, 100f), "Floor");
        Wall(new Vector2(-width / 2f - 50f, 1000f), new Vector2(100f, 2000f), "Left");
        Wall(new Vector2(width / 2f + 50f, 1000f), new Vector2(100f, 2000f), "Right");
    }

    protected static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
