/*
 * Holds the type rules that NativeClassInfo, NativeObject and NativeProxy share when they call C#
 * members in the Java manner. A call passes through in order: TryConvertArguments fits the
 * arguments, Invoke runs the member and translates its exceptions, and ConvertResult types the
 * value for the caller. ReturnFits screens declared types beforehand, leaving to ConvertResult
 * what only the value can decide. The remaining methods spell types for error messages.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text;

namespace Engine;

/// <summary>Argument matching, result typing and Java-style signatures for the native bridge.</summary>
internal static class NativeMarshal
{
    /// <summary>The arguments as the parameters take them, or null when they do not fit (as a Java signature would not).</summary>
    public static object?[]? TryConvertArguments(ParameterInfo[] parameters, object?[] args)
    {
        // Counts must be equal, so optional parameters are not filled in and a params array is not
        // gathered.
        if (parameters.Length != args.Length) return null;
        var result = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            if (!TryConvertArgument(args[i], parameters[i].ParameterType, out var v)) return null;
            result[i] = v;
        }
        return result;
    }

    static bool TryConvertArgument(object? arg, Type parameter, out object? value)
    {
        value = arg;
        if (arg == null) return !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null;
        // No numeric widening takes place: a boxed int does not fit a long parameter.
        if (parameter.IsInstanceOfType(arg)) return true;
        // a handle passes the object it holds
        if (arg is NativeObject handle)
        {
            // This is null for a disposed handle or a class handle, so such an argument makes the
            // overload not fit.
            var target = handle.TargetForCall;
            value = target;
            return target != null && parameter.IsInstanceOfType(target);
        }
        return false;
    }

    public static object? Invoke(MethodBase method, object? target, object?[] args)
    {
        try
        {
            // A constructor needs its own overload of Invoke, the one that creates and returns a
            // new object.
            return method is ConstructorInfo ctor ? ctor.Invoke(args) : method.Invoke(target, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            // A NativeException from the called code is rethrown as it is, with its stack trace
            // kept, so nested bridge calls do not bury the Java error class under
            // RuntimeException. Throw does not return, so the next line handles other exceptions.
            if (ex.InnerException is NativeException) ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw new NativeException(NativeException.RuntimeError, ex.InnerException.Message, ex.InnerException);
        }
    }

    /// <summary>Whether a method declared to return <paramref name="declared"/> can be called for a result of type <paramref name="wanted"/>.</summary>
    public static bool ReturnFits(Type declared, Type wanted)
    {
        if (wanted == typeof(void)) return true;
        if (declared == typeof(void)) return false;
        if (wanted == declared || wanted == typeof(object)) return true;
        if (declared == typeof(object)) return true; // decided by the value
        // Any reference type will do, since ConvertResult can wrap the object in a handle.
        if (typeof(NativeObject).IsAssignableFrom(wanted)) return !declared.IsValueType;
        // A base class or interface may be asked for, but not one that a value type would be boxed
        // into: int does not fit a request for IComparable.
        return wanted.IsAssignableFrom(declared) && !declared.IsValueType;
    }

    public static T ConvertResult<T>(object? value, Func<NativeException> mismatch)
    {
        // A null result becomes the default of T, so a request for int yields 0 instead of an
        // error.
        if (value == null) return default!;
        if (value is T t) return t;
        if (typeof(T) == typeof(NativeObject) && !value.GetType().IsValueType)
            return (T)(object)NativeObject.Wrap(value);
        // The exception comes from a delegate, so its message is built only on failure.
        throw mismatch();
    }

    /// <summary>A JNI-style signature such as "(ILjava/lang/String;)Z", for error messages.</summary>
    public static string Signature(object?[] args, Type? returnType)
    {
        // For the arguments 5 and null with a bool result this gives "(ILjava/lang/Object;)Z". A
        // null return type is written as V, as for constructors.
        var sb = new StringBuilder("(");
        foreach (var a in args) sb.Append(a switch
        {
            null => "Ljava/lang/Object;",
            NativeObject h => "L" + h.ClassName.Replace('.', '/') + ";",
            NativeProxy p => "L" + p.InterfaceName.Replace('.', '/') + ";",
            _ => TypeCode(a.GetType()),
        });
        sb.Append(')').Append(returnType == null ? "V" : TypeCode(returnType));
        return sb.ToString();
    }

    public static string TypeCode(Type t)
    {
        if (t == typeof(void)) return "V";
        if (t == typeof(bool)) return "Z";
        if (t == typeof(sbyte) || t == typeof(byte)) return "B";
        if (t == typeof(char)) return "C";
        if (t == typeof(short)) return "S";
        if (t == typeof(int)) return "I";
        if (t == typeof(long)) return "J";
        if (t == typeof(float)) return "F";
        if (t == typeof(double)) return "D";
        if (t == typeof(string)) return "Ljava/lang/String;";
        // Recursion adds one bracket per array level: int[][] becomes "[[I". Types without a code
        // of their own end as Object.
        if (t.IsArray) return "[" + TypeCode(t.GetElementType()!);
        return "Ljava/lang/Object;";
    }

    public static string JavaClassPath(string javaName) => "L" + javaName.Replace('.', '/') + ";";
}
