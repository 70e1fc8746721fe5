namespace Vimbledrop.Engine.Physics;

/// <summary>
/// A component that hears the contacts of the colliders on its object (and, on a rigidbody's
/// object, of the colliders of its body). The calls come after the physics step, from the contact
/// events the step handed back; implement the ones you need.
/// </summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}
