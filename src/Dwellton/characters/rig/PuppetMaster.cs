/*
 * Serves as the one place where other code reaches a character's collaborators, attach layers and
 * starting pose. Collaborators are searched for on first read and then kept. Starting offsets are
 * gathered once into a table by body-part key, which OnStart forces so that it holds the pose at
 * start. Attach layers are searched afresh on each call, and docking goes through the
 * MoveableAnchor on the same object.
 */
using System.Numerics;
using Engine;
using Dwellton.Depth;
using Dwellton.Motion2D;
using WendleTouch;

namespace Dwellton.Puppet;

/// <summary>The root of a character: its touch area, its lazily found collaborators and its attach layers.</summary>
public class PuppetMaster : Behaviour
{
    [Serialized] TouchArea? m_TouchArea;
    [Serialized] TouchAreaObserver? m_TouchAreaObserver;

    PuppetAggregators? m_Aggregators;
    Dictionary<Type, Vector2>? m_InitialPositionsLookup;
    IPuppetMetrics? m_Metrics;
    MoveableAnchor? m_MoveableAnchor;
    PuppetNudger? m_Nudger;
    PuppetPoser? m_Poser;
    Expressions.IFaceExpressionLookup? m_FaceExpressionLookup;
    IK.PuppetIK? m_IK;

    public TouchArea? TouchArea { get => m_TouchArea; set => m_TouchArea = value; }

    public TouchAreaObserver? TouchAreaObserver { get => m_TouchAreaObserver; set => m_TouchAreaObserver = value; }

    /// <summary>
    /// Needs a touch area; PuppetUtil.GetPuppet checks for one before reading this.
    /// </summary>
    public Bounds Bounds => m_TouchArea!.Bounds;

    /// <summary>
    /// Once found it is kept; while there is none, each read searches the children again.
    /// </summary>
    public PuppetAggregators? Aggregators => m_Aggregators ??= GetComponentInChildren<PuppetAggregators>();

    public PuppetPoser? Poser => m_Poser ??= GetComponentInChildren<PuppetPoser>();

    public PuppetNudger? Nudger => m_Nudger ??= GetComponentInChildren<PuppetNudger>();

    public Expressions.IFaceExpressionLookup? FaceExpressionLookup
        => m_FaceExpressionLookup ??= GetComponentInChildren<Expressions.IFaceExpressionLookup>();

    public IK.PuppetIK? IK => m_IK.Exists() ? m_IK : m_IK = GetComponentInChildren<IK.PuppetIK>();

    public IPuppetMetrics? Metrics => m_Metrics ??= GetComponentInChildren<IPuppetMetrics>();

    public MoveableAnchor? MoveableAnchor => m_MoveableAnchor.Exists() ? m_MoveableAnchor : m_MoveableAnchor = GetComponent<MoveableAnchor>();

    /// <summary>
    /// The returned offset is not used: the call is there to build the table for all keys before
    /// the character moves.
    /// </summary>
    protected override void OnStart() => GetInitialOffset<AnkleLeft>();

    // Room flags ask for attach layers every frame: one kept list instead of an array per call.
    static readonly List<PuppetAttachPoint> s_AttachPoints = new();

    /// <summary>
    /// The first point in search order that matches both part and group decides, even if its layer
    /// is null. Inactive objects are left out.
    /// </summary>
    public Layer? GetAttachLayer(PuppetAttachPart attachPart, PuppetAttachLayerGroup layerGroup)
    {
        SceneObject.GetComponentsInChildren(false, s_AttachPoints);
        Layer? found = null;
        for (int i = 0; i < s_AttachPoints.Count; i++)
        {
            var point = s_AttachPoints[i];
            if (point.Part != attachPart || point.LayerGroup != layerGroup) continue;
            found = point.Layer;
            break;
        }
        // The list is static and shared by all characters, so it is emptied to keep no references
        // to their points.
        s_AttachPoints.Clear();
        return found;
    }

    public void AttachTo(MoveableDock? dock)
    {
        var anchor = MoveableAnchor;
        if (dock.Exists() && anchor != null) anchor.Dock = dock;
    }

    /// <summary>
    /// A null dock releases whatever is held. A given dock is released only if it is still the
    /// current one, so a late detach from dock A leaves a newer dock B in place.
    /// </summary>
    public void DetachFrom(MoveableDock? dock)
    {
        var anchor = MoveableAnchor;
        if (anchor != null && (dock == null || ReferenceEquals(anchor.Dock, dock))) anchor.Dock = null;
    }

    public Vector2 GetInitialOffset<T>() where T : PuppetControlKey => GetInitialOffset(typeof(T));

    public Vector2 GetInitialOffset(Type? controlKey)
    {
        var lookup = m_InitialPositionsLookup ??= BuildInitialPositions();
        // A null or unknown key gives zero, the same as a part sitting exactly on the root.
        return controlKey != null && lookup.TryGetValue(controlKey, out var offset) ? offset : Vector2.Zero;
    }

    Dictionary<Type, Vector2> BuildInitialPositions()
    {
        var lookup = new Dictionary<Type, Vector2>();
        foreach (var control in GetComponentsInChildren<PuppetControlInitialPosition>())
        {
            if (!control.Exists()) continue;
            var key = control.PuppetControlKey;
            if (key == null)
            {
                Log.Warning($"Body-part control on {control.Name} names no key and is left out", control);
                continue;
            }
            // When two controls share a key, the first one found wins.
            lookup.TryAdd(key, control.InitialOffset);
        }
        return lookup;
    }
}
