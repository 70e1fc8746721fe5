using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;

namespace Vimbledrop.Tests.Engine.Physics;

/// <summary>Writes down every collision callback its object receives.</summary>
public sealed class ContactLog : Component, ICollisionHandler2D
{
    /// <summary>
    /// Self is the collider on the receiving side, taken from collision.otherCollider; Other comes
    /// from collision.collider.
    /// </summary>
    public readonly record struct Entry(int Step, string Kind, Collider2D Other, Collider2D Self, Vector2 Point);

    public readonly List<Entry> Entries = new();

    /// <summary>Run inside OnCollisionEnter2D (after the entry is written).</summary>
    public Action<Collision2D>? OnEnter;

    private static readonly HostLocal<Func<int>> ClockOnHost = new(() => () => 0);

    /// <summary>What each entry is stamped with: set by the test to its host's step count.</summary>
    public static Func<int> Clock { get => ClockOnHost.Value; set => ClockOnHost.Value = value; }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        Entries.Add(new Entry(Clock(), "enter", collision.collider, collision.otherCollider, collision.point));
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionStay2D(Collision2D collision) =>
        Entries.Add(new Entry(Clock(), "stay", collision.collider, collision.otherCollider, collision.point));

    public void OnCollisionExit2D(Collision2D collision) =>
        Entries.Add(new Entry(Clock(), "exit", collision.collider, collision.otherCollider, collision.point));

    /// <summary>
    /// Evaluated when enumerated, so it sees entries added since the call. It compares references
    /// because == can treat a destroyed engine object as null.
    /// </summary>
    public IEnumerable<Entry> With(Collider2D other) => Entries.Where(e => ReferenceEquals(e.Other, other));

    public int Count(string kind) => Entries.Count(e => e.Kind == kind);
}
