using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The in-memory copy path: mirrors a hierarchy (inactive), then copies each component's serialized
/// fields with references into the copied subtree mapped to the copy and all others kept.
/// </summary>
internal sealed class HierarchyCloner : CloneContext
{
    [ThreadStatic] static HierarchyCloner? t_Spare;

    // Each source object carries its place in m_Objects (m_CopySlot, index + 1) while it is copied, and its
    // components sit together in m_Components, so a reference is mapped without a table: a slot counts only if
    // the entry there names that very object, and the slots a copy found are put back afterwards (a copy made
    // from a hook inside another keeps the outer one's slots whole).
    struct ObjectPair
    {
        public SceneObject Source, Copy;
        public int OldSlot, FirstComponent, EndComponent;
    }

    struct ComponentPair
    {
        public Component Source, Copy;
        public TypePlan Plan;
    }

    readonly List<ObjectPair> m_Objects = new();
    readonly List<ComponentPair> m_Components = new();
    bool m_AnyHooks;

    /// <summary>Copies <paramref name="source"/>'s subtree; <paramref name="find"/> (a component or object in it) gives back its copy.</summary>
    public static SceneObject Copy(SceneObject source, Scene scene, Transform? parent, EngineObject? find, out EngineObject? found)
    {
        var cloner = t_Spare ?? new HierarchyCloner();
        t_Spare = null;
        try
        {
            var root = cloner.Run(source, scene, parent);
            var mapped = find == null ? null : cloner.Remap(find);
            found = mapped == find ? null : mapped;
            return root;
        }
        finally
        {
            cloner.Reset();
            t_Spare = cloner;
        }
    }

    void Reset()
    {
        foreach (ref var p in CollectionsMarshal.AsSpan(m_Objects)) p.Source.m_CopySlot = p.OldSlot;
        m_Objects.Clear();
        m_Components.Clear();
        m_AnyHooks = false;
    }

    SceneObject Run(SceneObject source, Scene scene, Transform? parent)
    {
        var root = Mirror(source, scene, parent);
        // A copy made from a hook in here takes a cloner of its own, so this list stays as it is.
        foreach (ref var p in CollectionsMarshal.AsSpan(m_Components))
        {
            var (s, c, plan) = (p.Source, p.Copy, p.Plan);
            // The copy is of the source's own type.
            if (s.m_Kind == ComponentKind.Transform) Unsafe.As<Transform>(c).CopyLocalValues(Unsafe.As<Transform>(s));
            if (plan.Fields.Length > 0 || plan.HasHooks) plan.CopyFields(s, c, this);
        }
        if (m_AnyHooks)
            foreach (ref var p in CollectionsMarshal.AsSpan(m_Components))
                if (p.Plan.HasHooks) AfterLoad.Run(p.Copy);
        return root;
    }

    SceneObject Mirror(SceneObject source, Scene scene, Transform? parent)
    {
        var copy = SceneObject.CopyInactive(source, scene, parent);
        int slot = m_Objects.Count, first = m_Components.Count;
        m_Objects.Add(new ObjectPair { Source = source, Copy = copy, OldSlot = source.m_CopySlot, FirstComponent = first });
        source.m_CopySlot = slot + 1;
        var plans = PlansOf(source);
        // Components of the copy matched to source ones so far; a plain transform, made with its values, is not
        // listed (Remap finds it through its object).
        int matched = 0;
        int i = -1;
        foreach (var c in source.m_Components)
        {
            i++;
            if (c.m_IsDestroyed) continue;
            var plan = plans[i];
            var type = plan.Type;
            Component target;
            if (c.m_Kind == ComponentKind.Transform)
            {
                matched++;
                if (type == typeof(Transform)) continue;
                copy.AddComponent(type);
                target = copy.m_Transform;
            }
            // Only a component added by another while it was attached can be left over to fill.
            else if (copy.m_Components.Count > matched && UntakenCompanion(copy, type, first) is { } companion)
            {
                target = companion;
                matched++;
                if (c.m_Kind == ComponentKind.Behaviour) Unsafe.As<Behaviour>(target).Enabled = Unsafe.As<Behaviour>(c).m_Enabled;
            }
            else
            {
                var create = plan.Create
                    ?? throw new InvalidOperationException($"{c.GetType().Name} cannot be copied: it has no parameterless constructor.");
                // The plan is of the source's own type, a component type.
                target = Unsafe.As<Component>(create());
                matched++;
                if (c.m_Kind == ComponentKind.Behaviour)
                {
                    var b = Unsafe.As<Behaviour>(c);
                    var t = Unsafe.As<Behaviour>(target);
                    t.m_Hooks = b.OverriddenHooks;
                    // Not created yet, so this is all the setter would do.
                    t.m_Enabled = b.m_Enabled;
                }
                copy.AttachInactive(target, plan.IsPhysicsHandler);
            }
            m_Components.Add(new ComponentPair { Source = c, Copy = target, Plan = plan });
            m_AnyHooks |= plan.HasHooks;
        }
        CollectionsMarshal.AsSpan(m_Objects)[slot].EndComponent = m_Components.Count;
        if (source.m_Transform.m_Children is { } children)
            foreach (var child in children)
                if (!child.m_Object.m_IsDestroyed) Mirror(child.m_Object, scene, copy.m_Transform);
        return copy;
    }

    /// <summary>
    /// A component of exactly this type that another one added for itself while being attached (a graphic's
    /// canvas renderer), not yet matched to a source one (those are this object's entries from <paramref name="first"/> on).
    /// </summary>
    Component? UntakenCompanion(SceneObject copy, Type type, int first)
    {
        var taken = CollectionsMarshal.AsSpan(m_Components)[first..];
        foreach (var c in copy.m_Components)
        {
            if (c.GetType() != type || c.m_Kind == ComponentKind.Transform || c.m_IsDestroyed) continue;
            bool matched = false;
            foreach (ref var p in taken)
                if (p.Copy == c)
                {
                    matched = true;
                    break;
                }
            if (!matched) return c;
        }
        return null;
    }

    // A template is copied again and again: its objects keep their components' plans, until the components change.
    static TypePlan[] PlansOf(SceneObject source)
    {
        var kept = source.m_CopyPlans;
        if (kept != null && kept.Version == source.m_ComponentsVersion && kept.Plans.Length == source.m_Components.Count) return kept.Plans;
        var plans = new TypePlan[source.m_Components.Count];
        for (int i = 0; i < plans.Length; i++) plans[i] = TypePlan.For(source.m_Components[i].GetType());
        source.m_CopyPlans = new SceneObject.KeptPlans(source.m_ComponentsVersion, plans);
        return plans;
    }

    public override EngineObject? Remap(EngineObject? target)
    {
        var objects = CollectionsMarshal.AsSpan(m_Objects);
        if (target is Component c)
        {
            int at = IndexOf(objects, c.m_Object);
            if (at < 0) return target;
            if (c == objects[at].Source.m_Transform) return objects[at].Copy.m_Transform;
            var comps = CollectionsMarshal.AsSpan(m_Components);
            for (int i = objects[at].FirstComponent; i < objects[at].EndComponent; i++)
                if (comps[i].Source == c) return comps[i].Copy;
            return target;
        }
        if (target is SceneObject so && IndexOf(objects, so) is var index and >= 0) return objects[index].Copy;
        return target;
    }

    static int IndexOf(Span<ObjectPair> objects, SceneObject? obj)
    {
        if (obj == null) return -1;
        int i = obj.m_CopySlot - 1;
        return (uint)i < (uint)objects.Length && objects[i].Source == obj ? i : -1;
    }
}
