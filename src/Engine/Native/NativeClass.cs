namespace Engine;

/// <summary>A handle to a native class itself, for its static methods and fields.</summary>
public sealed class NativeClass : NativeObject
{
    /// <summary>Binds the class; an unknown name fails with a class-not-found <see cref="NativeException"/>.</summary>
    public NativeClass(string className) : base(NativeBridge.Resolve(className), null) { }
}
