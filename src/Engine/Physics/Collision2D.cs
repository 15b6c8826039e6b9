using System.Numerics;

namespace Engine;

/// <summary>
/// A collision between two 2D colliders as seen by one of them. The engine reuses these records between
/// steps: read what is needed inside the callback and copy it out if it must be kept.
/// </summary>
public sealed class Collision2D
{
    readonly ContactPair2D m_Pair;
    readonly bool m_IsA;
    ContactPoint2D[] m_Contacts = new ContactPoint2D[2];
    int m_Made;

    internal Collision2D(ContactPair2D pair, bool isA)
    {
        m_Pair = pair;
        m_IsA = isA;
    }

    /// <summary>The other collider (the one that was hit).</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>The receiving collider.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    /// <summary>The other collider's body; null for a collider of the static world.</summary>
    public Rigidbody2D? Rigidbody { get; private set; }

    /// <summary>The receiving collider's body.</summary>
    public Rigidbody2D? OtherRigidbody { get; private set; }

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>
    /// Velocity of the other body relative to the receiving one. On enter it is taken before the step that
    /// made the contact, so it is the approach speed rather than what is left after the bounce.
    /// </summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Contact points; zero on exit.</summary>
    public int ContactCount => m_Pair.PointCount;

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)m_Pair.PointCount) throw new ArgumentOutOfRangeException(nameof(index));
        m_Pair.MakePoints();
        return m_Contacts[index];
    }

    /// <summary>Copies up to the buffer's length of contacts and returns how many were copied.</summary>
    public int GetContacts(ContactPoint2D[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        m_Pair.MakePoints();
        int n = Math.Min(buffer.Length, m_Pair.PointCount);
        Array.Copy(m_Contacts, buffer, n);
        return n;
    }

    /// <summary>A new array of the contacts (allocates; prefer <see cref="GetContact"/> in hot code).</summary>
    public ContactPoint2D[] Contacts
    {
        get
        {
            m_Pair.MakePoints();
            var copy = new ContactPoint2D[m_Pair.PointCount];
            Array.Copy(m_Contacts, copy, copy.Length);
            return copy;
        }
    }

    internal void Begin(Collider2D self, Collider2D other, Rigidbody2D? selfBody, Rigidbody2D? otherBody, Vector2 relativeVelocity)
    {
        OtherCollider = self;
        Collider = other;
        OtherRigidbody = selfBody;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        if (m_IsA) m_Pair.ClearContacts();
    }

    internal void ResetPoints(int count)
    {
        if (m_Contacts.Length < count) m_Contacts = new ContactPoint2D[Math.Max(count, m_Contacts.Length * 2)];
        m_Made = 0;
    }

    internal void AddPoint(Vector2 point, Vector2 normal, float normalImpulse, float tangentImpulse)
        => m_Contacts[m_Made++] = new ContactPoint2D(point, normal, normalImpulse, tangentImpulse, Collider, OtherCollider);
}
