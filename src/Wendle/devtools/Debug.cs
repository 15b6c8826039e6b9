/*
 * Forwards old-style static calls to Engine.Log and DebugLines and keeps no state of its own. The
 * variants that take arguments build their text in Format, which falls back to the raw message
 * when the format is malformed. A failed assertion logs an error and returns, so the caller
 * carries on. The two drawing helpers at the end break their shapes down into single debug lines.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace WendleDebug;

/// <summary>Older logging, assertion and debug-drawing helpers over the engine's log and debug lines; kept for older code.</summary>
public static class Debug
{
    /// <summary>
    /// The text shared by the Obsolete attributes; it has to be a constant to serve as an attribute
    /// argument.
    /// </summary>
    const string Old = "Use the engine's Log and DebugLines.";

    [Obsolete(Old)]
    public static bool developerConsoleVisible
    {
        get => DebugLines.DeveloperConsoleVisible;
        set => DebugLines.DeveloperConsoleVisible = value;
    }

    [Obsolete(Old)] public static bool isDebugBuild => Application.IsDevelopmentBuild;

    [Obsolete(Old)] public static void Break() => DebugLines.Break();

    [Obsolete(Old)] public static void ClearDeveloperConsole() => DebugLines.ClearDeveloperConsole();

    [Obsolete(Old)]
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true)
        => DebugLines.DrawLine(start, end, color, duration, depthTest);

    [Obsolete(Old)]
    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f, bool depthTest = true)
        => DebugLines.DrawRay(start, dir, color, duration, depthTest);

    /// <summary>
    /// Log is also the name of a method in this class, so the engine's logger is written as
    /// Engine.Log throughout.
    /// </summary>
    [Obsolete(Old)] public static void Log(object? message, EngineObject? context = null) => Engine.Log.Info(message, context);
    [Obsolete(Old)] public static void LogWarning(object? message, EngineObject? context = null) => Engine.Log.Warning(message, context);
    [Obsolete(Old)] public static void LogError(object? message, EngineObject? context = null) => Engine.Log.Error(message, context);
    [Obsolete(Old)] public static void LogException(Exception exception, EngineObject? context = null) => Engine.Log.Exception(exception, context);

    /// <summary>
    /// Without arguments the message is logged as it stands, so a text with braces, such as a piece
    /// of JSON, needs no escaping.
    /// </summary>
    [Obsolete(Old)] public static void LogFormat(string message, params object?[] args) => Engine.Log.Info(Format(message, args));
    [Obsolete(Old)] public static void LogFormat(EngineObject? context, string message, params object?[] args) => Engine.Log.Info(Format(message, args), context);
    [Obsolete(Old)] public static void LogWarningFormat(string message, params object?[] args) => Engine.Log.Warning(Format(message, args));
    [Obsolete(Old)] public static void LogWarningFormat(EngineObject? context, string message, params object?[] args) => Engine.Log.Warning(Format(message, args), context);
    [Obsolete(Old)] public static void LogErrorFormat(string message, params object?[] args) => Engine.Log.Error(Format(message, args));
    [Obsolete(Old)] public static void LogErrorFormat(EngineObject? context, string message, params object?[] args) => Engine.Log.Error(Format(message, args), context);

    /// <summary>
    /// The LogAssertion methods have empty bodies and log nothing, though callers still evaluate
    /// the arguments they pass.
    /// </summary>
    [Obsolete(Old)] public static void LogAssertion(object? message, EngineObject? context = null) { }
    [Obsolete(Old)] public static void LogAssertionFormat(string format, params object?[] args) { }
    [Obsolete(Old)] public static void LogAssertionFormat(EngineObject? context, string format, params object?[] args) { }

    [Obsolete(Old)]
    public static void Assert(bool condition)
    {
        if (!condition) Engine.Log.Error("Failed assertion");
    }

    /// <summary>
    /// The caller builds the message even when the condition holds. A null message logs the prefix
    /// alone.
    /// </summary>
    [Obsolete(Old)]
    public static void Assert(bool condition, object? message)
    {
        if (!condition) Engine.Log.Error("Failed assertion: " + message);
    }

    /// <summary>
    /// The prefix is joined on before formatting; it has no braces, so the argument numbers keep
    /// their meaning. A false condition with "{0} items" and 3 logs "Failed assertion: 3 items".
    /// </summary>
    [Obsolete(Old)]
    public static void AssertFormat(bool condition, string message, params object?[] args)
    {
        if (!condition) Engine.Log.Error(Format("Failed assertion: " + message, args));
    }

    [Obsolete(Old)]
    public static void AssertFormat(bool condition, EngineObject? context, string message, params object?[] args)
    {
        if (!condition) Engine.Log.Error(Format("Failed assertion: " + message, args), context);
    }

    /// <summary>Each component times 255, rounded down, as two lower-case hex digits (more above 1).</summary>
    [Obsolete(Old)]
    public static string ColorToHex(Color color)
        => string.Format(CultureInfo.InvariantCulture, "{0:x2}{1:x2}{2:x2}{3:x2}", Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));

    /// <summary>
    /// Wraps the message in a colour tag with the alpha included: red 1, green 0.5, blue 0 and
    /// alpha 1 give &lt;color=#ff7f00ff&gt;.
    /// </summary>
    [Obsolete(Old)]
    public static void Log(object? message, Color color, EngineObject? context = null)
#pragma warning disable CS0618
        => Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", ColorToHex(color), message), context);
#pragma warning restore CS0618

    /// <summary>
    /// The size is the reach from the centre, so each line is twice as long: 0.5 draws lines of
    /// length 1. They run along Y and X; none runs along Z.
    /// </summary>
    [Obsolete(Old)]
    public static void DrawCross(Vector3 center, Color color, float size, float duration = 0f, bool depthTest = true)
    {
        DebugLines.DrawLine(center + new Vector3(0f, size, 0f), center - new Vector3(0f, size, 0f), color, duration, depthTest);
        DebugLines.DrawLine(center + new Vector3(size, 0f, 0f), center - new Vector3(size, 0f, 0f), color, duration, depthTest);
    }

    [Obsolete(Old)]
    public static void DrawBounds(Bounds b, Color color, float duration = 0f, bool depthTest = true)
    {
        var lo = b.Min;
        var hi = b.Max;
        // p0 to p3 go round the face at the lowest Z, and p4 to p7 repeat those corners at the
        // highest Z. Each corner and the one four later differ only in Z, which the edge list
        // below relies on.
        var p0 = new Vector3(lo.X, lo.Y, lo.Z);
        var p1 = new Vector3(lo.X, hi.Y, lo.Z);
        var p2 = new Vector3(hi.X, hi.Y, lo.Z);
        var p3 = new Vector3(hi.X, lo.Y, lo.Z);
        var p4 = new Vector3(lo.X, lo.Y, hi.Z);
        var p5 = new Vector3(lo.X, hi.Y, hi.Z);
        var p6 = new Vector3(hi.X, hi.Y, hi.Z);
        var p7 = new Vector3(hi.X, lo.Y, hi.Z);
        // The box's twelve edges: four round the first face, four round the second, then four
        // joining matching corners.
        foreach (var (a, c) in new[] { (p0, p1), (p1, p2), (p2, p3), (p3, p0), (p4, p5), (p5, p6), (p6, p7), (p7, p4), (p0, p4), (p1, p5), (p2, p6), (p3, p7) })
            DebugLines.DrawLine(a, c, color, duration, depthTest);
    }

    /// <summary>
    /// Rounds down and does not clamp: 0.5 gives 127 (7f), 1 gives 255 (ff), and 2 gives 510, which
    /// prints as the three digits 1fe.
    /// </summary>
    static long Byte(float component) => (long)Math.Floor(component * 255d);

    static string Format(string message, object?[]? args)
    {
        // Skips formatting when there is nothing to insert; a null message becomes an empty
        // string.
        if (args == null || args.Length == 0) return message ?? "";
        // Uses the current culture, so numbers in log text follow the user's settings, unlike the
        // invariant hex colours above.
        try { return string.Format(CultureInfo.CurrentCulture, message, args); }
        catch (FormatException) { return message; }
    }
}
