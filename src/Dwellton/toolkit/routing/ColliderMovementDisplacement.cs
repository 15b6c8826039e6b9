using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>
/// Spreads copies of a collider along the path the object moved in the last frame, so a fast prop cannot pass
/// through a trigger between two physics steps. Copy 0 sits on the object.
/// </summary>
public class ColliderMovementDisplacement : Behaviour
{
    [Serialized] int m_Iterations = 4;
    [Serialized] SceneObject? m_ColliderPrefab;

    List<Transform>? m_Colliders;

    public int Iterations { get => m_Iterations; set => m_Iterations = value; }

    public SceneObject? ColliderPrefab { get => m_ColliderPrefab; set => m_ColliderPrefab = value; }

    public Vector3 PreviousPos { get; set; }

    public List<Transform> Colliders
    {
        get
        {
            if (m_Colliders != null) return m_Colliders;
            m_Colliders = new List<Transform>();
            if (m_ColliderPrefab == null) return m_Colliders;
            for (int i = 0; i < m_Iterations; i++)
            {
                var copy = EngineObject.Instantiate(m_ColliderPrefab);
                copy.Transform.SetParent(Transform, true);
                if (copy.GetComponent<ColliderMovementDisplacementCollider>() == null)
                    copy.AddComponent<ColliderMovementDisplacementCollider>();
                copy.SetActive(true);
                m_Colliders.Add(copy.Transform);
            }
            return m_Colliders;
        }
    }

    protected override void OnEnable() => PreviousPos = Transform.Position;

    protected override void OnLateUpdate()
    {
        var current = Transform.Position;
        var d = PreviousPos - current;
        var copies = Colliders;
        int n = copies.Count;
        for (int i = 0; i < n; i++)
            if (copies[i].Exists()) copies[i].Position = current + d * i / n;
        PreviousPos = current;
    }
}
