/*
 * Links ingredients into stacks and keeps links, parents, layers, picture lag and bounces in step.
 * The spawner calls Initialize once with the config that gives the ingredient its look and anchor.
 * A landing is tested with CanBeStackedOnMe and carried out by StackOn on the upper item, which
 * tells the lower one through StackOverMe, then recomputes the lag and trims the stack. Walks
 * along a stack follow StackedOn down and StackedOnMe up, so both links must agree. The late
 * update uses the lag to let pictures trail behind their items.
 */
using System.Collections;
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Utils;
using Engine;
using WendleTouch;

namespace Dwellton;

/// <summary>
/// One ingredient on the counter. Stacks are chains linked both ways, each upper item a child of the one below,
/// so moving or destroying an item carries what stands on it.
/// </summary>
public partial class SandwichStackObject : Behaviour
{
    public const int MaxItemsAboveBase = 30;
    const float LagStep = 0.05f, MaxLag = 0.8f;
    const float ImpactScale = 0.1f, BounceFalloff = 0.04f, BounceDelayStep = 0.0143f;

    public float StackZoneRadius = 0.3f;
    public BounceScale? AssetBounceScale;
    [Serialized] Layer? m_AssetLayer;
    public Transform? AssetTransform;
    [Serialized] Mover? m_Mover;
    [Serialized] Layer? m_Layer;
    [NonSerialized] List<Condiment>? m_Condiments;
    [NonSerialized] public SandwichStackObjectConfig? Config;
    /// <summary>
    /// Share of each move by which the picture trails: 0 at the base, more with each level.
    /// </summary>
    [NonSerialized] public float MoveLag;
    [NonSerialized] public Vector3 PreviousPosition;
    [Serialized] CondimentAutoDispenseArea? m_CondimentAutoDispenseArea;
    [Serialized] TouchArea? m_TouchArea;

    SandwichStackObject? m_StackedOn, m_StackedOnMe;
    SandwichStackObjectSpawner? m_Spawner;
    Condiment? m_CurrentCondiment;
    bool m_AreaSearched;

    public int SpawnIndex { get; set; }

    /// <summary>
    /// A destroyed neighbour reads as null, so walks along the stack end there instead of touching
    /// a dead object.
    /// </summary>
    public SandwichStackObject? StackedOn { get => RoomCopy.Alive(m_StackedOn); set => m_StackedOn = value; }
    public SandwichStackObject? StackedOnMe { get => RoomCopy.Alive(m_StackedOnMe); set => m_StackedOnMe = value; }
    public SandwichStackObjectSpawner? StackObjectSpawner { get => RoomCopy.Alive(m_Spawner); set => m_Spawner = value; }
    public bool CanStackOnMe { get; set; }
    public Condiment? CurrentCondiment { get => RoomCopy.Alive(m_CurrentCondiment); set => m_CurrentCondiment = value; }

    public Layer? AssetLayer { get => RoomCopy.Alive(m_AssetLayer); set => m_AssetLayer = value; }
    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<Mover>();
    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();
    public TouchArea? TouchArea => m_TouchArea.Exists() ? m_TouchArea : m_TouchArea = GetComponent<TouchArea>();
    public List<Condiment> Condiments => m_Condiments ??= new List<Condiment>();
    public Transform? StackAnchor => Config.Exists() ? Config.StackAnchor : null;

    public CondimentAutoDispenseArea? CondimentAutoDispenseArea
    {
        get
        {
            // A failed search is remembered too, so an item without an area searches its children
            // once.
            if (m_CondimentAutoDispenseArea.Exists() || m_AreaSearched) return RoomCopy.Alive(m_CondimentAutoDispenseArea);
            m_AreaSearched = true;
            return m_CondimentAutoDispenseArea = GetComponentInChildren<CondimentAutoDispenseArea>(includeInactive: true);
        }
    }

    /// <summary>The items carried by this one: a new list on each read.</summary>
    public List<SandwichStackObject> Stack
    {
        get
        {
            // The search starts at this object and so finds this item too, which the loop leaves
            // out.
            var all = GetComponentsInChildren<SandwichStackObject>();
            var list = new List<SandwichStackObject>(all.Length);
            foreach (var item in all)
                if (item != this) list.Add(item);
            return list;
        }
    }

