namespace Engine;

/// <summary>
/// Trigger callbacks, found on the components of a collider's object and of its body's object.
/// Implement only the ones needed.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>Once per fixed step while the pair overlaps, from the step after the enter on.</summary>
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
