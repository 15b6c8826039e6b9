using System.Globalization;
using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>
/// Makes a fixed number of copies of template objects up front and hands them out at a position. Free
/// copies are children of the inactive child "Inactive Pool"; copies in use are children of the pool.
/// A copy is switched on and off only by moving it between the two, never by its own active flag.
/// </summary>
public class GameObjectPool : Behaviour
{
    public enum ExhaustBehaviour
    {
        /// <summary>Spawn nothing.</summary>
        Ignore = 0,
        /// <summary>Take back the oldest copy in use.</summary>
        UseOldest = 1,
        /// <summary>Make one more copy.</summary>
        Grow = 2,
    }

    const string PooledMark = " (Pooled)";

    public bool ApplyRandomScaling;
    public ExhaustBehaviour ExhaustionBehaviour = ExhaustBehaviour.UseOldest;
    /// <summary>The range (min, max) of the random uniform scale.</summary>
    public Vector2 ScaleRange = Vector2.One;
    public int PoolSize;
    /// <summary>Copies in use, oldest first; none before <see cref="Initialize"/>.</summary>
    public LinkedList<Transform>? ActivePool;
    /// <summary>The inactive child that holds the free copies; none before <see cref="Initialize"/>.</summary>
    public Transform? InactivePool;

    Transform? m_Transform;

    Transform OwnTransform => m_Transform ??= Transform;

    bool IsInitialized => ActivePool != null && InactivePool.Exists();

    public static GameObjectPool? Create(SceneObject template, int poolSize, Transform parent)
        => Create(new[] { template }, poolSize, parent);

    public static GameObjectPool? Create(SceneObject[]? templates, int poolSize, Transform parent)
    {
        if (parent == null) throw new ArgumentException("Could not create GameObjectPool: parent cannot be null", nameof(parent));
        if (templates == null || templates.Length == 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to create {0}: No prefab", typeof(GameObjectPool).FullName));
            return null;
        }
        string name = templates.Length == 1
            ? $"Pool - {templates[0].Name}"
            : string.Format(CultureInfo.InvariantCulture, "Random Pool - {0} (+{1} more)", templates[0].Name, templates.Length - 1);
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        var pool = obj.AddComponent<GameObjectPool>();
        pool.Initialize(templates, poolSize);
        return pool;
    }

    public void Initialize(SceneObject[]? templates, int poolSize)
    {
        if (IsInitialized) return;
        PoolSize = poolSize;
        var inactive = new SceneObject("Inactive Pool");
        inactive.SetActive(false);
        inactive.Transform.SetParent(OwnTransform, false);
        InactivePool = inactive.Transform;
        ActivePool = new LinkedList<Transform>();
        if (templates == null || templates.Length == 0)
        {
            Log.Error($"Failed to create {typeof(GameObjectPool).FullName}: No prefab", this);
            return;
        }
        for (int id = 0; id < PoolSize; id++)
            AddPrefabToPool(templates[RandomSource.Range(0, templates.Length)], id);
    }

    /// <summary>Makes one free copy named "{template} (Pooled) #{id:D3}".</summary>
    public void AddPrefabToPool(SceneObject template, int id)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (InactivePool == null) throw new InvalidOperationException("The pool is not initialized.");
        // Under the inactive child, so the copy's hooks wait until it is spawned.
        var copy = Instantiate(template, InactivePool);
        string baseName = template.Name;
        int mark = baseName.IndexOf(PooledMark, StringComparison.Ordinal);
        if (mark >= 0) baseName = baseName[..mark];
        copy.Name = string.Format(CultureInfo.InvariantCulture, "{0} (Pooled) #{1:D3}", baseName, id);
        foreach (var pooled in copy.GetComponentsInChildren<IPooledObject>(true)) pooled.GameObjectPool = this;
    }

    public SceneObject? Spawn(Vector3 position)
    {
        if (!IsInitialized) return null;
        var inactive = InactivePool!;
        if (inactive.ChildCount == 0)
        {
            switch (ExhaustionBehaviour)
            {
                case ExhaustBehaviour.UseOldest:
                    // Copies destroyed from outside are dropped on the way.
                    while (ActivePool!.First is { } oldest)
                    {
                        ActivePool.RemoveFirst();
                        if (!oldest.Value.Exists()) continue;
                        oldest.Value.SetParent(inactive);
                        break;
                    }
                    break;
                case ExhaustBehaviour.Grow:
                    if (ActivePool!.Count > 0)
                    {
                        var model = GetActiveAt(RandomSource.Range(0, ActivePool.Count));
                        if (model.Exists())
                        {
                            AddPrefabToPool(model.SceneObject, PoolSize);
                            PoolSize++;
                        }
                    }
                    break;
                default:
                    return null;
            }
        }
        if (inactive.ChildCount == 0) return null;

        var t = inactive.GetChild(inactive.ChildCount - 1);
        t.SetParent(OwnTransform);
        t.Position = position;
        ActivePool!.AddLast(t);
        if (ApplyRandomScaling)
        {
            float s = RandomSource.Range(ScaleRange.X, ScaleRange.Y);
            t.LocalScale = new Vector3(s, s, s);
        }
        return t.SceneObject;
    }

    public SceneObject? Spawn(Vector3 position, Vector3 eulerAngles)
    {
        var obj = Spawn(position);
        if (obj != null) obj.Transform.EulerAngles = eulerAngles;
        return obj;
    }

    /// <summary>Gives a copy back: it leaves the copies in use and goes under the inactive child.</summary>
    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!IsInitialized || !obj.Exists()) return;
        ActivePool!.Remove(obj.Transform);
        obj.Transform.SetParent(InactivePool);
    }

    /// <summary>Gives back every copy in use, newest first.</summary>
    public void DestroyAll()
    {
        if (!IsInitialized) return;
        while (ActivePool!.Last is { } newest)
        {
            ActivePool.RemoveLast();
            if (newest.Value.Exists()) newest.Value.SetParent(InactivePool);
        }
    }

    /// <summary>Spawns at the origin or gives back the newest copies until <paramref name="count"/> (at most <see cref="PoolSize"/>) are in use.</summary>
    public void SetActiveCount(int count)
    {
        if (!IsInitialized) return;
        count = Math.Min(count, PoolSize);
        while (ActivePool!.Count < count)
        {
            int before = ActivePool.Count;
            if (Spawn(Vector3.Zero) == null || ActivePool.Count <= before) break; // no free copy left to bring out
        }
        while (ActivePool.Count > Math.Max(count, 0))
        {
            var newest = ActivePool.Last!.Value;
            ActivePool.RemoveLast();
            if (newest.Exists()) newest.SetParent(InactivePool);
        }
    }

    /// <summary>The copy in use at that place counting from the oldest, or none.</summary>
    public Transform? GetActiveAt(int index)
    {
        if (!IsInitialized || index < 0 || index >= ActivePool!.Count) return null;
        var node = ActivePool.First;
        for (int i = 0; i < index; i++) node = node!.Next;
        return node!.Value;
    }
}
