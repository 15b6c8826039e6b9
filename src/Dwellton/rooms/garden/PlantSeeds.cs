using System.Collections;
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Puppet;
using Dwellton.Utils;
using Engine;
using WendleMesh;

namespace Dwellton;

/// <summary>A seed packet on offer: dragged onto the pot, it tilts and throws its seed into the next planting place.</summary>
public class PlantSeedPacket : Behaviour
{
    [Serialized] PlantPot? m_PlantPot;
    public MeshAnimationSource? MeshAnimationSource;
    public Layer? Layer_PlantSeed;
    public Transform? SeedExitPosition;
    public RotatorSpring? Rotator;
    public MoverBounds? MoverBounds;

    PlantSeed? m_PlantSeed;
    Layer? m_Layer;
    Transform? m_Transform;

    public PlantPot? PlantPot { get => m_PlantPot; set => m_PlantPot = value; }
    public bool DropInPlantPot { get; set; }
    public bool IsDiscard { get; set; }
    public bool IsHide { get; set; }
    public PlantConfig? PlantConfig { get; set; }

    public PlantSeed? PlantSeed => m_PlantSeed.Exists() ? m_PlantSeed : m_PlantSeed = GetComponentInChildren<PlantSeed>(true);
    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();
    public new Transform Transform => m_Transform ??= base.Transform;

    /// <summary>The bound is set up for a packet on the right; a packet on the left mirrors it.</summary>
    public void Initialize(PlantConfig config, bool leftSide)
    {
        PlantConfig = config;
        if (MeshAnimationSource.Exists()) MeshAnimationSource.Animation = config.MeshAnimationPacket;
        PlantSeed?.Initialize(config);
        if (leftSide && MoverBounds.Exists())
        {
            MoverBounds.Horizon = -MoverBounds.Horizon;
            MoverBounds.BoundDirection = MoverBoundsDirection.Right;
        }
    }

    public void PlantSeedOnPot() => StartRoutine(Planting());

    public void HidePacket() => IsHide = true;

    public void DiscardPacket() => IsDiscard = true;

    /// <summary>The tilt toward the pot: the packet pours inward from whichever side it is on.</summary>
    public static float TiltFor(float sceneX) => sceneX > 0f ? 80f : -80f;

    IEnumerator Planting()
    {
        if (Rotator.Exists())
        {
            Rotator.GoToRotation = TiltFor(Transform.Position.X);
            while (Rotator.Exists() && !Rotator.AtRotation) yield return null;
        }
        var seed = PlantSeed;
        if (seed == null) yield break;
        if (Layer_PlantSeed.Exists() && seed.Layer is { } layer) Layer_PlantSeed.Add(layer);
        seed.Plant(SeedExitPosition.Exists() ? SeedExitPosition.Position : Transform.Position);
        seed.SceneObject.SetActive(true);
    }
}

/// <summary>The seed inside a packet: thrown along an arc into the pot, ready to grow on landing, sunk at the first growth.</summary>
public class PlantSeed : Behaviour
{
    ThrowPath? m_ThrowPath;
    PlantPot? m_PlantPot;
    MeshAnimationSource? m_MeshAnimationSource;
    Layer? m_Layer;
    Mover? m_Mover;

    public PlantConfig? PlantConfig { get; set; }
    public bool IsReadyToGrow { get; set; }

    public ThrowPath? ThrowPath => m_ThrowPath.Exists() ? m_ThrowPath : m_ThrowPath = GetComponentInChildren<ThrowPath>(true);
    public PlantPot? PlantPot => m_PlantPot.Exists() ? m_PlantPot : m_PlantPot = FindFirst<PlantPot>(true);
    public MeshAnimationSource? MeshAnimationSource => m_MeshAnimationSource.Exists() ? m_MeshAnimationSource : m_MeshAnimationSource = GetComponentInChildren<MeshAnimationSource>(true);
    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();
    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<Mover>();

    public void Initialize(PlantConfig config)
    {
        PlantConfig = config;
        if (MeshAnimationSource is { } source) source.Animation = config.MeshAnimationSeed;
    }

