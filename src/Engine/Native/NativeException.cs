namespace Engine;

/// <summary>
/// A failed call through the native bridge, shaped like the Java error it stands for: the message starts
/// with the Java exception class ("java.lang.ClassNotFoundException: com.example.Missing").
/// </summary>
public sealed class NativeException : Exception
{
    public const string ClassNotFound = "java.lang.ClassNotFoundException";
    public const string NoSuchMethod = "java.lang.NoSuchMethodError";
    public const string NoSuchField = "java.lang.NoSuchFieldError";
    public const string RuntimeError = "java.lang.RuntimeException";

    public NativeException(string javaExceptionClass, string detail, Exception? inner = null)
        : base($"{javaExceptionClass}: {detail}", inner)
    {
        JavaExceptionClass = javaExceptionClass;
        Detail = detail;
    }

    /// <summary>The full Java name of the error, for example "java.lang.NoSuchMethodError".</summary>
    public string JavaExceptionClass { get; }

    /// <summary>The message without the class name.</summary>
    public string Detail { get; }
}
