using Engine;

namespace Dwellton.Utils;

/// <summary>Keeps the colliders inside its trigger in entry order (one entering twice stands twice).</summary>
public class TriggerArea : Behaviour, ITriggerHandler2D
{
    List<Collider2D?>? m_Colliders;

    public List<Collider2D?> Colliders { get => m_Colliders ??= new(); set => m_Colliders = value; }

    public void OnTriggerEnter2D(Collider2D other) => Colliders.Add(other);

    public void OnTriggerExit2D(Collider2D other) => Colliders.Remove(other);

    protected override void OnFixedUpdate() => Colliders.RemoveAll(static c => !c.Exists());

    protected override void OnDisable() => Colliders.Clear();

    /// <summary>Drops destroyed colliders, keeping the order; compacts in place.</summary>
    public void RemoveNullColliders() => Colliders.RemoveAll(static c => !c.Exists());
}
