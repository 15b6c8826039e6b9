namespace Engine;

/// <summary>
/// Collision callbacks, found on the components of a collider's object and of its body's object.
/// The record is reused: read it inside the call, do not keep it.
/// </summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    /// <summary>Once per fixed step while the pair touches, from the step after the enter on.</summary>
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}
