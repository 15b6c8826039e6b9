namespace Engine;

/// <summary>The engine's record of two colliders that touch (or overlap, for triggers), kept across steps.</summary>
internal sealed class ContactPair2D
{
    public Collider2D A = null!, B = null!;
    public Rigidbody2D? BodyA, BodyB;
    public long Key;
    public int Stamp;
    public bool IsTrigger;
    /// <summary>Its enter was dispatched, so removing it owes an exit.</summary>
    public bool Announced;
    /// <summary>No longer in the tables; events still queued for it are skipped (except its exit).</summary>
    public bool Removed;
    public readonly Collision2D ForA = new();
    public readonly Collision2D ForB = new();

    public static long KeyOf(Collider2D a, Collider2D b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    public void Reset()
    {
        A = B = null!;
        BodyA = BodyB = null;
        Stamp = 0;
        Announced = Removed = IsTrigger = false;
        ForA.ClearContacts();
        ForB.ClearContacts();
    }
}