    public void Plant(Vector3 fromPostition)
    {
        if (PlantPot is not { } pot) return;
        var to = pot.PlantPlantSeed(this);
        ThrowPath?.Initialize(fromPostition, to);
    }

    public void BurrySeed()
    {
        if (Mover is not { } mover) return;
        var moved = mover.MoveTransform;
        var at = mover.MoveSpace == MoverSpace.Self ? moved.LocalPosition : moved.Position;
        mover.ForcePosition(at);
        mover.GoToPosition = at - new Vector3(0f, 0.3f, 0f);
        mover.Enabled = true;
    }

    public void ActivateIsReadyToGrow() => IsReadyToGrow = true;
}

/// <summary>The clay pot: its planting places, and the seeds in it.</summary>
public class PlantPot : Behaviour
{
    [Serialized] Plant? m_Plant;
    public Transform[] PlantedSeedPositions = Array.Empty<Transform>();
    List<PlantSeed>? m_CurrentPlantSeeds;
    PlantManager? m_PlantManager;

    public Plant? Plant { get => m_Plant; set => m_Plant = value; }
    public List<PlantSeed> CurrentPlantSeeds => m_CurrentPlantSeeds ??= new List<PlantSeed>();
    public PlantManager? PlantManager => m_PlantManager.Exists() ? m_PlantManager : m_PlantManager = GetComponentInParent<PlantManager>(true);

    public bool IsReadyToGrow
    {
        get
        {
            var seeds = CurrentPlantSeeds;
            if (seeds.Count == 0) return false;
            for (int i = 0; i < seeds.Count; i++)
                if (!seeds[i].Exists() || !seeds[i].IsReadyToGrow) return false;
            return true;
        }
    }

    /// <summary>The next planting place for a new seed; seeds past the last place share the last.</summary>
    public Vector3 PlantPlantSeed(PlantSeed seed)
    {
        var seeds = CurrentPlantSeeds;
        var at = Transform.Position;
        if (PlantedSeedPositions.Length > 0)
        {
            var place = PlantedSeedPositions[Math.Min(seeds.Count, PlantedSeedPositions.Length - 1)];
            if (place.Exists()) at = place.Position;
        }
        seeds.Add(seed);
        return at;
    }

    public void BurrySeeds()
    {
        var seeds = CurrentPlantSeeds;
        for (int i = 0; i < seeds.Count; i++)
            if (seeds[i].Exists()) seeds[i].BurrySeed();
    }

    public void ClearSeeds()
    {
        var seeds = CurrentPlantSeeds;
        for (int i = 0; i < seeds.Count; i++)
            if (seeds[i].Exists()) Destroy(seeds[i].SceneObject);
        seeds.Clear();
    }
}

/// <summary>Brings the hose, then the sun, into the garden once the first seeds are ready; once per visit.</summary>
public class GardenSceneUpdater : Behaviour
{
    public float Delay_WaterHose = 0.43f;
    public float Delay_TheSun = 1f;
    public SceneObject? WaterHose;
    public SceneObject? TheSun;
    PlantPot? m_PlantPot;

    public bool Initialized { get; set; }

    PlantPot? PlantPot => m_PlantPot.Exists() ? m_PlantPot : m_PlantPot = GetComponentInChildren<PlantPot>(true);

    protected override void OnUpdate()
    {
        if (Initialized || PlantPot is not { IsReadyToGrow: true }) return;
        Initialized = true;
        StartRoutine(BringInHoseAndSun());
    }

    IEnumerator BringInHoseAndSun()
    {
        yield return Wait.Seconds(Delay_WaterHose);
        if (WaterHose.Exists()) WaterHose.SetActive(true);
        yield return Wait.Seconds(Delay_TheSun);
        if (TheSun.Exists()) TheSun.SetActive(true);
        Destroy(this);
    }
}

/// <summary>A garden character's throw nudge, which the room's throw action applies.</summary>
public class GardenPuppet : Behaviour, IThrower
{
    [Serialized] Nudge? m_ThrowNudge;

    public Nudge? ThrowNudge { get => m_ThrowNudge; set => m_ThrowNudge = value; }
}

/// <summary>Accepts a contact with the pot, of a trigger collider or of a solid one as set.</summary>
public class TriggerCheckCondition_PlantPot : Behaviour, ITriggerCheckCondition
{
    public bool TrueIfNotTrigger = true;

