namespace Engine;

/// <summary>
/// The in-memory copy path: mirrors a hierarchy (inactive), then copies each component's serialized
/// fields with references into the copied subtree mapped to the copy and all others kept.
/// </summary>
internal sealed class HierarchyCloner : CloneContext
{
    [ThreadStatic] static HierarchyCloner? t_Spare;

    readonly Dictionary<EngineObject, EngineObject> m_Map = new(ReferenceEqualityComparer.Instance);
    readonly List<(SceneObject Source, SceneObject Copy)> m_Objects = new();
    readonly List<(Component Source, Component Copy, TypePlan Plan)> m_Components = new();
    readonly List<Component> m_Taken = new();

    // The plans of the component types met lately: a copy meets the same few types again and again.
    readonly Type?[] m_PlanTypes = new Type?[8];
    readonly TypePlan?[] m_PlanCache = new TypePlan?[8];
    int m_PlanNext;

    /// <summary>Copies <paramref name="source"/>'s subtree; <paramref name="find"/> (a component or object in it) gives back its copy.</summary>
    public static SceneObject Copy(SceneObject source, Scene scene, Transform? parent, EngineObject? find, out EngineObject? found)
    {
        var cloner = t_Spare ?? new HierarchyCloner();
        t_Spare = null;
        try
        {
            var root = cloner.Run(source, scene, parent);
            found = find != null && cloner.m_Map.TryGetValue(find, out var f) ? f : null;
            return root;
        }
        finally
        {
            cloner.m_Map.Clear();
            cloner.m_Objects.Clear();
            cloner.m_Components.Clear();
            cloner.m_Taken.Clear();
            t_Spare = cloner;
        }
    }

    SceneObject Run(SceneObject source, Scene scene, Transform? parent)
    {
        var root = Mirror(source, scene, parent);
        foreach (var (s, c) in m_Objects)
        {
            c.Tag = s.Tag;
            c.Layer = s.Layer;
            c.m_ActiveSelf = s.m_ActiveSelf;
        }
        foreach (var (s, c, plan) in m_Components)
        {
            if (s is Transform st)
            {
                var ct = (Transform)c;
                ct.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
                ct.LocalScale = st.LocalScale;
            }
            else if (s is Behaviour sb) ((Behaviour)c).Enabled = sb.Enabled;
            if (plan.Fields.Length > 0 || plan.HasHooks) plan.CopyFields(s, c, this);
        }
        foreach (var (_, c, _) in m_Components)
            if (c is ISerializationHooks) AfterLoad.Run(c);
        return root;
    }

    SceneObject Mirror(SceneObject source, Scene scene, Transform? parent)
    {
        var copy = SceneObject.CreateInactive(source.Name, scene, parent);
        m_Map[source] = copy;
        m_Objects.Add((source, copy));
        var taken = m_Taken;
        taken.Clear();
        foreach (var c in source.m_Components)
        {
            if (c.m_IsDestroyed) continue;
            var type = c.GetType();
            var plan = PlanOf(type);
            Component target;
            if (c is Transform)
            {
                if (type != typeof(Transform)) copy.AddComponent(type);
                target = copy.m_Transform;
            }
            // Only a component added by another while it was attached can be left over to fill.
            else if (copy.m_Components.Count > taken.Count && copy.UntakenCompanion(type, taken) is { } companion) target = companion;
            else
            {
                var create = plan.Create
                    ?? throw new InvalidOperationException($"{c.GetType().Name} cannot be copied: it has no parameterless constructor.");
                target = (Component)create();
                copy.AttachInactive(target);
            }
            taken.Add(target);
            m_Map[c] = target;
            m_Components.Add((c, target, plan));
        }
        foreach (var child in source.m_Transform.m_Children)
            if (!child.m_Object.m_IsDestroyed) Mirror(child.m_Object, scene, copy.m_Transform);
        return copy;
    }

    TypePlan PlanOf(Type type)
    {
        var types = m_PlanTypes;
        for (int i = 0; i < types.Length; i++)
            if (types[i] == type) return m_PlanCache[i]!;
        var plan = TypePlan.For(type);
        types[m_PlanNext] = type;
        m_PlanCache[m_PlanNext] = plan;
        m_PlanNext = (m_PlanNext + 1) % types.Length;
        return plan;
    }

    public override EngineObject? Remap(EngineObject? target)
        => target != null && m_Map.TryGetValue(target, out var copy) ? copy : target;
}
