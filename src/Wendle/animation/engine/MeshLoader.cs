/*
 * Load finds or creates the operation for an identifier and queues it; the Run routine, started in
 * OnStart, does the loading. A pass removes finished operations, unloads unused assets when the
 * flag is set, sorts the queue and waits on its first operation. The queue holds operations
 * strongly while the cache holds them weakly, so a finished one that has left the queue lives only
 * as long as someone else holds it. Its finalizer then raises the flag that brings the routine to
 * unload.
 */
using System.Collections;
using Engine;
using WendleUtils;

namespace WendleEngine;

/// <summary>
/// Runs animation loads one at a time: the highest priority first, and within a priority the latest request.
/// Operations are remembered weakly, so an animation nobody holds can be freed; then unused assets are unloaded.
/// </summary>
public class MeshLoader : Behaviour
{
    static MeshLoader? _Instance;
    static bool _OnApplicationQuit;
    /// <summary>
    /// Volatile because the operations' finalizer sets it on the runtime's finalizer thread while
    /// the Run routine reads it.
    /// </summary>
    static volatile bool s_UnloadUnusedAssetsFlag;

    static readonly Comparison<MeshLoadOperation> s_Order = static (a, b) => a.CompareTo(b);

    static MeshLoader() => EngineHost.RegisterStaticReset(static () =>
    {
        _Instance = null;
        _OnApplicationQuit = false;
        s_UnloadUnusedAssetsFlag = false;
    });

    public List<MeshLoadOperation> ActiveOperations { get; private set; } = new();

    public Dictionary<string, WeakReference<MeshLoadOperation>> CachedOperations { get; private set; } = new();

    /// <summary>Starts an unloading of unused assets and returns what to wait on; the engine's own unloading when unset.</summary>
    public Func<object?>? OnUnloadUnusedAssets { get; set; }

    /// <summary>An unloading of unused assets is due (an operation was let go).</summary>
    public static bool UnloadUnusedAssetsFlag
    {
        get => s_UnloadUnusedAssetsFlag;
        set => s_UnloadUnusedAssetsFlag = value;
    }

    /// <summary>The loader, made on first use and kept across scenes; none while the app quits.</summary>
    public static MeshLoader? Instance
    {
        get
        {
            if (Application.IsQuitting) _OnApplicationQuit = true;
            return _OnApplicationQuit ? null : PersistentSingleton.Get(ref _Instance);
        }
    }

    public static void UnloadUnusedAssets() => UnloadUnusedAssetsFlag = true;

    public MeshLoadOperation Load(string assetGuid) => Load(assetGuid, 0);

    /// <summary>
    /// A repeated request joins the existing operation, keeping the higher priority and taking the
    /// newer time: with the default sort orders, priority 5 asked again with 2 stays 5 but moves
    /// ahead of older requests at 5.
    /// </summary>
    public MeshLoadOperation Load(string assetGuid, int priority)
    {
        ArgumentNullException.ThrowIfNull(assetGuid);
        float now = Clock.RealtimeSinceStartup;
        var operation = Find(assetGuid);
        if (operation != null)
        {
            operation.Priority = Math.Max(operation.Priority, priority);
            operation.Timestamp = now;
        }
        else
        {
            operation = new MeshLoadOperation(assetGuid, this, priority, now);
            CachedOperations[assetGuid] = new WeakReference<MeshLoadOperation>(operation);
        }
        if (operation.Asset != null)
        {
            operation.State = MeshLoadOperationState.Done;
            return operation;
        }
        // Back to Unknown, since the operation's own Run starts a load only from that state.
        if (operation.State == MeshLoadOperationState.Cancelled) operation.State = MeshLoadOperationState.Unknown;
        else if (operation.State == MeshLoadOperationState.Done) return operation;
        if (!ActiveOperations.Contains(operation)) ActiveOperations.Add(operation);
        return operation;
    }

    public MeshLoadOperation? Find(string assetGuid)
    {
        if (!CachedOperations.TryGetValue(assetGuid, out var weak)) return null;
        if (weak.TryGetTarget(out var operation)) return operation;
        CachedOperations.Remove(assetGuid);
        return null;
    }

    /// <summary>Every load not yet done is cancelled; what arrives for them later is dropped.</summary>
    public void CancelAllLoadOperations()
    {
        // Only marks them; CleanUp takes them off the queue on a later pass, so the list is not
        // altered here.
        foreach (var operation in ActiveOperations)
            if (operation.State != MeshLoadOperationState.Done) operation.State = MeshLoadOperationState.Cancelled;
    }

    protected override void OnCreate()
    {
        _Instance ??= this;
        ActiveOperations = new List<MeshLoadOperation>();
        CachedOperations = new Dictionary<string, WeakReference<MeshLoadOperation>>();
    }

    protected override void OnStart() => StartRoutine(Run());

    protected override void OnQuit() => _OnApplicationQuit = true;

    void CleanUp()
    {
        // Backwards, so that RemoveAt shifts only entries already visited.
        for (int i = ActiveOperations.Count - 1; i >= 0; i--)
        {
            var operation = ActiveOperations[i];
            if (operation.Asset != null)
            {
                operation.State = MeshLoadOperationState.Done;
                ActiveOperations.RemoveAt(i);
            }
            else if (operation.State is MeshLoadOperationState.Done or MeshLoadOperationState.Cancelled)
            {
                ActiveOperations.RemoveAt(i);
            }
        }
    }

    IEnumerator Run()
    {
        for (bool first = true; ; first = false)
        {
            if (!first)
            {
                CleanUp();
                if (UnloadUnusedAssetsFlag)
                {
                    // Collects the dead keys first, so the dictionary is not changed while the
                    // query walks it.
                    foreach (var key in CachedOperations.Where(p => !p.Value.TryGetTarget(out _)).Select(p => p.Key).ToList())
                        CachedOperations.Remove(key);
                    yield return OnUnloadUnusedAssets != null ? OnUnloadUnusedAssets() : SceneManager.UnloadUnusedAssetsAsync();
                    UnloadUnusedAssetsFlag = false;
                }
            }
            if (ActiveOperations.Count > 0)
            {
                CleanUp();
                // Sorted on each pass because Load can add operations or raise priorities while an
                // earlier load is waited on.
                ActiveOperations.Sort(s_Order);
                // The routine resumes when this operation is done or cancelled, so a higher
                // priority arriving meanwhile does not interrupt it but is considered in the next
                // sort. Run returns null for an operation whose asset is present or that has
                // already started, and the loop then only yields before its next pass.
                if (ActiveOperations.Count > 0) yield return ActiveOperations[0].Run();
                else yield return null;
            }
            else
            {
                yield return null;
            }
        }
    }
}
