using System.Collections;
using Engine;
using WendleCore.Resources;

namespace WendleEngine;

/// <summary>
/// The load of one animation by identifier, shared by everyone who asks for it. When the last holder lets go, its
/// finalizer marks an unloading of unused assets as due.
/// </summary>
public class MeshLoadOperation : IComparable<MeshLoadOperation>
{
    public static MeshLoadOperationSortOrder PrioritySortOrder { get; set; } = MeshLoadOperationSortOrder.Descending;
    public static MeshLoadOperationSortOrder TimestampSortOrder { get; set; } = MeshLoadOperationSortOrder.Descending;

    public MeshLoadOperation(string assetGuid, Behaviour behaviour, int priority, float timestamp)
    {
        AssetGuid = assetGuid;
        Behaviour = behaviour;
        Priority = priority;
        Timestamp = timestamp;
    }

    ~MeshLoadOperation() => MeshLoader.UnloadUnusedAssetsFlag = true;

    public MeshAnimationAsset? Asset { get; set; }
    public string AssetGuid { get; set; }
    public Behaviour Behaviour { get; set; }
    public int Priority { get; set; }
    public MeshLoadOperationState State { get; set; }
    public float Timestamp { get; set; }

    bool IsWaiting => State is MeshLoadOperationState.Unknown or MeshLoadOperationState.Running;

    /// <summary>Starts the load when it has not started; returns what to wait on, or nothing.</summary>
    public Routine? Run()
    {
        if (Asset != null)
        {
            State = MeshLoadOperationState.Done;
            return null;
        }
        if (State != MeshLoadOperationState.Unknown) return null;
        State = MeshLoadOperationState.Running;
        Behaviour.StartRoutine(Loading());
        return Wait();
    }

    /// <summary>A routine that ends once the operation is neither waiting nor running.</summary>
    public Routine? Wait() => Behaviour.Exists() && Behaviour.SceneObject.ActiveInHierarchy ? Behaviour.StartRoutine(Waiting()) : null;

    public void Cancel()
    {
        if (State != MeshLoadOperationState.Done) State = MeshLoadOperationState.Cancelled;
    }

    public int CompareTo(MeshLoadOperation? other)
    {
        if (other == null) return -1;
        if (Priority != other.Priority)
        {
            int byPriority = Priority > other.Priority ? -1 : 1;
            return PrioritySortOrder == MeshLoadOperationSortOrder.Ascending ? -byPriority : byPriority;
        }
        if (Timestamp == other.Timestamp) return 0;
        int byTime = Timestamp > other.Timestamp ? -1 : 1;
        return TimestampSortOrder == MeshLoadOperationSortOrder.Ascending ? -byTime : byTime;
    }

    IEnumerator Waiting()
    {
        while (IsWaiting) yield return null;
    }

    IEnumerator Loading()
    {
        if (Asset != null)
        {
            State = MeshLoadOperationState.Done;
            yield break;
        }
        State = MeshLoadOperationState.Running;
        var request = ResourceReferenceLoader.LoadAsync(new ResourceReference(AssetGuid), typeof(MeshAnimationAsset));
        yield return request;
        // A cancelled load drops what arrives, so nothing of left content stays held here.
        if (State == MeshLoadOperationState.Cancelled) yield break;
        Asset = request.asset as MeshAnimationAsset;
        State = MeshLoadOperationState.Done;
    }

    public override string ToString() => $"MeshLoadOperation({AssetGuid}, {State}, priority {Priority})";
}
