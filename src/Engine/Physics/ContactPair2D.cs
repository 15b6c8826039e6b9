using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AXf = nkast.Aether.Physics2D.Common.Transform;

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
    public readonly Collision2D ForA;
    public readonly Collision2D ForB;

    /// <summary>This step's solver contacts as copies (a handler may destroy the originals before the points are read).</summary>
    Source[] m_Sources = new Source[1];
    int m_SourceCount;
    int m_PointCount;
    bool m_PointsMade = true;

    struct Source
    {
        public Manifold Manifold;
        public AXf XfA, XfB;
        public float RadiusA, RadiusB;
        public bool Flip;
    }

    public ContactPair2D()
    {
        ForA = new Collision2D(this, true);
        ForB = new Collision2D(this, false);
    }

    public int PointCount => m_PointCount;

    public void ClearContacts()
    {
        m_SourceCount = 0;
        m_PointCount = 0;
        m_PointsMade = true;
    }

    /// <summary>One solver contact of the pair; <paramref name="flip"/> when its first fixture is this pair's B.</summary>
    public void AddContacts(ref Manifold manifold, ref AXf xfA, float radiusA, ref AXf xfB, float radiusB, bool flip)
    {
        if (m_SourceCount == m_Sources.Length) Array.Resize(ref m_Sources, m_Sources.Length * 2);
        ref var s = ref m_Sources[m_SourceCount++];
        s.Manifold = manifold;
        s.XfA = xfA;
        s.XfB = xfB;
        s.RadiusA = radiusA;
        s.RadiusB = radiusB;
        s.Flip = flip;
        m_PointCount += manifold.PointCount;
        m_PointsMade = false;
    }

    /// <summary>Works out both sides' contact points, once per step, when a handler first reads them.</summary>
    public void MakePoints()
    {
        if (m_PointsMade) return;
        m_PointsMade = true;
        ForA.ResetPoints(m_PointCount);
        ForB.ResetPoints(m_PointCount);
        for (int k = 0; k < m_SourceCount; k++)
        {
            ref var s = ref m_Sources[k];
            ContactSolver.WorldManifold.Initialize(ref s.Manifold, ref s.XfA, s.RadiusA, ref s.XfB, s.RadiusB, out var normal, out var points);
            var nAB = normal.ToN();
            if (s.Flip) nAB = -nAB;
            for (int i = 0; i < s.Manifold.PointCount; i++)
            {
                var mp = s.Manifold.Points[i];
                var point = points[i].ToN();
                // Each side sees the normal pointing from the other collider towards itself.
                ForA.AddPoint(point, -nAB, mp.NormalImpulse, mp.TangentImpulse);
                ForB.AddPoint(point, nAB, mp.NormalImpulse, mp.TangentImpulse);
            }
        }
    }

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
        ClearContacts();
    }
}
