/*
 * Answers point, circle, box and ray queries against the physics world, one query at a time. Each
 * public method starts with BeginQuery, which syncs the world and stores the filter in fields,
 * then asks the world for candidates. The callbacks receive only a fixture or a hit, so they read
 * the filter, shape and pose from those fields and put results in m_Found or m_RayHits. Overlap
 * queries end in Collect, while Raycast does its own measuring, sorting and removal of duplicates.
 * As this state is shared, a second query must not start while one is still gathering or reading
 * its results.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>Point, circle, box and ray queries.</summary>
internal sealed partial class Physics2DSystem
{
    // queries
    readonly QueryReportFixtureDelegate m_PointQuery, m_CircleQuery;
    readonly RayCastReportFixtureDelegate m_RayQuery;
    readonly CircleShape m_QueryCircle = new(1f, 0f);
    readonly PolygonShape m_QueryBox = new(PolygonTools.CreateRectangle(0.5f, 0.5f), 0f);
    /// <summary>
    /// Half extents m_QueryBox is currently built with. The two must change together, because
    /// OverlapBox skips the rebuild when this matches the requested size.
    /// </summary>
    Vector2 m_QueryBoxHalf = new(0.5f, 0.5f);
    Shape m_QueryShape = null!;
    readonly List<(Collider2D Collider, float Z, int Order)> m_Found = new();
    readonly List<RayHit> m_RayHits = new();
    readonly List<Collider2D> m_InsideOrigin = new();
    AVec2 m_QueryPoint;
    AXf m_QueryXf;
    int m_QueryMask;
    float m_QueryMinZ, m_QueryMaxZ;
    bool m_QueryTriggers;

    /// <summary>
    /// Distance first holds the fraction along the cast segment and becomes scene units only once
    /// Raycast scales it. Fixture stays null for entries added because the ray starts inside the
    /// collider.
    /// </summary>
    struct RayHit
    {
        public Collider2D Collider;
        public AFixture Fixture;
        public float Distance;
        public Vector2 Point, Normal;
    }

    /// <summary>
    /// Sorts by z, then by the order of discovery. List.Sort is not stable, so without Order
    /// colliders at equal depth could swap places.
    /// </summary>
    sealed class FoundOrder : IComparer<(Collider2D Collider, float Z, int Order)>
    {
        public static readonly FoundOrder Instance = new();
        public int Compare((Collider2D Collider, float Z, int Order) a, (Collider2D Collider, float Z, int Order) b)
        {
            int c = a.Z.CompareTo(b.Z);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    sealed class HitOrder : IComparer<RayHit>
    {
        public static readonly HitOrder Instance = new();
        public int Compare(RayHit a, RayHit b) => a.Distance.CompareTo(b.Distance);
    }

    // ---- queries ----

    bool Accepts(Collider2D c)
    {
        // The mask has one bit per layer: layer 3 tests bit 8, so mask 8 lets it through and mask
        // 4 does not.
        if ((m_QueryMask & (1 << c.m_Layer)) == 0) return false;
        if (c.IsTrigger && !m_QueryTriggers) return false;
        // The position is read only when at least one depth bound is finite; both bounds are
        // inclusive.
        if (m_QueryMinZ > float.NegativeInfinity || m_QueryMaxZ < float.PositiveInfinity)
        {
            float z = c.Transform.Position.Z;
            if (z < m_QueryMinZ || z > m_QueryMaxZ) return false;
        }
        return true;
    }

    /// <summary>
    /// Must run before the world is queried: Accepts reads the filter stored here, and m_Found has
    /// to start empty for AlreadyFound and the discovery order to be right.
    /// </summary>
    void BeginQuery(int mask, float minDepth, float maxDepth)
    {
        SyncAll();
        m_QueryMask = mask;
        m_QueryMinZ = minDepth;
        m_QueryMaxZ = maxDepth;
        m_QueryTriggers = Settings.QueriesHitTriggers;
        m_Found.Clear();
    }

    /// <summary>
    /// A collider can own several fixtures, and each is offered separately; this keeps it to one
    /// entry in the results.
    /// </summary>
    bool AlreadyFound(Collider2D c)
    {
        foreach (var f in m_Found)
            if (f.Collider == c) return true;
        return false;
    }

    void AddFound(Collider2D c) => m_Found.Add((c, c.Transform.Position.Z, m_Found.Count));

    bool OnPointCandidate(AFixture f)
    {
        // Returning true asks the world for the next candidate, so rejected fixtures do not end
        // the query.
        if (f.Tag is not Collider2D c || AlreadyFound(c) || !Accepts(c)) return true;
        if (f.TestPoint(ref m_QueryPoint)) AddFound(c);
        return true;
    }

    /// <summary>
    /// Serves both circle and box queries, since it tests whatever shape and pose are in
    /// m_QueryShape and m_QueryXf. The world matches bounding boxes only, so the exact overlap is
    /// checked here, child by child until one touches.
    /// </summary>
    bool OnCircleCandidate(AFixture f)
    {
        if (f.Tag is not Collider2D c || AlreadyFound(c) || !Accepts(c)) return true;
        f.Body.GetTransform(out var xf);
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            if (!Collision.TestOverlap(m_QueryShape, 0, f.Shape, child, ref m_QueryXf, ref xf)) continue;
            AddFound(c);
            break;
        }
        return true;
    }

    /// <summary>Colliders containing the point, nearest the camera (smallest z) first.</summary>
    public int OverlapPoint(Vector2 point, int mask, float minDepth, float maxDepth, List<Collider2D>? results, out Collider2D? first)
    {
        BeginQuery(mask, minDepth, maxDepth);
        m_QueryPoint = point.ToA();
        // Gives the search box a small extent around the point; the exact test still uses the
        // point itself.
        const float e = 1e-4f;
        var aabb = new AABB(new AVec2(point.X - e, point.Y - e), new AVec2(point.X + e, point.Y + e));
        m_World.QueryAABB(m_PointQuery, ref aabb);
        return Collect(results, out first);
    }

    public int OverlapCircle(Vector2 center, float radius, int mask, float minDepth, float maxDepth, List<Collider2D>? results, out Collider2D? first)
    {
        BeginQuery(mask, minDepth, maxDepth);
        // A zero or negative radius becomes a tiny circle, so it acts almost like a point query.
        radius = MathF.Max(radius, 1e-5f);
        m_QueryCircle.Radius = radius;
        m_QueryCircle.Position = AVec2.Zero;
        m_QueryShape = m_QueryCircle;
        m_QueryXf = new AXf(center.ToA(), 0f);
        var aabb = new AABB(new AVec2(center.X - radius, center.Y - radius), new AVec2(center.X + radius, center.Y + radius));
        m_World.QueryAABB(m_CircleQuery, ref aabb);
        return Collect(results, out first);
    }

    /// <summary>Colliders overlapping an unrotated box of the given full size, nearest the camera first.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, int mask, float minDepth, float maxDepth, List<Collider2D>? results, out Collider2D? first)
    {
        BeginQuery(mask, minDepth, maxDepth);
        // Size (4, -2) gives half extents (2, 1), and a zero side is raised to 1e-5 so the polygon
        // keeps some area.
        var half = new Vector2(MathF.Max(MathF.Abs(size.X) * 0.5f, 1e-5f), MathF.Max(MathF.Abs(size.Y) * 0.5f, 1e-5f));
        // The shape is rebuilt only when the size changes, so a query repeated every frame allocates nothing.
        if (half != m_QueryBoxHalf)
        {
            m_QueryBox.Vertices = PolygonTools.CreateRectangle(half.X, half.Y);
            m_QueryBoxHalf = half;
        }
        m_QueryShape = m_QueryBox;
        m_QueryXf = new AXf(center.ToA(), 0f);
        var aabb = new AABB(new AVec2(center.X - half.X, center.Y - half.Y), new AVec2(center.X + half.X, center.Y + half.Y));
        m_World.QueryAABB(m_CircleQuery, ref aabb);
        return Collect(results, out first);
    }

    /// <summary>
    /// Appends to results without clearing it, and returns the full count even when no list is
    /// given.
    /// </summary>
    int Collect(List<Collider2D>? results, out Collider2D? first)
    {
        m_Found.Sort(FoundOrder.Instance);
        first = m_Found.Count > 0 ? m_Found[0].Collider : null;
        if (results != null)
            foreach (var f in m_Found) results.Add(f.Collider);
        int n = m_Found.Count;
        m_Found.Clear();
        return n;
    }

    float OnRayHit(AFixture f, AVec2 point, AVec2 normal, float fraction)
    {
        // Returning -1 makes the ray pass through this fixture as if it were not there.
        if (f.Tag is not Collider2D c || !Accepts(c)) return -1f;
        m_RayHits.Add(new RayHit { Collider = c, Fixture = f, Distance = fraction, Point = point.ToN(), Normal = normal.ToN() });
        // Returning 1 leaves the ray at full length, so hits farther away are reported too; they
        // arrive in no particular order.
        return 1f;
    }

    /// <summary>Ray hits sorted by distance, at most one per collider.</summary>
    public int Raycast(Vector2 origin, Vector2 direction, float distance, int mask, float minDepth, float maxDepth, List<RaycastHit2D>? results, out RaycastHit2D first)
    {
        first = default;
        var dir = direction.Normalized();
        // Written as a negated comparison so that NaN is refused along with negative distances.
        // Zero passes and can still report colliders around the origin.
        if (dir == Vector2.Zero || !(distance >= 0f)) return 0;
        BeginQuery(mask, minDepth, maxDepth);
        m_RayHits.Clear();
        // An unlimited ray is cast to a long but finite length, then each hit is measured again up close.
        const float FarAway = 1e5f;
        float length = MathF.Min(distance, FarAway);
        if (length > 0f) m_World.RayCast(m_RayQuery, origin.ToA(), (origin + dir * length).ToA());
        for (int i = 0; i < m_RayHits.Count; i++)
        {
            var h = m_RayHits[i];
            // Turns the fraction into units: 0.25 of a 40 unit ray is 10.
            h.Distance *= length;
            if (length > 100f) Refine(ref h, origin, dir);
            m_RayHits[i] = h;
        }

        // Colliders the ray starts in.
        m_InsideOrigin.Clear();
        m_QueryPoint = origin.ToA();
        const float e = 1e-4f;
        var aabb = new AABB(new AVec2(origin.X - e, origin.Y - e), new AVec2(origin.X + e, origin.Y + e));
        m_World.QueryAABB(m_PointQuery, ref aabb);
        foreach (var f in m_Found) m_InsideOrigin.Add(f.Collider);
        m_Found.Clear();
        if (m_InsideOrigin.Count > 0)
        {
            int keep = 0;
            // Drops the ray's own hits on colliders that contain the origin, whatever the setting;
            // the setting only decides whether they return at distance 0.
            for (int i = 0; i < m_RayHits.Count; i++)
                if (!m_InsideOrigin.Contains(m_RayHits[i].Collider)) m_RayHits[keep++] = m_RayHits[i];
            m_RayHits.RemoveRange(keep, m_RayHits.Count - keep);
            if (Settings.QueriesStartInColliders)
                foreach (var c in m_InsideOrigin)
                    m_RayHits.Add(new RayHit { Collider = c, Distance = 0f, Point = origin, Normal = -dir });
            m_InsideOrigin.Clear();
        }

        // Sorting comes before the duplicate check, so the entry kept for each collider is its
        // nearest.
        m_RayHits.Sort(HitOrder.Instance);
        int count = 0;
        for (int i = 0; i < m_RayHits.Count; i++)
        {
            var h = m_RayHits[i];
            bool dup = false;
            for (int j = 0; j < i; j++)
                if (m_RayHits[j].Collider == h.Collider) { dup = true; break; }
            if (dup) continue;
            // Relative to the requested distance, not the capped length: a hit at 50000 on a
            // 200000 unit ray gives 0.25. Unlimited and zero-length rays get 0, which avoids a
            // meaningless division.
            float fraction = float.IsPositiveInfinity(distance) || distance <= 0f ? 0f : h.Distance / distance;
            var hit = new RaycastHit2D(h.Collider, h.Point, h.Normal, h.Distance, fraction);
            if (count == 0) first = hit;
            results?.Add(hit);
            count++;
            // Without a list only the nearest hit is needed, so the return value is then 0 or 1,
            // not a full count.
            if (results == null) break;
        }
        m_RayHits.Clear();
        return count;
    }

    /// <summary>
    /// Repeats the cast against the one fixture with a ray ending a unit past the rough hit,
    /// because a fraction of a very long ray is coarse in float. A rough hit at 5000 gives a reach
    /// of 5001, and a fraction of 0.9998 then yields about 4999.9998.
    /// </summary>
    static void Refine(ref RayHit h, Vector2 origin, Vector2 dir)
    {
        if (h.Fixture == null) return;
        float reach = h.Distance + 1f;
        var input = new RayCastInput { Point1 = origin.ToA(), Point2 = (origin + dir * reach).ToA(), MaxFraction = 1f };
        float best = float.MaxValue;
        AVec2 bestNormal = default;
        for (int child = 0; child < h.Fixture.Shape.ChildCount; child++)
        {
            if (!h.Fixture.RayCast(out var output, ref input, child) || output.Fraction >= best) continue;
            best = output.Fraction;
            bestNormal = output.Normal;
        }
        // If the shorter ray misses each child, the rough hit is kept unchanged.
        if (best == float.MaxValue) return;
        h.Distance = best * reach;
        h.Point = origin + dir * h.Distance;
        h.Normal = bestNormal.ToN();
    }
}