    /// <summary>Whether <paramref name="other"/> is among the items this one carries, without making a list.</summary>
    public bool Carries(SandwichStackObject? other)
        => other.Exists() && other != this && other.SceneObject.ActiveInHierarchy && other.Transform.IsChildOf(Transform);

    public void Initialize(int spawnIndex, SandwichStackObjectConfig config, SandwichStackObjectSpawner stackObjectSpawner)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        config.Transform.SetParent(Transform, false);
        config.Transform.LocalPosition = Vector3.Zero;
        // The look takes the scale of the asset layer it is put into, so both are drawn at one
        // size.
        if (config.AssetLayer is { } look && AssetLayer is { } asset)
        {
            look.Transform.LocalScale = asset.Transform.LocalScale;
            asset.Add(look);
        }
        StackObjectSpawner = stackObjectSpawner;
        SpawnIndex = spawnIndex;
        stackObjectSpawner?.RegisterStackObject(this);
        CanStackOnMe = true;
    }

    protected override void OnCreate() => PreviousPosition = Transform.Position;

    /// <summary>
    /// The spawner may already be gone when the scene is torn down; the property then gives null
    /// and the call is skipped.
    /// </summary>
    protected override void OnDestroy() => StackObjectSpawner?.UnregisterStackObject(this);

    protected override void OnLateUpdate()
    {
        var position = Transform.Position;
        var delta = position - PreviousPosition;
        // With a lag of 0.2, a move of 1 to the right pulls the picture back by 0.2. Z is left
        // out, so depth changes cause no trailing.
        if (MoveLag != 0f && AssetTransform.Exists())
            AssetTransform.Position -= new Vector3(delta.X, delta.Y, 0f) * MoveLag;
        PreviousPosition = position;
    }

    public bool CanBeStackedOnMe(SandwichStackObject stackObject)
    {
        if (!CanStackOnMe || !stackObject.Exists()) return false;
        // An item can't land on something it carries, as that would close the chain into a ring
        // and the walks would not end.
        if (stackObject.Carries(this)) return false;
        if (StackAnchor is not { } anchor) return false;
        // Measured in the plane from this item's anchor to the other's origin; two default radii
        // of 0.3 allow 0.6.
        return RoomCopy.PlanarDistance(anchor.Position, stackObject.Transform.Position) <= StackZoneRadius + stackObject.StackZoneRadius;
    }

    public bool OverStackObject(Vector3 position)
    {
        var area = TouchArea;
        // Without a touch area or a live camera there is nothing to test against, so the point
        // counts as outside.
        if (area == null || area.Camera is not { } camera || !camera.Exists()) return false;
        return area.HitTest(camera.WorldToScreenPoint(position));
    }

    public void StackOn(SandwichStackObject stackObject)
    {
        ArgumentNullException.ThrowIfNull(stackObject);
        // The world position is kept, so the offset below still shows how far from the anchor the
        // item was let go.
        Transform.SetParent(stackObject.Transform, true);
        StackedOn = stackObject;
        var anchor = stackObject.StackAnchor;
        var anchorLocal = anchor.Exists() ? stackObject.Transform.InverseTransformPoint(anchor.Position) : Vector3.Zero;
        var offset = Transform.LocalPosition - anchorLocal;
        // A release 0.5 off the anchor gives a bounce of 0.05; a perfect hit gives none.
        float impact = new Vector2(offset.X, offset.Y).Length() * ImpactScale;
        if (Mover is { } mover)
        {
            // From here the mover works in the parent's space, so the item follows the one below.
            // Forcing the position also stops it from heading for its old target.
            mover.MoveSpace = MoverSpace.Self;
            mover.ForcePosition(anchorLocal);
        }
        else Transform.LocalPosition = anchorLocal;
        // The snap to the anchor must not count as movement, or the next late update would shift
        // the picture by it.
        PreviousPosition = Transform.Position;
        BounceOnImpact(this, impact);
        stackObject.StackOverMe(this);
        // Both links must be set by now, since the lag and the limit are worked out by walking up
        // from the base.
        RefreshMoveLag();
        ApplyStackLimit();
    }

    public void StackOverMe(SandwichStackObject stackObject)
    {
        ArgumentNullException.ThrowIfNull(stackObject);
        StackedOnMe = stackObject;
        // One item holds at most one other directly; the next must land on the top of the stack.
        CanStackOnMe = false;
        if (Layer is { } own && stackObject.Layer is { } upper) own.Add(upper);
        // Covered, so its condiment trigger is switched off.
        if (Config.Exists() && Config.CondimentTrigger is { } trigger) trigger.Enabled = false;
        var condiments = Condiments;
        for (int i = 0; i < condiments.Count; i++)
            if (condiments[i].Exists()) condiments[i].Splat();
    }

    /// <summary>
    /// Walks down to the base, sets its lag to 0 and climbs, adding 0.05 per level: 0.05, 0.1,
    /// 0.15, up to the cap of 0.8 at about level 16. An item standing on nothing is left as it is.
    /// </summary>
    public void RefreshMoveLag()
    {
        var item = StackedOn;
        if (item == null) return;
        while (item.StackedOn is { } below) item = below;
        item.MoveLag = 0f;
        for (var up = item.StackedOnMe; up != null; item = up, up = up.StackedOnMe)
            up.MoveLag = MathF.Min(item.MoveLag + LagStep, MaxLag);
    }

    public void ApplyStackLimit()
    {
        var item = this;
        while (item.StackedOn is { } below) item = below;
        // Level 1 is the first item above the base, so level 31 is the first one too many.
        for (int level = 1; level <= MaxItemsAboveBase + 1; level++)
        {
            var next = item.StackedOnMe;
            if (next == null) return;
            if (level == MaxItemsAboveBase + 1)
            {
                // The 30th item is unlinked and opened first, so it is the top again; destroying
                // the next one takes along what stands on it.
                item.StackedOnMe = null;
                item.CanStackOnMe = true;
                Destroy(next.SceneObject);
                return;
            }
            item = next;
        }
    }

    /// <summary>
    /// Opens only this item's upper side; the item that stood on it keeps its own link and parent.
    /// </summary>
    public void Clear()
    {
        StackedOnMe = null;
        CanStackOnMe = true;
    }

    public void Bounce() => BounceOnImpact(this, ImpactScale);

    public void BounceOnImpact(SandwichStackObject stackObject, float impactForce)
    {
        if (!stackObject.Exists()) return;
        if (IsActiveAndEnabled) StartRoutine(ImpactBounce(stackObject, impactForce));
        else ImpactBounce(stackObject, impactForce).MoveNext();
    }

    /// <summary>The item bounces at once; the ones below and above follow weaker and later, one step each.</summary>
    static IEnumerator ImpactBounce(SandwichStackObject stackObject, float force)
    {
        if (stackObject.AssetBounceScale.Exists()) stackObject.AssetBounceScale.Bounce(force);
        int k = 1;
        for (var item = stackObject.StackedOn; item != null; item = item.StackedOn, k++)
        {
            // With a force of 0.1, the item two steps away gets 0.092 with a delay of 0.0286. The
            // force falls by 4% of the first one per step and runs out at about 25 steps, where
            // the walk ends.
            float f = force * (1f - BounceFalloff * k);
            if (f < 0f) break;
            if (item.AssetBounceScale.Exists()) item.AssetBounceScale.BounceWithDelay(f, BounceDelayStep * k);
        }
        // Counting starts again, so the items above fade by their own distance from the struck
        // one.
        k = 1;
        for (var item = stackObject.StackedOnMe; item != null; item = item.StackedOnMe, k++)
        {
            float f = force * (1f - BounceFalloff * k);
            if (f < 0f) break;
            if (item.AssetBounceScale.Exists()) item.AssetBounceScale.BounceWithDelay(f, BounceDelayStep * k);
        }
        yield return null;
    }
}
