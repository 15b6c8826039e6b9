/*
 * Links cones and scoops into a chain, with StackObject pointing up and StackedOn pointing down.
 * Each object registers with the manager at its start, which then asks it whether something may
 * land. Stack joins the two links, the layers and the positions, and switches off the upper
 * object's own updates, so the base's movement drives the whole chain. Syrup lies in layers on a
 * free top. After each landing the chain is measured from its base and cut where it is too high.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Puppet.Food;
using Dwellton.Utils;
using Engine;
using WendleMesh;

namespace Dwellton;

/// <summary>
/// A cone or a scoop. Objects stand on each other's stack point; a moving base passes sway and squash up its
/// stack, and a landing passes its impact down.
/// </summary>
public class IcecreamStackObject : Behaviour
{
    /// <summary>
    /// The first two weaken a landing's force at each level down, the third scales the landing
    /// offset into a force, and the last is the height over which syrup layers spread.
    /// </summary>
    const float DownSway = 0.8f, DownSquash = 0.7f, LandingImpact = 3f, SyrupRise = 0.1f;

    public MeshAnimationSource? MeshAnimationSource;
    public float Size = 0.7f;
    public float CollisionSize = 0.3f;
    public Vector3 AutoDispenseOffset = new(0f, 0.5f, 0f);
    public float AutoDispenseAreaSize = 0.3f;
    public Layer? StackAreaPosition;
    public Layer? SplatLayer;
    public bool ReadyForStacking;
    public RotatorSpring? Rotator;
    public float RotatorForceDamper = 0.8f;
    public BounceScale? BounceScale;
    public Vector3 SquashVector;
    public float SquashTrasferForceDamper = 0.8f;
    public float SquashForceDamper = 0.0333f;
    public bool CanStackSyrupOnThisObject = true;
    /// <summary>
    /// The highest level at which this object may stand, counted from the base as 0. Each object is
    /// held to its own limit.
    /// </summary>
    public int StackSizeLimit = 17;
    [Serialized] Layer? m_Layer;
    [Serialized] Mover? m_Mover;
    [Serialized] IcecreamManager? m_IcecreamManager;
    [Serialized] FoodColor? m_FoodColor;
    [Serialized] FoodSplatDriver? m_FoodSplatDriver;

    IcecreamStackObject? m_StackObject, m_StackedOn;
    IcecreamSyrup? m_CurrentSyrup;
    bool m_ManagerSearched, m_DriverSearched;
    /// <summary>
    /// A reused buffer for child searches, emptied after each use so it holds no old syrups.
    /// </summary>
    readonly List<IcecreamSyrup> m_Syrups = new();

    [NonSerialized] public IcecreamConfig? IcecreamConfig;
    [NonSerialized] public Vector3 PreviousPosition;

    public IcecreamStackObject? StackObject { get => RoomCopy.Alive(m_StackObject); set => m_StackObject = value; }
    public IcecreamStackObject? StackedOn { get => RoomCopy.Alive(m_StackedOn); set => m_StackedOn = value; }
    public IcecreamSyrup? CurrentIcecreamSyrup { get => RoomCopy.Alive(m_CurrentSyrup); set => m_CurrentSyrup = value; }
    public bool CanStackOnMe => StackObject == null;
    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();
    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<Mover>();
    public IcecreamManager? IcecreamManager => Lookup.InParents(this, ref m_IcecreamManager, ref m_ManagerSearched);

    public FoodColor? FoodColor
    {
        get => m_FoodColor.Exists() ? m_FoodColor : m_FoodColor = GetComponent<FoodColor>();
        set => m_FoodColor = value;
    }

    public FoodSplatDriver? FoodSplatDriver
    {
        get
        {
            if (!m_FoodSplatDriver.Exists() && !m_DriverSearched)
            {
                // Marked before the search, so a scene without a driver is searched only once. The
                // setter can still supply one later.
                m_DriverSearched = true;
                m_FoodSplatDriver = FindFirst<FoodSplatDriver>();
            }
            return RoomCopy.Alive(m_FoodSplatDriver);
        }
        set => m_FoodSplatDriver = value;
    }

    protected override void OnStart()
    {
        IcecreamManager?.RegisterIcecreamStackObject(this);
        // Without this the first update would take the distance from the old value as a sudden
        // movement.
        PreviousPosition = Transform.Position;
    }

    protected override void OnDestroy()
    {
        // Reads the field and not the property, so that no search of the parents starts during
        // destruction.
        if (RoomCopy.Alive(m_IcecreamManager) is { } manager) manager.UnregisterIcecreamStackObject(this);
    }

    protected override void OnUpdate()
    {
        var position = Transform.Position;
        // The force is the distance moved since the last update, not a speed.
        float dx = position.X - PreviousPosition.X, dy = position.Y - PreviousPosition.Y;
        PreviousPosition = position;
        UpdateStack(dx, dy);
    }

    public virtual void Initialize(IcecreamConfig config)
    {
        IcecreamConfig = config;
        // With a null config the flavour is cleared but the colours stay as they were.
        if (config == null) return;
        FoodColor?.CopyFrom(config.FoodColor);
        // The scoop is eaten in its flavour's colours.
        GetComponent<Edible>()?.CopyFrom(config.FoodColor);
    }

    public bool CanStack(Vector3 position)
        => StackAreaPosition.Exists() && RoomCopy.PlanarDistance(StackAreaPosition.Transform.Position, position) < Size;

    public bool CanStack(IcecreamStackObject stackObject)
        => stackObject.Exists() && CanStackOnMe && ReadyForStacking && CanStack(stackObject.Transform.Position);

    /// <summary>
    /// Measured from the object's own position, not its stack point, and without asking for
    /// ReadyForStacking.
    /// </summary>
    public bool CanStackSyrup(Vector3 position)
        => CanStackSyrupOnThisObject && StackObject == null && RoomCopy.PlanarDistance(Transform.Position, position) < CollisionSize;

    public bool OverAutoDispense(Vector3 position)
        => CanStackOnMe && ReadyForStacking && RoomCopy.PlanarDistance(Transform.Position + AutoDispenseOffset, position) <= AutoDispenseAreaSize;

    /// <summary>Sway and squash carried up the stack, weaker at each level; the top is never squashed.</summary>
    public void UpdateStack(float forceX, float forceY)
    {
        var upper = StackObject;
        if (upper == null) return;
        // The sway goes to the object above, while the squash below goes to this one. With a
        // damper of 0.8, a move of 1 gives the objects above 1, 0.8 and 0.64.
        if (upper.Rotator.Exists()) upper.Rotator.Velocity += forceX;
        if (BounceScale.Exists()) BounceScale.Velocity += SquashVector * forceY * SquashForceDamper;
        upper.UpdateStack(forceX * RotatorForceDamper, forceY * SquashTrasferForceDamper);
    }

    /// <summary>A landing's impact carried down the stack.</summary>
    public void UpdateStackDown(float forceX, float forceY)
    {
        var lower = StackedOn;
        // The lowest object ends the walk before its squash, so a landing straight on a cone that
        // stands on nothing passes no force.
        if (lower == null) return;
        if (lower.Rotator.Exists()) lower.Rotator.Velocity += forceX;
        if (BounceScale.Exists()) BounceScale.Velocity += SquashVector * forceY * SquashForceDamper;
        lower.UpdateStackDown(forceX * DownSway, forceY * DownSquash);
    }

    public virtual void Stack(IcecreamStackObject stackObject)
    {
        ArgumentNullException.ThrowIfNull(stackObject);
        // Both links are set together, and the impact and the size limit below rely on them.
        StackObject = stackObject;
        stackObject.StackedOn = this;
        if (StackAreaPosition.Exists() && stackObject.Layer is { } layer) StackAreaPosition.Add(layer);
        stackObject.Transform.LocalScale = Vector3.One;
        // Read after the layer has been joined, so it is the miss from the stack point. Landing
        // 0.2 to the right gives a sway of 0.6 to the object under this one and 0.48 to the next.
        var local = stackObject.Transform.LocalPosition;
        UpdateStackDown(LandingImpact * local.X, LandingImpact * local.Y);
        if (stackObject.Mover is { } mover)
        {
            // The mover must work in local space first, so that zero means the stack point and the
            // object follows its base.
            mover.MoveSpace = MoverSpace.Self;
            mover.ForcePosition(new Vector3(0f, 0f, stackObject.Transform.LocalPosition.Z));
        }
        else stackObject.Transform.LocalPosition = new Vector3(0f, 0f, local.Z);
        // Stops its own OnUpdate, which would otherwise add its movement to the sway a second
        // time. The base still reaches it through direct calls.
        stackObject.Enabled = false;
        if (CurrentIcecreamSyrup != null)
        {
            SceneObject.GetComponentsInChildren(true, m_Syrups);
            for (int i = 0; i < m_Syrups.Count; i++) m_Syrups[i].EmitStackOnTopSplatParticles();
            m_Syrups.Clear();
        }
        ApplyStackSizeLimit();
    }

    /// <summary>The first object standing higher than it may bursts into splats, with everything above it.</summary>
    public void ApplyStackSizeLimit()
    {
        var item = this;
        while (item.StackedOn is { } below) item = below;
        int level = 0;
        for (var up = item.StackObject; up != null; up = up.StackObject)
        {
            level++;
            // With a limit of 17 the object at level 17 stays and the one at level 18 goes.
            if (level <= up.StackSizeLimit) continue;
            var driver = FoodSplatDriver;
            // The bursts come before the destruction, while the objects can still be read. Without
            // a driver, a splat layer or an edible part there is no burst, but the objects go all
            // the same.
            for (var doomed = up; doomed != null; doomed = doomed.StackObject)
                if (driver != null && SplatLayer.Exists() && doomed.GetComponent<IEdible>() is { } edible) driver.CreateBurst(edible, SplatLayer);
            // Clears the link up, so the object below counts as a free top again.
            if (up.StackedOn is { } keeper) keeper.StackObject = null;
            Destroy(up.SceneObject);
            return;
        }
    }

    /// <summary>The same syrup again grows the top layer; another one is laid above, the layers spread a little upward.</summary>
    public void StackSyrup(IcecreamSyrup syrup)
    {
        ArgumentNullException.ThrowIfNull(syrup);
        var current = CurrentIcecreamSyrup;
        if (current != null && current.IsSameSyrup(syrup))
        {
            current.IncreaseSyrup();
            // The given syrup is used up here, so a caller must not keep using it.
            Destroy(syrup.SceneObject);
            return;
        }
        if (StackAreaPosition.Exists() && syrup.Layer is { } layer) StackAreaPosition.Add(layer);
        CurrentIcecreamSyrup = syrup;
        // Searched after the new syrup has joined the layer, so that it is counted; inactive ones
        // are left out.
        SceneObject.GetComponentsInChildren(false, m_Syrups);
        var point = StackAreaPosition.Exists() ? StackAreaPosition.Transform.Position : Transform.Position;
        int n = m_Syrups.Count;
        for (int i = 0; i < n; i++)
        {
            var t = m_Syrups[i].Transform;
            // Four layers rise by 0, 0.025, 0.05 and 0.075, so the pile stays under 0.1 however
            // many there are. Each keeps its own depth.
            t.Position = new Vector3(point.X, point.Y + SyrupRise * i / n, t.Position.Z);
        }
        m_Syrups.Clear();
    }
}
