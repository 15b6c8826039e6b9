/*
 * Shared support for the physics tests: a component that writes down the callbacks it receives,
 * and a base class that fixes the time step and builds simple bodies. Tests derive from
 * PhysicsTest, create objects with its helpers, add a ContactLog to the object they watch, and
 * read its lists after stepping the world.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Records every physics callback its object receives, as "Kind:other".</summary>
public sealed class ContactLog : Behaviour, ITriggerHandler2D, ICollisionHandler2D
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Grows with the contacts of every enter and is not emptied when a test clears Events.
    /// </summary>
    public readonly List<Vector2> EnterNormals = new();
    public readonly List<Vector2> EnterPoints = new();
    /// <summary>
    /// Overwritten by each enter, so it holds the latest one only.
    /// </summary>
    public Vector2 EnterRelativeVelocity;
    public int EnterContactCount;

    public void OnTriggerEnter2D(Collider2D other) => Events.Add($"TriggerEnter:{other.Name}");
    public void OnTriggerStay2D(Collider2D other) => Events.Add($"TriggerStay:{other.Name}");
    public void OnTriggerExit2D(Collider2D other) => Events.Add($"TriggerExit:{other.Name}");

    public void OnCollisionEnter2D(Collision2D c)
    {
        Events.Add($"CollisionEnter:{c.Collider.Name}");
        EnterRelativeVelocity = c.RelativeVelocity;
        EnterContactCount = c.ContactCount;
        for (int i = 0; i < c.ContactCount; i++)
        {
            EnterNormals.Add(c.GetContact(i).Normal);
            EnterPoints.Add(c.GetContact(i).Point);
        }
    }

    public void OnCollisionStay2D(Collision2D c) => Events.Add($"CollisionStay:{c.Collider.Name}");
    public void OnCollisionExit2D(Collision2D c) => Events.Add($"CollisionExit:{c.Collider.Name}");

    /// <summary>The events with runs of the same one collapsed: "A, B x3, C".</summary>
    public string Summary()
    {
        var parts = new List<string>();
        // The loop has no increment because i jumps to the end of the run. j starts at i and so
        // moves at least once. For A, A, B the result is "A x2, B".
        for (int i = 0; i < Events.Count;)
        {
            int j = i;
            while (j < Events.Count && Events[j] == Events[i]) j++;
            parts.Add(j - i > 1 ? $"{Events[i]} x{j - i}" : Events[i]);
            i = j;
        }
        return string.Join(", ", parts);
    }

    /// <summary>The distinct kinds in order, runs collapsed: "CollisionEnter:floor, CollisionStay:floor".</summary>
    public string Sequence()
    {
        var parts = new List<string>();
        // Compares only with the last entry kept, so a kind that returns later is listed again: A,
        // A, B, A gives "A, B, A".
        foreach (var e in Events)
            if (parts.Count == 0 || parts[^1] != e) parts.Add(e);
        return string.Join(", ", parts);
    }
}

/// <summary>A headless world with one fixed step per frame and helpers to build bodies.</summary>
public abstract class PhysicsTest : WorldTest
{
    protected const float Dt = 1f / 60f;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the step is set again before each one.
    /// </summary>
    protected PhysicsTest() => Clock.FixedDeltaTime = Dt;

    protected static SceneObject Floor(string name = "floor", float y = 0f, float width = 20f)
    {
        var obj = new SceneObject(name);
        // y is the height of the top surface, so the centre sits half the box's height of 1 below
        // it. The floor gets no Rigidbody2D.
        obj.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1f);
        return obj;
    }

    protected static Rigidbody2D Ball(string name, Vector2 at, float radius = 0.5f, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        var rb = obj.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        obj.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    protected static T Box<T>(string name, Vector2 at, Vector2 size, RigidbodyType2D? type, bool trigger = false) where T : Collider2D, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        // A null type leaves the object without a body, as a bare collider.
        if (type is RigidbodyType2D t) obj.AddComponent<Rigidbody2D>().BodyType = t;
        var c = obj.AddComponent<T>();
        // Size reaches box colliders only; for another collider type the argument has no effect.
        if (c is BoxCollider2D box) box.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    protected static Vector2 XY(Transform t) => new(t.Position.X, t.Position.Y);
}