    public bool CheckTrigger(Collider2D trigger)
    {
        if (TrueIfNotTrigger == trigger.IsTrigger) return false;
        return trigger.GetComponentInParent<PlantPot>(true) != null;
    }
}

/// <summary>One soil lump; a landing ripples outward along the chain, 0.03 s per lump.</summary>
public class Dirt : Behaviour, ITriggerHandler2D
{
    public float BounceForce = 0.1f;
    public Dirt? Dirt_Left;
    public Dirt? Dirt_Right;
    BounceScale? m_BounceScale;

    public BounceScale? BounceScale => m_BounceScale.Exists() ? m_BounceScale : m_BounceScale = GetComponent<BounceScale>();

    public void OnTriggerEnter2D(Collider2D other) => Bounce(BounceForce, this, 0f);

    // Bounces still to come, as (seconds left, force): a routine each cost bytes on every drop that landed.
    readonly List<(float Left, float Force)> m_Later = new();

    public void Bounce(float force, Dirt? bouncer, float delay)
    {
        if (delay <= 0f) BounceScale?.Bounce(force);
        else m_Later.Add((delay, force));
        // Each neighbour gets a share of this lump's own force, not of the force that reached it.
        if (Dirt_Left.Exists() && !ReferenceEquals(Dirt_Left, bouncer)) Dirt_Left.Bounce(0.33f * BounceForce, this, delay + 0.03f);
        if (Dirt_Right.Exists() && !ReferenceEquals(Dirt_Right, bouncer)) Dirt_Right.Bounce(0.33f * BounceForce, this, delay + 0.03f);
    }

    protected override void OnUpdate()
    {
        if (m_Later.Count == 0) return;
        float dt = Engine.Clock.DeltaTime;
        int kept = 0;
        for (int i = 0; i < m_Later.Count; i++)
        {
            var (left, force) = m_Later[i];
            left -= dt;
            if (left <= 0f) BounceScale?.Bounce(force);
            else m_Later[kept++] = (left, force);
        }
        m_Later.RemoveRange(kept, m_Later.Count - kept);
    }

    protected override void OnDisable() => m_Later.Clear();
}

/// <summary>Plants this packet's seed.</summary>
public class SA_PlantSeed : StateAction
{
    PlantSeedPacket? m_Packet;
    bool m_Searched;

    public override void Run() => Lookup.InParents(this, ref m_Packet, ref m_Searched)?.PlantSeedOnPot();
}

/// <summary>Takes this packet off offer, returning its seed kind to the bag.</summary>
public class SA_UnregisterPlantSeedPacket : StateAction
{
    PlantSeedPacket? m_Packet;
    PlantManager? m_Manager;
    bool m_PacketSearched, m_ManagerSearched;

    public override void Run()
    {
        var packet = Lookup.InParents(this, ref m_Packet, ref m_PacketSearched);
        var manager = Lookup.InParents(this, ref m_Manager, ref m_ManagerSearched);
        if (packet != null && manager != null) manager.UnregisterPlantSeedPacket(packet);
    }
}

/// <summary>Marks this seed as landed in the pot.</summary>
public class SA_ActivatePlantSeedIsReadyToGrow : StateAction
{
    PlantSeed? m_Seed;
    bool m_Searched;

    public override void Run() => Lookup.InParents(this, ref m_Seed, ref m_Searched)?.ActivateIsReadyToGrow();
}

/// <summary>On when this packet is to leave because spawning restarted.</summary>
public class SF_DiscardPlantSeedPacket : StateFlag
{
    PlantSeedPacket? m_Packet;
    bool m_Searched;

    public override bool IsActive => Lookup.InParents(this, ref m_Packet, ref m_Searched) is { IsDiscard: true };
}

/// <summary>On when this packet is to hide because the plant started growing.</summary>
public class SF_PlantSeedPacketIsHidden : StateFlag
{
    PlantSeedPacket? m_Packet;
    bool m_Searched;

    public override bool IsActive => Lookup.InParents(this, ref m_Packet, ref m_Searched) is { IsHide: true };
}
