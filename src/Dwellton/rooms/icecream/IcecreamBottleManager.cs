/*
 * Fills the left and right bottle places one after the other, then replaces a bottle when it asks
 * through SpawnBottle. The two current-bottle references decide the side, so they must be up to
 * date before the next call. Each side has its own templates and its own random index.
 */
using System.Collections;
using System.Numerics;
using Dwellton.Depth;
using Engine;
using WendleUtils;

namespace Dwellton;

/// <summary>Keeps a syrup or sprinkle bottle on each side of the counter.</summary>
public class IcecreamBottleManager : Behaviour
{
    public Layer? Spawn_Left;
    public Layer? Spawn_Right;
    public SceneObject?[] Prefab_Bottles_Left = Array.Empty<SceneObject?>();
    public SceneObject?[] Prefab_Bottles_Right = Array.Empty<SceneObject?>();
    public float Delay_BeforeSpawn;
    public float Delay_BetweenSpawns;
    [NonSerialized] RandomArrayIndex? m_RAI_Bottles_Left;
    [NonSerialized] RandomArrayIndex? m_RAI_Bottles_Right;
    IcecreamBottle? m_Left, m_Right;

    public IcecreamBottle? CurrentBottle_Left { get => RoomCopy.Alive(m_Left); set => m_Left = value; }
    public IcecreamBottle? CurrentBottle_Right { get => RoomCopy.Alive(m_Right); set => m_Right = value; }

    protected override IEnumerator? OnStartRoutine() => BringBottles();

    IEnumerator BringBottles()
    {
        yield return Wait.Seconds(Delay_BeforeSpawn);
        // With no left bottle yet this call fills the left side, and the next one then fills the
        // right. If the left call made nothing, the second tries the left again.
        SpawnBottle(null);
        yield return Wait.Seconds(Delay_BetweenSpawns);
        SpawnBottle(null);
        yield return null;
    }

    /// <summary>A new bottle for the side the asking bottle stands on; with none asking, the left side first.</summary>
    public void SpawnBottle(IcecreamBottle? bottle)
    {
        bool left = (bottle == null && CurrentBottle_Left == null) || (bottle != null && bottle == CurrentBottle_Left);
        var templates = left ? Prefab_Bottles_Left : Prefab_Bottles_Right;
        if (templates.Length == 0) return;
        // Made at the first spawn for a side and kept, with the array's length at that moment, so
        // the arrays should keep their length afterwards.
        var bag = left ? (m_RAI_Bottles_Left ??= new RandomArrayIndex(templates.Length)) : (m_RAI_Bottles_Right ??= new RandomArrayIndex(templates.Length));
        var template = templates[bag.Next];
        if (!template.Exists()) return;
        var copy = Instantiate(template, Transform, true);
        var made = copy.GetComponent<IcecreamBottle>();
        // Stored even when the copy has no IcecreamBottle; the side then still counts as empty.
        if (left) CurrentBottle_Left = made;
        else CurrentBottle_Right = made;
        copy.SetActive(true);
        var place = left ? Spawn_Left : Spawn_Right;
        if (made != null && place.Exists() && made.Layer is { } layer) place.Add(layer);
        if (made?.Mover is { } mover) mover.ForcePosition(Vector3.Zero);
    }
}
