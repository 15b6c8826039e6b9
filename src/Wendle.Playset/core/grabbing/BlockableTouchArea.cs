/*
 * HitTest lets the base touch area decide first, then gathers the colliders on the blocker layers
 * that overlap the area's box and passes them through FilterByRank. The touch is accepted unless a
 * collider left in the list contains its world point. The list is static and shared between
 * instances, so it is emptied before use and again in a finally block.
 */
using System.Numerics;
using Engine;
using WendleTouch;
using WendleUtils.Depth;

namespace WendlePlayset.Core;

/// <summary>A touch area that refuses touches covered by blocker colliders on its own depth rank or in front of it.</summary>
public class BlockableTouchArea : TouchArea
{
    static readonly List<Collider2D> s_Blockers = new();

    [Serialized] LayerMask m_BlockerLayer;
    Layer? m_OwnLayer;
    /// <summary>
    /// Records that the lookup was made, so a missing Layer is not searched for again; one added
    /// after the first lookup goes unnoticed.
    /// </summary>
    bool m_OwnLayerLooked;

    /// <summary>The physics layers whose colliders may block the area.</summary>
    public LayerMask BlockerLayer
    {
        get => m_BlockerLayer;
        set => m_BlockerLayer = value;
    }

    public override bool HitTest(Vector3 screenPoint)
    {
        if (!base.HitTest(screenPoint)) return false;
        var camera = Camera;
        var box = Bounds;
        // The depth passed is the area's Z distance from the camera: an area at 10 seen from -5
        // gives 15.
        var p3 = camera!.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, box.Center.Z - camera.Transform.Position.Z));
        var point = new Vector2(p3.X, p3.Y);
        var flat = box;
        flat.Center = new Vector3(box.Center.X, box.Center.Y, 0f);

        var blockers = s_Blockers;
        blockers.Clear();
        try
        {
            var own = Transform.Position;
            var queryCenter = new Vector2(own.X, own.Y) + Center;
            var queryExtents = new Vector2(box.Extents.X, box.Extents.Y);
            Physics2D.OverlapBoxNonAlloc(queryCenter, queryExtents, blockers, m_BlockerLayer.Value);
            FilterByRank(blockers);

            // The base test has already accepted the touch, so a point outside the flat box skips
            // the blockers.
            if (point.X < flat.Min.X || point.X > flat.Max.X || point.Y < flat.Min.Y || point.Y > flat.Max.Y) return true;
            foreach (var c in blockers)
                if (c.OverlapPoint(point)) return false;
            return true;
        }
        finally
        {
            blockers.Clear();
        }
    }

    void FilterByRank(List<Collider2D> blockers)
    {
        if (!m_OwnLayerLooked)
        {
            m_OwnLayer = GetComponent<Layer>();
            m_OwnLayerLooked = true;
        }
        // Without a rank to compare against, the gathered colliders all stay and can block.
        if (!m_OwnLayer.Exists()) return;
        int rank = m_OwnLayer!.Rank;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = blockers.Count - 1; i >= 0; i--)
        {
            var layer = blockers[i].GetComponent<Layer>();
            if (layer == null)
            {
                Log.Warning($"[BlockableTouchArea] {blockers[i].Name} has no depth layer and will not block {Name}", this);
                blockers.RemoveAt(i);
            }
            else if (layer.Rank < rank)
            {
                blockers.RemoveAt(i);
            }
        }
    }
}
