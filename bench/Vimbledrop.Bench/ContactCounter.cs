using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;

namespace Vimbledrop.Bench;

/// <summary>Counts the collision callbacks of every object that carries one.</summary>
internal sealed class ContactCounter : Component, ICollisionHandler2D
{
    public static long Enters, Stays, Exits;

    public void OnCollisionEnter2D(Collision2D collision) => Enters++;
    public void OnCollisionStay2D(Collision2D collision) => Stays++;
    public void OnCollisionExit2D(Collision2D collision) => Exits++;
}
