using System.Collections;
using Engine;

namespace WendleUtils;

/// <summary>Queues work from any thread and starts it on the main thread once per frame.</summary>
public class KernoMainThreadDispatcher : Behaviour
{
    static readonly Queue<Action> s_ExecutionQueue = new();
    static KernoMainThreadDispatcher? s_Instance;

    static KernoMainThreadDispatcher()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            lock (s_ExecutionQueue) s_ExecutionQueue.Clear();
            s_Instance = null;
        });
    }

    /// <summary>The registered dispatcher; fails when there is none.</summary>
    public static KernoMainThreadDispatcher Instance()
    {
        if (!Exists())
            throw new InvalidOperationException("[KernoMainThreadDispatcher] The dispatcher object could not be found. Add a KernoMainThreadDispatcher to the first scene.");
        return s_Instance!;
    }

    public static bool Exists() => s_Instance.Exists();

    /// <summary>Runs the action on the main thread during the next frame's update.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(ActionRoutine(action));
    }

    /// <summary>Starts the routine on the dispatcher during the next frame's update.</summary>
    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (s_ExecutionQueue) s_ExecutionQueue.Enqueue(() => StartRoutine(routine));
    }

    static IEnumerator ActionRoutine(Action action)
    {
        action();
        yield return null;
    }

    protected override void OnCreate()
    {
        if (s_Instance.Exists()) return;
        s_Instance = this;
        SceneObject.KeepAcrossScenes();
    }

    protected override void OnUpdate()
    {
        // The lock guards the queue only: a queued action runs inside its routine's first step, and one that
        // waited on a thread that is enqueuing would otherwise never get the lock back.
        while (true)
        {
            Action step;
            lock (s_ExecutionQueue)
            {
                if (s_ExecutionQueue.Count == 0) return;
                step = s_ExecutionQueue.Dequeue();
            }
            step();
        }
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }
}
