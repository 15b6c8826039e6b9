/*
 * Places the first left bottle after the initial delay and the first right one half a second
 * later, by default at 2 and 2.5 seconds. After that a bottle is placed only when SpawnCondiment
 * is called, as a dispenser does for its own side when it is put away. Each side has its own
 * bottles, position and random index.
 */
using System.Collections;
using Engine;
using WendleUtils;

namespace Dwellton;

/// <summary>Keeps one bottle standing on each side of the counter.</summary>
public class CondimentManager : Behaviour
{
    public Transform? SpawnPositionsLeft;
    public Transform? SpawnPositionRight;
    public float InitialSpawnDelay = 2f;
    public CondimentDispenser?[] CondimentsLeft = Array.Empty<CondimentDispenser?>();
    public CondimentDispenser?[] CondimentsRight = Array.Empty<CondimentDispenser?>();
    [NonSerialized] RandomArrayIndex? m_RandomArrayIndexLeft;
    [NonSerialized] RandomArrayIndex? m_RandomArrayIndexRight;

    /// <summary>
    /// Built on first use from the array's length at that moment, so the bottles must be set before
    /// the first spawn.
    /// </summary>
    public RandomArrayIndex RandomArrayIndexLeft => m_RandomArrayIndexLeft ??= new RandomArrayIndex(CondimentsLeft.Length);
    public RandomArrayIndex RandomArrayIndexRight => m_RandomArrayIndexRight ??= new RandomArrayIndex(CondimentsRight.Length);

    protected override IEnumerator? OnStartRoutine() => PlaceFirstBottles();

    IEnumerator PlaceFirstBottles()
    {
        yield return Wait.Seconds(InitialSpawnDelay);
        SpawnCondiment(SpawnSide.Left);
        yield return Wait.Seconds(0.5f);
        SpawnCondiment(SpawnSide.Right);
    }

    public void SpawnCondiment(SpawnSide spawnSide)
    {
        switch (spawnSide)
        {
            case SpawnSide.Right:
                Place(CondimentsRight, RandomArrayIndexRight, SpawnPositionRight);
                break;
            case SpawnSide.Left:
                Place(CondimentsLeft, RandomArrayIndexLeft, SpawnPositionsLeft);
                break;
        }
    }

    static void Place(CondimentDispenser?[] bottles, RandomArrayIndex bag, Transform? at)
    {
        if (bottles.Length == 0) return;
        var bottle = bottles[bag.Next];
        // An empty entry or a missing position uses up the draw and leaves the side without a new
        // bottle.
        if (bottle.Exists() && at.Exists()) bottle.Spawn(at.Position);
    }
}
