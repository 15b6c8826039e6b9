/*
 * Runs an action after a delay by starting a routine on a shared object, which is found in the
 * scene or made on demand and then kept for later calls.
 */
using System.Collections;
using Engine;

namespace WendleApp;

/// <summary>Runs delayed actions for code that has no component of its own.</summary>
public sealed class CoroutineRunner : Behaviour
{
    static CoroutineRunner? s_Instance;

    static CoroutineRunner() => EngineHost.RegisterStaticReset(static () => s_Instance = null);

    public static CoroutineRunner? Instance
    {
        get
        {
            if (s_Instance.Exists()) return s_Instance;
            // No runner is looked for or made during quit. Instance is then null, and
            // DelayForSeconds drops the action without calling it.
            if (Application.IsQuitting) return null;
            s_Instance = FindFirst<CoroutineRunner>();
            if (s_Instance.Exists()) return s_Instance;
            var obj = new SceneObject(nameof(CoroutineRunner));
            s_Instance = obj.AddComponent<CoroutineRunner>();
            obj.KeepAcrossScenes();
            return s_Instance;
        }
    }

    /// <summary>
    /// Waits a fixed 0.1 seconds, not a single frame.
    /// </summary>
    public static void Delay(Action? action) => DelayForSeconds(0.1f, action);

    public static void DelayForSeconds(float seconds, Action? action) => Instance?.StartRoutine(Later(seconds, action));

    static IEnumerator Later(float seconds, Action? action)
    {
        yield return Wait.Seconds(seconds);
        action?.Invoke();
    }
}
