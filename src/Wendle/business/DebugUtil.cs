/*
 * Forwards messages and exceptions to the engine log with a context object attached. By default
 * that object is DebugContext.WendleBiz, which is made on first use and can be null while the app
 * is not playing or is quitting.
 */
using Engine;

namespace WendleBiz;

/// <summary>The business library's log: every line goes to the engine log under the "WendleBiz" console group.</summary>
public static class DebugUtil
{
    public static void Log(object? message) => Engine.Log.Info(message, DebugContext.WendleBiz);

    /// <summary>
    /// A given context replaces the group's object for this line, and null falls back to it.
    /// Engine.Log is qualified because Log alone names this class's own method.
    /// </summary>
    public static void Log(object? message, EngineObject? context) => Engine.Log.Info(message, context ?? DebugContext.WendleBiz);

    public static void LogWarning(object? message) => Engine.Log.Warning(message, DebugContext.WendleBiz);

    public static void LogWarning(object? message, EngineObject? context) => Engine.Log.Warning(message, context ?? DebugContext.WendleBiz);

    public static void LogError(object? message) => Engine.Log.Error(message, DebugContext.WendleBiz);

    public static void LogError(object? message, EngineObject? context) => Engine.Log.Error(message, context ?? DebugContext.WendleBiz);

    public static void LogException(Exception exception) => Engine.Log.Exception(exception, DebugContext.WendleBiz);

    public static void LogException(Exception exception, EngineObject? context) => Engine.Log.Exception(exception, context ?? DebugContext.WendleBiz);
}
