/*
 * Gives the library one component to run routines on, such as Content's slides, which must outlast
 * an inactive object. Instance makes it on first use, and the delay methods start a waiting
 * routine on it.
 */
using System.Collections;
using Engine;

namespace WendleBiz;

/// <summary>The business library's routine runner: kept across scenes, under the business controller when there is one.</summary>
public sealed class CoroutineRunner : Behaviour
{
    public const string ObjectName = "CoroutineRunner";

    static CoroutineRunner? s_Instance;

    static CoroutineRunner()
    {
        EngineHost.RegisterStaticReset(static () => s_Instance = null);
    }

    public static CoroutineRunner? Instance
    {
        get
        {
            if (s_Instance.Exists()) return s_Instance;
            if (!Application.IsPlaying || Application.IsQuitting) return null;
            var go = new SceneObject(ObjectName);
            // Stored before Controller.Instance is asked, since making the controller may run code
            // that wants a runner; that code then finds this one.
            s_Instance = go.AddComponent<CoroutineRunner>();
            var controller = Controller.Instance;
            if (controller.Exists()) go.Transform.SetParent(controller.Transform, false);
            else go.KeepAcrossScenes();
            return s_Instance;
        }
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public static void DelayForSeconds(float seconds, Action? action)
    {
        // Without a runner the action is dropped, not called at once.
        var runner = Instance;
        runner?.StartRoutine(WaitThen(seconds, action));
    }

    public static void Delay(Action? action) => DelayForSeconds(0.1f, action);

    static IEnumerator WaitThen(float seconds, Action? action)
    {
        yield return Wait.Seconds(seconds);
        action?.Invoke();
    }
}
