using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;

namespace Vimbledrop.Bench;

/// <summary>Counts the collision callbacks of every object that carries one.</summary>
internal sealed class ContactCounter : Component
{
    public static long Enters, Stays, Exits;

    protected internal override void OnCollisionEnter2D(Collision2D collision) => Enters++;
    protected internal override void OnCollisionStay2D(Collision2D collision) => Stays++;
    protected internal override void OnCollisionExit2D(Collision2D collision) => Exits++;
}
