using System.Reflection;

namespace Engine;

/// <summary>Marks a public parameterless method that a scene may bind to a <see cref="SceneEvent"/>.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class SceneEventMethodAttribute : Attribute
{
}

/// <summary>
/// An event bound in the scene: a stored list of component and method name. Only public, parameterless,
/// void methods marked <see cref="SceneEventMethodAttribute"/> can be bound, so stored data can call nothing
/// else. Each call is resolved to a delegate once, on the first invoke.
/// </summary>
[SerializedData]
public sealed class SceneEvent
{
    [SerializedData]
    public sealed class Call
    {
        [Serialized] Component? m_Target;
        [Serialized] string m_Method = "";
        Action? m_Resolved;
        bool m_Tried;

        public Call() { }

        public Call(Component target, string method)
        {
            m_Target = target;
            m_Method = method ?? "";
        }

        public Component? Target => m_Target;
        public string Method => m_Method;

        internal void Invoke()
        {
            if (!m_Tried)
            {
                m_Tried = true;
                if (m_Target.Exists() && Find(m_Target.GetType(), m_Method) is { } method)
                    m_Resolved = (Action)Delegate.CreateDelegate(typeof(Action), m_Target, method);
                else Log.Warning($"[{nameof(SceneEvent)}] cannot call '{m_Method}' on {(m_Target.Exists() ? m_Target.GetType().Name : "a missing object")}");
            }
            // A target destroyed after it was resolved is skipped.
            if (m_Resolved != null && m_Target.Exists()) m_Resolved();
        }
    }

    [Serialized] List<Call> m_Calls = new();

    public IReadOnlyList<Call> Calls => m_Calls;

    /// <summary>The bindable method of that name on the type, or none.</summary>
    public static MethodInfo? Find(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrEmpty(name)) return null;
        var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method == null || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition) return null;
        return method.IsDefined(typeof(SceneEventMethodAttribute), true) ? method : null;
    }

    /// <summary>Binds a marked method; an unmarked or unknown one is refused with the reason.</summary>
    public void AddCall(Component target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Find(target.GetType(), method) == null)
            throw new ArgumentException($"{target.GetType().Name}.{method} is not a public parameterless method marked for scene events.", nameof(method));
        m_Calls.Add(new Call(target, method));
    }

    public void Clear() => m_Calls.Clear();

    /// <summary>Calls each bound method in order; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < m_Calls.Count; i++)
        {
            try { m_Calls[i].Invoke(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Bindings that would not resolve, each named as "Type.Method" (for the content bake's check).</summary>
    public IEnumerable<string> Problems()
    {
        foreach (var call in m_Calls)
        {
            if (!call.Target.Exists()) yield return $"(missing).{call.Method}";
            else if (Find(call.Target.GetType(), call.Method) == null) yield return $"{call.Target.GetType().Name}.{call.Method}";
        }
    }
}
