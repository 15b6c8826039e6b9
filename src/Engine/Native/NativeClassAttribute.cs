namespace Engine;

/// <summary>
/// Marks a C# class as the desktop stand-in of a native class with this full Java name. The bridge finds
/// marked classes in the app's assemblies by itself; <see cref="NativeBridge.Register(string, Type)"/> does the same by hand.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class NativeClassAttribute(string javaName) : Attribute
{
    public string JavaName { get; } = javaName;
}
