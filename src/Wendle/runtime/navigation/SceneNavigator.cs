using System.Collections;
using System.Globalization;
using Engine;
using WendleCore.Scenes;

namespace WendleNavigation;

/// <summary>
/// The one navigator every scene change goes through. It loads scenes additively from a queue, one at a
/// time; keeps the scene controllers that came into being, keyed by scene; and runs a navigation through an
/// outgoing transition, a loading indicator and an incoming transition, with hooks and events in a fixed order.
/// A scene navigated away from is not unloaded by the engine: its root is destroyed and, on request, unused
/// assets are freed, so a later visit builds a fresh copy.
/// </summary>
public sealed class SceneNavigator : Behaviour
{
    public enum States
    {
        Ready = 0,
        Busy = 1,
    }

    public delegate void SceneNavigatorEventHandler(SceneController sceneController);

    public delegate void SceneTransitionEventHandler(SceneController? sceneController, SceneTransition? transition);

    public delegate void SceneNavigationFailedHandler(SceneReference target, string error);

    /// <summary>How long a navigation waits, in real seconds, for its target to load and register.</summary>
    public const float RegistrationTimeLimit = 30f;

    const string RefusedFormat = "SceneNavigator : NavigateToScene \"{0}\" aborted because it is the current scene or a navigation is already in progress.";
    const string NotRegisteredFormat = "SceneNavigator : Scene \"{0}\" was loaded but did not register with SceneNavigator.";
    const string TimedOutFormat = "SceneNavigator : Scene \"{0}\" did not load and register with SceneNavigator within {1} seconds.";

    static bool s_DidQuit;
    static SceneNavigator? s_Instance;

    static SceneNavigator() => EngineHost.RegisterStaticReset(static () =>
    {
        s_DidQuit = false;
        s_Instance = null;
    });

    /// <summary>After the previous scene was unloaded, before the new root is shown.</summary>
    public event SceneNavigatorEventHandler? OnWillNavigateToScene;

    /// <summary>Last of a navigation.</summary>
    public event SceneNavigatorEventHandler? OnDidNavigateToScene;

    public event SceneTransitionEventHandler? OnSceneWillTransitionOut;
    public event SceneTransitionEventHandler? OnSceneDidTransitionOut;
    public event SceneTransitionEventHandler? OnSceneWillTransitionIn;

    /// <summary>Raised once the navigator is ready again, so a handler may start the next navigation.</summary>
    public event SceneTransitionEventHandler? OnSceneDidTransitionIn;

    /// <summary>A navigation gave up (its target failed to load or never registered); the navigator is ready again and the previous scene is shown.</summary>
    public event SceneNavigationFailedHandler? OnNavigateToSceneFailed;

    List<SceneReference>? m_LoadQueue;
    Dictionary<SceneReference, SceneController>? m_SceneControllers;
    Dictionary<SceneReference, string>? m_FailedLoads; // why a queued load gave up, until a navigation to it hears of it
    Transform? m_Transform;

    /// <summary>The navigator; made on first use, none once the app began to quit.</summary>
    public static SceneNavigator? Instance
    {
        get
        {
            if (s_DidQuit || Application.IsQuitting) return null;
            if (s_Instance.Exists()) return s_Instance;
            s_Instance = CreateInstance();
            return s_Instance;
        }
    }

    static SceneNavigator CreateInstance()
    {
        var obj = new SceneObject(nameof(SceneNavigator));
        var navigator = obj.AddComponent<SceneNavigator>();
        obj.KeepAcrossScenes();
        return navigator;
    }

    public SceneReference CurrentScene { get; private set; }
    public SceneReference PreviousScene { get; private set; }
    public SceneReference TargetScene { get; private set; }
    public SceneLoadOperation? LoadOperation { get; private set; }
    public SceneReference LoadOperationScene { get; private set; }
    public States State { get; private set; }

    public bool IsBusy => State == States.Busy;
    public bool IsReady => State == States.Ready;

    /// <summary>The registered, living controller of the current scene; none otherwise.</summary>
    public SceneController? CurrentSceneController
    {
        get
        {
            if (IsEmpty(CurrentScene) || m_SceneControllers == null) return null;
            return m_SceneControllers.TryGetValue(CurrentScene, out var c) && c.Exists() ? c : null;
        }
    }

    public float TargetSceneLoadProgress => SceneLoadProgress(TargetScene);

    public IReadOnlyDictionary<SceneReference, SceneController> SceneControllers => Controllers;

