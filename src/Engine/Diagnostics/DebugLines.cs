using System.Diagnostics;
using System.Numerics;

namespace Engine;

/// <summary>
/// Development aids: timed debug lines (kept for their duration, at least one frame), the flag of the platform's own
/// developer console (stored only: the desktop has none) and a break that stops only under a debugger.
/// </summary>
public static class DebugLines
{
    public readonly record struct Line(Vector3 Start, Vector3 End, Color Color, double Until, bool DepthTest);

    static readonly object s_Lock = new();
    static readonly List<Line> s_Lines = new();

    static DebugLines() => EngineHost.RegisterStaticReset(static () =>
    {
        lock (s_Lock) s_Lines.Clear();
        DeveloperConsoleVisible = false;
    });

    public static bool DeveloperConsoleVisible { get; set; }

    /// <summary>The platform's own developer console is not there to clear.</summary>
    public static void ClearDeveloperConsole() { }

    public static void Break()
    {
        if (Debugger.IsAttached) Debugger.Break();
    }

    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true)
    {
        var until = Clock.Snapshot.Time + Math.Max(0f, duration);
        lock (s_Lock) s_Lines.Add(new Line(start, end, color, until, depthTest));
    }

    public static void DrawRay(Vector3 start, Vector3 direction, Color color, float duration = 0f, bool depthTest = true)
        => DrawLine(start, start + direction, color, duration, depthTest);

    /// <summary>The lines still due, oldest first; lines past their time are dropped.</summary>
    public static Line[] Current
    {
        get
        {
            double now = Clock.Snapshot.Time;
            lock (s_Lock)
            {
                s_Lines.RemoveAll(l => l.Until < now);
                return s_Lines.ToArray();
            }
        }
    }
}
