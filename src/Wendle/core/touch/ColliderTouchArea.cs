using System.Numerics;
using Engine;

namespace WendleTouch;

/// <summary>
/// A touch area whose hits must also meet one of its object's colliders: a 3D collider along the camera's ray,
/// else a 2D collider under the point. Disabled colliders (kept out of physics on purpose) still serve.
/// </summary>
public class ColliderTouchArea : TouchArea
{
    List<Collider>? m_Colliders;
    List<Collider2D>? m_Colliders2D;
    readonly List<bool> m_EnabledStates = new();

    /// <summary>While true, the collider lists are collected afresh at every use.</summary>
    [field: Serialized] public bool IsDirty { get; set; }

    /// <summary>The 3D colliders on the object and its active descendants (own first, then depth first), collected at first use.</summary>
    public List<Collider> Colliders
    {
        get
        {
            if (m_Colliders == null || IsDirty)
            {
                m_Colliders ??= new List<Collider>();
                SceneObject.GetComponentsInChildren(false, m_Colliders);
            }
            return m_Colliders;
        }
    }

    /// <summary>The 2D colliders, collected like <see cref="Colliders"/>.</summary>
    public List<Collider2D> Colliders2D
    {
        get
        {
            if (m_Colliders2D == null || IsDirty)
            {
                m_Colliders2D ??= new List<Collider2D>();
                SceneObject.GetComponentsInChildren(false, m_Colliders2D);
            }
            return m_Colliders2D;
        }
    }

    public override bool HitTest(Vector3 screenPoint)
    {
        if (!base.HitTest(screenPoint)) return false;
        // A touch-anywhere area may have no camera; with no ray and no scene point no collider can be met.
        var camera = Camera;
        if (!camera.Exists()) return false;
        return Hit3D(camera!, screenPoint) || Hit2D(camera!, screenPoint);
    }

    bool Hit3D(Camera camera, Vector3 screenPoint)
    {
        var colliders = Colliders;
        if (colliders.Count == 0) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        float maxDistance = 2f * camera.FarClip;
        // The engine casts against one collider whether or not it is enabled, so nothing needs switching on.
        foreach (var collider in colliders)
            if (collider.Exists() && collider.Raycast(ray, out _, maxDistance)) return true;
        return false;
    }

    bool Hit2D(Camera camera, Vector3 screenPoint)
    {
        var colliders = Colliders2D;
        if (colliders.Count == 0) return false;
        var p = camera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 0f));
        var point = new Vector2(p.X, p.Y);
        // A disabled 2D collider contains nothing, so each is switched on for its test and back afterwards.
        m_EnabledStates.Clear();
        bool hit = false;
        try
        {
            foreach (var collider in colliders)
            {
                if (!collider.Exists())
                {
                    m_EnabledStates.Add(false);
                    continue;
                }
                m_EnabledStates.Add(collider.Enabled);
                collider.Enabled = true;
                if (collider.OverlapPoint(point))
                {
                    hit = true;
                    break;
                }
            }
        }
        finally
        {
            for (int i = 0; i < m_EnabledStates.Count; i++)
                if (colliders[i].Exists()) colliders[i].Enabled = m_EnabledStates[i];
            m_EnabledStates.Clear();
        }
        return hit;
    }
}
