/*
 * Puts a cone in each free place at the start and refills one place per call to SpawnCone. A place
 * is free when its recorded cone is null or no longer exists. UnregisterIcecreamCone only frees
 * the place; a separate SpawnCone call has to fill it.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Dwellton;

/// <summary>Keeps empty cones in the cone places.</summary>
public class IcecreamConeManager : Behaviour
{
    public SceneObject? Prefab_IcecreamCone;
    public IcecreamConeSpawn?[] IcecreamConeSpawns = Array.Empty<IcecreamConeSpawn?>();
    public float DelayBeforeSpawning = 3.33f;
    public float DelayBetweenSpawns = 1f;

    protected override IEnumerator? OnStartRoutine() => BringCones();

    IEnumerator BringCones()
    {
        yield return Wait.Seconds(DelayBeforeSpawning);
        // The index only counts the calls, as SpawnCone finds the place itself. With the default
        // delays, three places are filled at about 3.33, 4.33 and 5.33 seconds.
        for (int i = 0; i < IcecreamConeSpawns.Length; i++)
        {
            SpawnCone();
            yield return Wait.Seconds(DelayBetweenSpawns);
        }
        yield return null;
    }

    public void SpawnCone()
    {
        IcecreamConeSpawn? free = null;
        foreach (var spawn in IcecreamConeSpawns)
            if (spawn != null && !spawn.IcecreamCone.Exists()) { free = spawn; break; }
        // With no free place the call does nothing.
        if (free == null || !Prefab_IcecreamCone.Exists()) return;
        var copy = Instantiate(Prefab_IcecreamCone, Transform, true);
        var cone = copy.GetComponent<IcecreamCone>();
        if (cone == null)
        {
            Destroy(copy);
            return;
        }
        if (free.SpawnLayer.Exists() && cone.Layer is { } layer) free.SpawnLayer.Add(layer);
        if (cone.Mover is { } mover) mover.ForcePosition(Vector3.Zero);
        copy.SetActive(true);
        if (free.SpawnLayer.Exists())
        {
            // Leaving and joining again puts the place back in its parent's stack with its new child.
            free.SpawnLayer.Enabled = false;
            free.SpawnLayer.Enabled = true;
        }
        // Recorded last, so a copy that had to be destroyed leaves its place free.
        free.IcecreamCone = cone;
    }

    public void UnregisterIcecreamCone(IcecreamCone icecreamCone)
    {
        foreach (var spawn in IcecreamConeSpawns)
            if (spawn != null && spawn.IcecreamCone == icecreamCone) spawn.IcecreamCone = null;
    }
}
