/*
 * Answers constructor, method and field requests made under a Java class name by reflecting over
 * one C# type. The constructor groups the type's public methods by name, while fields and
 * properties are looked up on each request. Construct and Call walk the overloads, let
 * NativeMarshal test and convert the arguments, and run the first one that fits. A request that
 * nothing fits ends in a NativeException whose text imitates the Java error. Instances come only
 * from the shared cache behind For, and nothing in them changes after construction.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The callable surface of one stand-in type: constructors, methods and fields by Java name.</summary>
internal sealed class NativeClassInfo
{
    /// <summary>
    /// FlattenHierarchy adds the public static members of base classes; without it a static call
    /// would see just those the type itself declares.
    /// </summary>
    const BindingFlags StaticFlags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
    const BindingFlags InstanceFlags = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>
    /// The name is part of the key because one type may be marked with several Java names, and each
    /// info quotes its own name in errors.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), NativeClassInfo> s_Cache = new();

    readonly Dictionary<string, MethodInfo[]> m_Static;
    readonly Dictionary<string, MethodInfo[]> m_Instance;
    readonly ConstructorInfo[] m_Constructors;

    NativeClassInfo(string javaName, Type type)
    {
        JavaName = javaName;
        Type = type;
        // An abstract type, which includes a C# static class such as PlayerStandIn, gets an empty
        // list, so Construct reports a missing constructor instead of letting reflection fail.
        m_Constructors = type.IsAbstract ? Array.Empty<ConstructorInfo>() : type.GetConstructors(InstanceFlags);
        // Special names are property accessors and operators; an open generic method cannot be
        // invoked without type arguments.
        m_Static = Group(type.GetMethods(StaticFlags).Where(static m => !m.IsSpecialName && !m.IsGenericMethodDefinition));
        // Methods declared by object itself are hidden, but an override such as ToString has the
        // overriding class as its declaring type and stays callable.
        m_Instance = Group(type.GetMethods(InstanceFlags).Where(static m => !m.IsSpecialName && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(object)));
    }

    /// <summary>
    /// Threads that race on a new key may each build an info, yet all of them receive the one that
    /// was stored.
    /// </summary>
    public static NativeClassInfo For(string javaName, Type type) => s_Cache.GetOrAdd((type, javaName), static k => new NativeClassInfo(k.Item2, k.Item1));

    public string JavaName { get; }
    public Type Type { get; }

    static Dictionary<string, MethodInfo[]> Group(IEnumerable<MethodInfo> methods)
        => methods.GroupBy(static m => m.Name, StringComparer.Ordinal).ToDictionary(static g => g.Key, static g => g.ToArray(), StringComparer.Ordinal);

    public object Construct(object?[] args)
    {
        // The first fit wins, with no ranking of overloads: a null argument fits any reference
        // parameter, so it can match several.
        foreach (var c in m_Constructors)
        {
            var converted = NativeMarshal.TryConvertArguments(c.GetParameters(), args);
            if (converted != null) return NativeMarshal.Invoke(c, null, converted)!;
        }
        throw new NativeException(NativeException.NoSuchMethod,
            $"no method with name='<init>' signature='{NativeMarshal.Signature(args, null)}' in class {NativeMarshal.JavaClassPath(JavaName)}");
    }

    /// <summary>Finds and calls a method; <paramref name="wanted"/> is the result type asked for (void for none).</summary>
    public object? Call(object? target, bool isStatic, string name, object?[] args, Type wanted)
    {
        var table = isStatic ? m_Static : m_Instance;
        if (table.TryGetValue(name, out var candidates))
            foreach (var m in candidates)
            {
                // The result type takes part in the match, so an overload with fitting arguments
                // is passed over when its return type does not suit.
                if (!NativeMarshal.ReturnFits(m.ReturnType, wanted)) continue;
                var converted = NativeMarshal.TryConvertArguments(m.GetParameters(), args);
                if (converted == null) continue;
                return NativeMarshal.Invoke(m, isStatic ? null : target, converted);
            }
        throw NoSuchMethod(isStatic, name, args, wanted);
    }

    public NativeException NoSuchMethod(bool isStatic, string name, object?[] args, Type wanted)
        => new(NativeException.NoSuchMethod,
            $"no {(isStatic ? "static" : "non-static")} method with name='{name}' signature='{NativeMarshal.Signature(args, wanted)}' in class {NativeMarshal.JavaClassPath(JavaName)}");

    public object? GetField(object? target, bool isStatic, string name, Type wanted)
    {
        var member = FindField(isStatic, name);
        // The declared type is tested before the read, so a mismatch throws without running a
        // property getter. A member declared as object passes here and its value is judged later
        // by ConvertResult.
        object? value = member switch
        {
            FieldInfo f when NativeMarshal.ReturnFits(f.FieldType, wanted) => f.GetValue(target),
            PropertyInfo p when p.CanRead && NativeMarshal.ReturnFits(p.PropertyType, wanted) => p.GetValue(target),
            _ => throw NoSuchField(isStatic, name, wanted),
        };
        return value;
    }

    public void SetField(object? target, bool isStatic, string name, object? value, Type declared)
    {
        var member = FindField(isStatic, name);
        try
        {
            // Read-only fields, constants and values of another type match no case and fall
            // through to the same error as an unknown name.
            switch (member)
            {
                case FieldInfo f when !f.IsInitOnly && !f.IsLiteral && Accepts(f.FieldType, value):
                    f.SetValue(target, value);
                    return;
                case PropertyInfo p when p.CanWrite && Accepts(p.PropertyType, value):
                    p.SetValue(target, value);
                    return;
            }
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            throw new NativeException(NativeException.RuntimeError, ex.InnerException.Message, ex.InnerException);
        }
        throw NoSuchField(isStatic, name, declared);
    }

    /// <summary>
    /// The runtime type must match, without numeric widening: a boxed int is refused by a float
    /// field.
    /// </summary>
    static bool Accepts(Type fieldType, object? value)
        => value == null ? !fieldType.IsValueType : fieldType.IsInstanceOfType(value);

    /// <summary>
    /// The name is case-sensitive, and a field is preferred to a property.
    /// </summary>
    MemberInfo? FindField(bool isStatic, string name)
    {
        var flags = isStatic ? StaticFlags : InstanceFlags;
        return (MemberInfo?)Type.GetField(name, flags) ?? Type.GetProperty(name, flags);
    }

    NativeException NoSuchField(bool isStatic, string name, Type wanted)
        => new(NativeException.NoSuchField,
            $"no \"{NativeMarshal.TypeCode(wanted)}\" {(isStatic ? "static " : "")}field \"{name}\" in class \"{NativeMarshal.JavaClassPath(JavaName)}\" or its superclasses");
}
