namespace Engine;

/// <summary>
/// A handle to an object of a native class (its desktop stand-in). Calls go by method name with the arguments
/// given; a method must take exactly those argument types, and a typed call must ask for the type the method
/// returns, else the call fails as the Java bridge would (<see cref="NativeException"/>). Typed calls for a
/// <see cref="NativeObject"/> wrap the returned object in a new handle. Static calls reach the object's class.
/// </summary>
public class NativeObject : IDisposable
{
    private protected readonly NativeClassInfo m_Class;
    object? m_Target;
    bool m_Disposed;

    /// <summary>Creates an object of the native class with the constructor that takes these arguments.</summary>
    public NativeObject(string className, params object?[] args)
    {
        m_Class = NativeBridge.Resolve(className);
        m_Target = m_Class.Construct(args ?? Array.Empty<object?>());
    }

    private protected NativeObject(NativeClassInfo cls, object? target)
    {
        m_Class = cls;
        m_Target = target;
    }

    internal static NativeObject Wrap(object target) => new(NativeBridge.ClassOf(target), target);

    /// <summary>The full Java name of the object's class.</summary>
    public string ClassName => m_Class.JavaName;

    /// <summary>The stand-in object this handle holds (null for a class handle).</summary>
    public object? Target
    {
        get
        {
            ObjectDisposedException.ThrowIf(m_Disposed, this);
            return m_Target;
        }
    }

    internal object? TargetForCall => m_Disposed ? null : m_Target;

    public bool IsDisposed => m_Disposed;

    public void Call(string methodName, params object?[] args) => Invoke(false, methodName, args, typeof(void));

    public T Call<T>(string methodName, params object?[] args) => Typed<T>(false, methodName, args);

    public void CallStatic(string methodName, params object?[] args) => Invoke(true, methodName, args, typeof(void));

    public T CallStatic<T>(string methodName, params object?[] args) => Typed<T>(true, methodName, args);

    public T Get<T>(string fieldName) => GetTyped<T>(false, fieldName);

    public T GetStatic<T>(string fieldName) => GetTyped<T>(true, fieldName);

    public void Set<T>(string fieldName, T value) => SetValue(false, fieldName, value, typeof(T));

    public void SetStatic<T>(string fieldName, T value) => SetValue(true, fieldName, value, typeof(T));

    object? Invoke(bool isStatic, string name, object?[]? args, Type wanted)
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        ArgumentNullException.ThrowIfNull(name);
        args ??= Array.Empty<object?>();
        if (!isStatic && m_Target == null) throw m_Class.NoSuchMethod(false, name, args, wanted);
        return m_Class.Call(m_Target, isStatic, name, args, wanted);
    }

    T Typed<T>(bool isStatic, string name, object?[]? args)
    {
        args ??= Array.Empty<object?>();
        var value = Invoke(isStatic, name, args, typeof(T));
        return NativeMarshal.ConvertResult<T>(value, () => m_Class.NoSuchMethod(isStatic, name, args, typeof(T)));
    }

    T GetTyped<T>(bool isStatic, string name)
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        var value = m_Class.GetField(isStatic ? null : RequireTarget(name), isStatic, name, typeof(T));
        return NativeMarshal.ConvertResult<T>(value, () => new NativeException(NativeException.NoSuchField,
            $"field \"{name}\" of class \"{NativeMarshal.JavaClassPath(ClassName)}\" is not of type {NativeMarshal.TypeCode(typeof(T))}"));
    }

    void SetValue(bool isStatic, string name, object? value, Type declared)
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        if (value is NativeObject handle) value = handle.TargetForCall;
        m_Class.SetField(isStatic ? null : RequireTarget(name), isStatic, name, value, declared);
    }

    object RequireTarget(string name)
        => m_Target ?? throw new NativeException(NativeException.NoSuchField,
            $"\"{name}\" is not a static field of class \"{NativeMarshal.JavaClassPath(ClassName)}\"");

    /// <summary>Releases the handle; the object is not called through it again.</summary>
    public void Dispose()
    {
        m_Disposed = true;
        m_Target = null;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"{ClassName} (native)";
}