    public IReadOnlyList<SceneReference> LoadQueue => Queue;

    List<SceneReference> Queue => m_LoadQueue ??= new List<SceneReference>();

    Dictionary<SceneReference, SceneController> Controllers => m_SceneControllers ??= new Dictionary<SceneReference, SceneController>();

    Transform CachedTransform => m_Transform ??= Transform;

    static bool IsEmpty(SceneReference reference) => string.IsNullOrEmpty(reference.Guid);

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        if (s_Instance.Exists() && s_Instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        s_Instance = this;
    }

    protected override IEnumerator? OnStartRoutine() => RunLoadQueue();

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }

    protected override void OnQuit() => s_DidQuit = true;

    // ---- the load queue ----

    public void LoadScene(SceneReference reference) => LoadScene(reference, false);

    /// <summary>Queues a scene unless it is loaded or loading; <paramref name="jumpQueue"/> puts it at the head.</summary>
    public void LoadScene(SceneReference reference, bool jumpQueue)
    {
        if (SceneIsLoaded(reference) || SceneIsLoading(reference)) return;
        m_FailedLoads?.Remove(reference);
        var queue = Queue;
        if (jumpQueue)
        {
            queue.RemoveAll(r => r == reference);
            queue.Insert(0, reference);
        }
        else if (!queue.Contains(reference))
        {
            queue.Add(reference);
        }
    }

    /// <summary>Takes the scene off the queue; a load already running is not stopped.</summary>
    public void CancelSceneLoad(SceneReference reference) => m_LoadQueue?.RemoveAll(r => r == reference);

    public bool SceneIsLoaded(SceneReference reference)
        => !IsEmpty(reference) && m_SceneControllers != null && m_SceneControllers.ContainsKey(reference);

    public bool SceneIsLoading(SceneReference reference) => reference == LoadOperationScene;

    public bool SceneIsQueuedForLoading(SceneReference reference) => m_LoadQueue != null && m_LoadQueue.Contains(reference);

    /// <summary>1 when loaded, the running load's progress when it is loading, else 0.</summary>
    public float SceneLoadProgress(SceneReference reference)
    {
        if (SceneIsLoaded(reference)) return 1f;
        if (SceneIsLoading(reference) && LoadOperation != null) return LoadOperation.Progress;
        return 0f;
    }

    IEnumerator RunLoadQueue()
    {
        while (Enabled)
        {
            if (Queue.Count == 0)
            {
                yield return null;
                continue;
            }
            yield return RunLoadScene(ShiftLoadQueue());
        }
    }

    SceneReference ShiftLoadQueue()
    {
        var head = Queue[0];
        Queue.RemoveAt(0);
        return head;
    }

    IEnumerator RunLoadScene(SceneReference reference)
    {
        // The engine loads scenes by asset path.
        var path = AssetPathOf(reference);
        if (string.IsNullOrEmpty(path))
        {
            var error = $"SceneNavigator : Scene {reference.Guid} is not in the scene map and cannot be loaded.";
            Log.Error(error, this);
            (m_FailedLoads ??= new())[reference] = error;
            yield break;
        }
        var operation = SceneManager.LoadSceneAsync(path);
        LoadOperation = operation;
        LoadOperationScene = reference;
        while (!operation.IsDone) yield return null;
        LoadOperation = null;
        LoadOperationScene = default;
        if (operation.Error != null) (m_FailedLoads ??= new())[reference] = operation.Error;
    }

    static string? AssetPathOf(SceneReference reference)
    {
        try { return reference.AssetPath; }
        catch (InvalidOperationException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    static string ScenePathOf(SceneReference reference)
    {
        try { return reference.ScenePath ?? reference.Guid ?? ""; }
        catch (InvalidOperationException) { return reference.Guid ?? ""; }
    }

    // ---- registration ----

    /// <summary>Registers under the scene that is loading, or else under the scene map's reference for the active scene's path.</summary>
    public void RegisterSceneController(SceneController controller)
    {
        SceneReference reference = default;
        if (IsEmpty(LoadOperationScene))
        {
            try { reference = SceneMap.GetSceneReference(SceneManager.ActiveScene.Path); }
            catch (InvalidOperationException ex) { Log.Error(ex.Message, controller); }
        }
        RegisterSceneController(controller, reference);
    }

    /// <summary>
    /// Registers under the scene that is loading, or else under <paramref name="reference"/>. While some scene is
    /// current the new root is hidden until a navigation shows it; otherwise it becomes current at once.
    /// </summary>
    public void RegisterSceneController(SceneController controller, SceneReference reference)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (!IsEmpty(LoadOperationScene)) reference = LoadOperationScene;
        controller.Scene = reference;
        var controllers = Controllers;
        controllers.Remove(reference);
        controllers.Add(reference, controller);
        if (!IsEmpty(CurrentScene))
        {
            controller.SceneObject.SetActive(false);
            return;
        }
        CurrentScene = reference;
        Notify(controller, () => controller.OnSceneWillTransitionIn(controller, null));
        Notify(controller, () => controller.OnSceneDidTransitionIn(controller, null));
    }

    // ---- navigation ----

    /// <summary>True when the scene is not the current one and no navigation runs.</summary>
    public bool CanNavigateToScene(SceneReference reference) => reference != CurrentScene && State != States.Busy;

    /// <summary>
    /// Starts a navigation, or, when <see cref="CanNavigateToScene"/> says no, destroys the transitions and
    /// indicator it was given and logs a warning. Missing transitions and indicator are replaced by empty ones.
    /// </summary>
    public void NavigateToScene(SceneReference reference, SceneTransition? transitionOut = null, SceneTransition? transitionIn = null,
        LoadingIndicator? loadingIndicator = null, bool unloadCurrentScene = true, bool unloadUnusedAssets = true)
    {
        if (!CanNavigateToScene(reference))
        {
            if (transitionOut.Exists()) Destroy(transitionOut.SceneObject);
            if (transitionIn.Exists()) Destroy(transitionIn.SceneObject);
            if (loadingIndicator.Exists()) Destroy(loadingIndicator.SceneObject);
            Log.Warning(string.Format(CultureInfo.InvariantCulture, RefusedFormat, ScenePathOf(reference)), this);
            return;
        }
        StartRoutine(RunNavigateToScene(reference, transitionOut, transitionIn, loadingIndicator, unloadCurrentScene, unloadUnusedAssets));
    }

    /// <summary>Like <see cref="NavigateToScene"/>, but a refused navigation returns false, logs nothing and leaves what it was given alone.</summary>
    public bool TryNavigateToScene(SceneReference reference, SceneTransition? transitionOut = null, SceneTransition? transitionIn = null,
        LoadingIndicator? loadingIndicator = null, bool unloadCurrentScene = true, bool unloadUnusedAssets = true)
    {
        if (!CanNavigateToScene(reference)) return false;
        NavigateToScene(reference, transitionOut, transitionIn, loadingIndicator, unloadCurrentScene, unloadUnusedAssets);
        return true;
    }

    IEnumerator RunNavigateToScene(SceneReference target, SceneTransition? transitionOut, SceneTransition? transitionIn,
        LoadingIndicator? indicator, bool unloadCurrentScene, bool unloadUnusedAssets)
    {
        State = States.Busy;
        TargetScene = target;
        LoadScene(target, true);

        var into = SetupTransition(transitionIn, SceneTransition.Directions.In);
        var outOf = SetupTransition(transitionOut, SceneTransition.Directions.Out);
        var loading = SetupLoadingIndicator(indicator);

        var previous = CurrentSceneController;
        // The phases' hooks run inline, so a phase with nothing to wait for costs no frame.
        WillTransitionOut(previous, outOf, into, loading);
        if (outOf.Exists()) yield return outOf.Run();
        DidTransitionOut(previous, outOf, into, loading);

        double deadline = Clock.RealtimeSinceStartupAsDouble + RegistrationTimeLimit;
        while (!SceneIsLoaded(target))
        {
            if (m_FailedLoads != null && m_FailedLoads.Remove(target, out var loadError))
            {
                Fail(target, loadError, CurrentScene, PreviousScene, previous, outOf, into, loading, logged: true);
                yield break;
            }
            if (Clock.RealtimeSinceStartupAsDouble >= deadline)
            {
                CancelSceneLoad(target);
                Fail(target, string.Format(CultureInfo.InvariantCulture, TimedOutFormat, ScenePathOf(target), RegistrationTimeLimit),
                    CurrentScene, PreviousScene, previous, outOf, into, loading);
                yield break;
            }
            yield return null;
        }

        var oldCurrent = CurrentScene;
        var oldPrevious = PreviousScene;
        PreviousScene = CurrentScene;
        CurrentScene = TargetScene;
        var next = CurrentSceneController;
        if (next == null)
        {
            // Registered, but the controller is gone: forget it so a later visit loads the scene again.
            m_SceneControllers?.Remove(target);
            Fail(target, string.Format(CultureInfo.InvariantCulture, NotRegisteredFormat, ScenePathOf(target)),
                oldCurrent, oldPrevious, previous, outOf, into, loading);
            yield break;
        }

        if (previous.Exists() && unloadCurrentScene)
        {
            var freeing = UnloadSceneNow(previous.Scene, unloadUnusedAssets, unloadNow: false);
            if (freeing != null) yield return freeing;
        }

        Raise(OnWillNavigateToScene, next);
        if (next.Exists()) next.SceneObject.SetActive(true);
        while (next.Exists() && !next.IsReady) yield return null;
        if (next.Exists()) SceneManager.SetActiveScene(next.SceneObject.Scene);
        UnloadEmptiedScene();

        WillTransitionIn(next, outOf, into, loading);
        if (into.Exists()) yield return into.Run();
        DidTransitionIn(next, outOf, into, loading);
        Raise(OnDidNavigateToScene, next);
    }

    /// <summary>Gives up a navigation: the scenes before it are current again, its transitions go, and the navigator is ready.</summary>
    void Fail(SceneReference target, string error, SceneReference current, SceneReference previousScene, SceneController? previous,
        SceneTransition outOf, SceneTransition into, LoadingIndicator loading, bool logged = false)
    {
        if (!logged) Log.Error(error, this);
        CurrentScene = current;
        PreviousScene = previousScene;
        if (previous.Exists()) previous.SceneObject.SetActive(true);
        if (outOf.Exists()) Destroy(outOf.SceneObject);
        if (into.Exists()) Destroy(into.SceneObject);
        if (loading.Exists()) Destroy(loading.SceneObject);
        State = States.Ready;
        var handlers = OnNavigateToSceneFailed;
        if (handlers == null) return;
        foreach (SceneNavigationFailedHandler handler in handlers.GetInvocationList()) Call(() => handler(target, error));
    }

    void WillTransitionOut(SceneController? previous, SceneTransition outOf, SceneTransition into, LoadingIndicator loading)
    {
        Notify(outOf, () => outOf.OnSceneWillTransitionOut(previous, outOf));
        Notify(into, () => into.OnSceneWillTransitionOut(previous, outOf));
        Notify(loading, () => loading.OnSceneWillTransitionOut(previous, outOf));
        Notify(previous, () => previous!.OnSceneWillTransitionOut(previous, outOf));
        Raise(OnSceneWillTransitionOut, previous, outOf);
    }

    void DidTransitionOut(SceneController? previous, SceneTransition outOf, SceneTransition into, LoadingIndicator loading)
    {
        Raise(OnSceneDidTransitionOut, previous, outOf);
        Notify(previous, () => previous!.OnSceneDidTransitionOut(previous, outOf));
        Notify(loading, () => loading.OnSceneDidTransitionOut(previous, outOf));
        Notify(into, () => into.OnSceneDidTransitionOut(previous, outOf));
        Notify(outOf, () => outOf.OnSceneDidTransitionOut(previous, outOf));
    }

    void WillTransitionIn(SceneController next, SceneTransition outOf, SceneTransition into, LoadingIndicator loading)
    {
        Notify(into, () => into.OnSceneWillTransitionIn(next, into));
        Notify(outOf, () => outOf.OnSceneWillTransitionIn(next, into));
        Notify(loading, () => loading.OnSceneWillTransitionIn(next, into));
        Notify(next, () => next.OnSceneWillTransitionIn(next, into));
        Raise(OnSceneWillTransitionIn, next, into);
    }

    void DidTransitionIn(SceneController next, SceneTransition outOf, SceneTransition into, LoadingIndicator loading)
    {
        State = States.Ready;
        Raise(OnSceneDidTransitionIn, next, into);
        Notify(next, () => next.OnSceneDidTransitionIn(next, into));
        Notify(loading, () => loading.OnSceneDidTransitionIn(next, into));
        Notify(outOf, () => outOf.OnSceneDidTransitionIn(next, into));
        Notify(into, () => into.OnSceneDidTransitionIn(next, into));
    }

    SceneTransition SetupTransition(SceneTransition? transition, SceneTransition.Directions direction)
    {
        if (!transition.Exists()) transition = EmptyTransition.Create();
        transition.Direction = direction;
        transition.SceneObject.Name += direction.ToString();
        transition.SceneObject.SetActive(false);
        transition.Transform.SetParent(CachedTransform);
        return transition;
    }

    LoadingIndicator SetupLoadingIndicator(LoadingIndicator? indicator)
    {
        if (!indicator.Exists()) indicator = EmptyLoadProgressIndicator.Create();
        indicator.SceneObject.SetActive(false);
        indicator.Transform.SetParent(CachedTransform);
        return indicator;
    }

    // ---- unloading ----

    public Routine? UnloadScene(SceneReference reference) => UnloadScene(reference, true);

    /// <summary>Starts <see cref="UnloadSceneAsync"/>; the result can be yielded by a routine to wait for it.</summary>
    public Routine? UnloadScene(SceneReference reference, bool unloadUnusedAssets) => StartRoutine(UnloadSceneAsync(reference, unloadUnusedAssets));

    /// <summary>
    /// Unloads the scene with every root object in it (after its controller's <see cref="SceneController.OnWillBeDestroyed"/>)
    /// and forgets it. With <paramref name="unloadUnusedAssets"/> it then frees the
    /// assets nothing refers to any more, also when the scene was not loaded.
    /// </summary>
    public IEnumerator UnloadSceneAsync(SceneReference reference, bool unloadUnusedAssets)
    {
        var freeing = UnloadSceneNow(reference, unloadUnusedAssets);
        if (freeing != null) yield return freeing;
    }

    /// <summary>The unloading itself; a routine yields the freeing of assets it returns, so nothing costs a frame when there is none.</summary>
    AsyncOperation? UnloadSceneNow(SceneReference reference, bool unloadUnusedAssets, bool unloadNow = true)
    {
        if (SceneIsLoaded(reference))
        {
            var controller = Controllers[reference];
            Notify(controller, controller.OnWillBeDestroyed);
            Controllers.Remove(reference);
            // At once, so freeing unused assets below no longer sees the scene's objects. Every root goes, not only
            // the controller's: what a scene made at its top level would otherwise stay on screen over the next one.
            if (controller.Exists()) DestroySceneRoots(controller.SceneObject, reference, unloadNow);
            if (reference == CurrentScene) CurrentScene = default;
        }
        return unloadUnusedAssets ? SceneManager.UnloadUnusedAssetsAsync() : null;
    }

    readonly List<SceneObject> m_Roots = new();
    Scene? m_EmptiedScene;

    /// <summary>
    /// Every root of the controller's engine scene when that scene is the one the reference names, and then the
    /// engine scene itself (a scene kept loaded and empty would pile up with every visit): at once, or, during a
    /// navigation, once the next scene has become the active one. Otherwise the controller's object alone.
    /// </summary>
    void DestroySceneRoots(SceneObject controllerObject, SceneReference reference, bool unloadNow)
    {
        var scene = controllerObject.Scene;
        string? path;
        try { path = reference.AssetPath; }
        catch (InvalidOperationException) { path = null; }
        if (scene != null && scene != SceneObject.Scene && scene.IsLoaded && !string.IsNullOrEmpty(path) && string.Equals(scene.Path, path, StringComparison.Ordinal))
        {
            scene.GetRootObjects(m_Roots);
            foreach (var root in m_Roots)
                if (root.Exists()) DestroyImmediate(root);
            m_Roots.Clear();
            if (unloadNow) SceneManager.UnloadSceneAsync(scene);
            else m_EmptiedScene = scene;
        }
        if (controllerObject.Exists()) DestroyImmediate(controllerObject);
    }

    void UnloadEmptiedScene()
    {
        var scene = m_EmptiedScene;
        m_EmptiedScene = null;
        if (scene != null && scene.IsLoaded && scene != SceneManager.ActiveScene && scene.RootCount == 0) SceneManager.UnloadSceneAsync(scene);
    }

    // ---- calling out ----

    /// <summary>Calls a hook on a living target; a throwing hook is logged and the navigation goes on, so the navigator never stays busy.</summary>
    void Notify(EngineObject? target, Action call)
    {
        if (target.Exists()) Call(call);
    }

    void Call(Action call)
    {
        try { call(); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }

    void Raise(SceneNavigatorEventHandler? handlers, SceneController controller)
    {
        if (handlers == null) return;
        foreach (SceneNavigatorEventHandler handler in handlers.GetInvocationList()) Call(() => handler(controller));
    }

    void Raise(SceneTransitionEventHandler? handlers, SceneController? controller, SceneTransition transition)
    {
        if (handlers == null) return;
        foreach (SceneTransitionEventHandler handler in handlers.GetInvocationList()) Call(() => handler(controller, transition));
    }
}
