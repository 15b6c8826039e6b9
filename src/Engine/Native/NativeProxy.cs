using System.Reflection;

namespace Engine;

/// <summary>
/// C# code that implements a native interface: pass it as an argument of a native call, and the native side
/// calls its methods by name. By default a call finds a method of the subclass with that name whose
/// parameters take the arguments; override <see cref="Invoke"/> to answer calls another way.
/// </summary>
public abstract class NativeProxy
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    protected NativeProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrEmpty(interfaceName);
        InterfaceName = interfaceName;
    }

    /// <summary>The full Java name of the interface.</summary>
    public string InterfaceName { get; }

    /// <summary>Called by the native side; the result goes back to it.</summary>
    public virtual object? Invoke(string methodName, params object?[] args)
    {
        args ??= Array.Empty<object?>();
        for (var t = GetType(); t != null && t != typeof(NativeProxy); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != methodName) continue;
                var converted = NativeMarshal.TryConvertArguments(m.GetParameters(), args);
                if (converted == null) continue;
                return NativeMarshal.Invoke(m, this, converted);
            }
        throw new NativeException(NativeException.NoSuchMethod,
            $"no method with name='{methodName}' signature='{NativeMarshal.Signature(args, null)}' in proxy of {InterfaceName}");
    }
}
