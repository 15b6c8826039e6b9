/*
 * Solves limb poses from targets that stay in force until they are cleared. SetTargetPosition
 * looks up the chain for an effector key and creates or updates its active chain, the working copy
 * that the solver turns. While the component is enabled it is registered with RigDriver, and
 * UpdateDriver solves each active chain: Solve copies the bones' present state, runs
 * CalcIKIteration until it arrives, stalls or runs out of passes, then writes the angles back. The
 * key map and the initial tip positions are built on first use and dropped when BoneChains is
 * assigned.
 */
using System.Numerics;
using Engine;
using Dwellton.Motion2D;

namespace Dwellton.Puppet.IK;

/// <summary>
/// Pulls the tips of a character's limbs toward targets set per effector key, by cyclic coordinate descent on
/// a working copy of each chain, writing the solved angles into the joints once per frame.
/// </summary>
public class PuppetIK : Behaviour, IPuppetDriver
{
    /// <summary>
    /// Distance from tip to target, in world units, under which a pass reports Success.
    /// </summary>
    const float ArrivalDistance = 0.01f;

    [Serialized] int m_MaxIterations = 10;
    /// <summary>
    /// Limit in degrees on one joint's turn in one pass, not in one frame: with 10 passes and a
    /// limit of 10, a joint of full weight can turn up to 100 degrees in a frame. Zero means no
    /// limit.
    /// </summary>
    [Serialized] float m_MaxRotationJump = 10f;
    [Serialized] bool m_SkipFailures;
    /// <summary>
    /// Used by the SetTargetPosition overloads that take no such argument; the value is kept with
    /// the active chain and handed to SetDegrees.
    /// </summary>
    [Serialized] bool m_IsKinematic;
    [Serialized] int m_DriverPriority;
    [Serialized] BoneChain?[] m_BoneChains = Array.Empty<BoneChain?>();

    List<ActiveBoneChain>? m_ActiveBoneChains;
    Dictionary<Type, BoneChain>? m_BoneChainsMap;
    Dictionary<Type, Vector2>? m_InitialPositionsLookup;

    /// <summary>
    /// Success means the tip has arrived, Processing that another pass may help, and Failed that
    /// the pass moved nothing worth counting or the chain has fewer than two bones.
    /// </summary>
    public enum IKResult
    {
        Success = 0,
        Processing = 1,
        Failed = 2,
    }

    /// <summary>
    /// Working state of one bone: the solver changes Position and Degrees here, and the real bone
    /// sees only the final angle.
    /// </summary>
    public class ActiveBone
    {
        public ActiveBone(BoneConfig config) => BoneConfig = config;

        public BoneConfig BoneConfig { get; }
        public Vector2 Position { get; set; }
        public float Degrees { get; set; }
        public IBone? Bone => BoneConfig.Bone;
    }

    public class ActiveBoneChain
    {
        public Type? Effector { get; set; }
        public List<ActiveBone> Bones { get; } = new();
        public Vector2 Target { get; set; }
        public bool IsKinematic { get; set; }
    }

    public int MaxIterations { get => m_MaxIterations; set => m_MaxIterations = Math.Clamp(value, 1, 100); }
    public float MaxRotationJump { get => m_MaxRotationJump; set => m_MaxRotationJump = Math.Clamp(value, 0f, 180f); }
    public bool SkipFailures { get => m_SkipFailures; set => m_SkipFailures = value; }
    public bool IsKinematic { get => m_IsKinematic; set => m_IsKinematic = value; }
    public int DriverPriority { get => m_DriverPriority; set => m_DriverPriority = Math.Clamp(value, -100, 100); }

    public BoneChain?[] BoneChains
    {
        get => m_BoneChains;
        set
        {
            m_BoneChains = value ?? Array.Empty<BoneChain?>();
            // Both caches derive from the array and must go with it. Changing an element of the
            // array in place does not reach this setter, so the caches would keep the old content.
            m_BoneChainsMap = null;
            m_InitialPositionsLookup = null;
        }
    }

    public List<ActiveBoneChain> ActiveBoneChains => m_ActiveBoneChains ??= new List<ActiveBoneChain>();

    public Dictionary<Type, BoneChain> BoneChainsMap => m_BoneChainsMap ??= BuildMap();

    public Dictionary<Type, Vector2> InitialPositionsLookup => m_InitialPositionsLookup ??= RecordInitialPositions();

    /// <summary>
    /// Reads the field rather than the property, so that asking does not create the list.
    /// </summary>
    public bool IsActive => m_ActiveBoneChains != null && m_ActiveBoneChains.Count > 0;

    Dictionary<Type, BoneChain> BuildMap()
    {
        var map = new Dictionary<Type, BoneChain>();
        for (int i = 0; i < m_BoneChains.Length; i++)
        {
            var chain = m_BoneChains[i];
            if (chain == null) continue;
            var key = chain.Effector;
            if (key == null)
            {
                Log.Warning($"Bone chain {i} on {Name} names no effector and is left out", this);
                continue;
            }
            // The first usable chain for a key wins. A chain that is too short is not entered, so
            // a later one with the same key can still take the place.
            if (map.ContainsKey(key)) Log.Warning($"Duplicate effector in bone chains: {i}:{key.Name}", this);
            else if (chain.BoneConfigs.Length > 1) map[key] = chain;
            else Log.Warning($"Bone chain is not long enough (need 2, last bone is effector): {i}:{key.Name}", this);
        }
        return map;
    }

    Dictionary<Type, Vector2> RecordInitialPositions()
    {
        var lookup = new Dictionary<Type, Vector2>();
        foreach (var chain in m_BoneChains)
        {
            var key = chain?.Effector;
            if (chain == null || key == null || lookup.ContainsKey(key) || chain.BoneConfigs.Length == 0) continue;
            var tip = chain.BoneConfigs[^1]?.Bone;
            if (tip == null) continue;
            // Stored in this transform's local space, so the offset stays meaningful after the
            // character has moved or turned.
            var local = Transform.InverseTransformPoint(new Vector3(tip.Position, 0f));
            lookup[key] = new Vector2(local.X, local.Y);
        }
        return lookup;
    }

    /// <summary>
    /// Gives where the tip stood, in local space, when the lookup was recorded; an unknown or null
    /// key gives zero.
    /// </summary>
    public Vector2 GetInitialOffset(Type? controlKey)
        => controlKey != null && InitialPositionsLookup.TryGetValue(controlKey, out var p) ? p : Vector2.Zero;

    public Vector2 GetInitialOffset<T>() where T : EffectorKey => GetInitialOffset(typeof(T));

    public void SetTargetPosition(Type? effector, Vector2 position, bool isKinematic)
    {
        if (effector == null || !BoneChainsMap.TryGetValue(effector, out var chain)) return;
        var active = GetActiveBoneChain(effector);
        if (active == null)
        {
            active = new ActiveBoneChain { Effector = effector };
            // The bones are gathered only when the chain becomes active; later calls for the same
            // key just move the target. Entries without a bone are left out, so the list can be
            // shorter than the chain.
            foreach (var config in chain.BoneConfigs)
                if (config?.Bone != null) active.Bones.Add(new ActiveBone(config));
            ActiveBoneChains.Add(active);
        }
        active.IsKinematic = isKinematic;
        active.Target = position;
    }

    public void SetTargetPosition(Type? effector, Vector2 position) => SetTargetPosition(effector, position, m_IsKinematic);

    public void SetTargetPosition<T>(Vector2 position) where T : EffectorKey => SetTargetPosition(typeof(T), position, m_IsKinematic);

    public void SetTargetPosition<T>(Vector2 position, bool isKinematic) where T : EffectorKey => SetTargetPosition(typeof(T), position, isKinematic);

    public void SetTargetPosition(Type? effector) => SetTargetPosition(effector, m_IsKinematic);

    public void SetTargetPosition<T>() where T : EffectorKey => SetTargetPosition(typeof(T), m_IsKinematic);

    public void SetTargetPosition<T>(bool isKinematic) where T : EffectorKey => SetTargetPosition(typeof(T), isKinematic);

    /// <summary>
    /// Aims the tip at the place where it is now, which holds it there while the rest of the body
    /// moves.
    /// </summary>
    public void SetTargetPosition(Type? effector, bool isKinematic)
    {
        if (effector == null || !BoneChainsMap.TryGetValue(effector, out var chain)) return;
        // The map takes in only chains of two or more entries, so there is a last one to read.
        var tip = chain.BoneConfigs[^1]?.Bone;
        if (tip != null) SetTargetPosition(effector, tip.Position, isKinematic);
    }

    public void SetTargetPosition(IIKTarget? target)
    {
        if (target == null) return;
        SetTargetPosition(target.Effector, target.Position, target.IsKinematic);
    }

    /// <summary>
    /// Stops solving for this key; the joints are not turned back here.
    /// </summary>
    public void Clear(Type? effector) => m_ActiveBoneChains?.RemoveAll(c => c.Effector == effector);

    public void Clear<T>() where T : EffectorKey => Clear(typeof(T));

    public void ClearAll() => m_ActiveBoneChains?.Clear();

    public ActiveBoneChain? GetActiveBoneChain(Type? effector)
    {
        if (m_ActiveBoneChains == null) return null;
        foreach (var chain in m_ActiveBoneChains)
            if (chain.Effector == effector) return chain;
        return null;
    }

    public void UpdateDriver()
    {
        if (!IsActive) return;
        var chains = m_ActiveBoneChains!;
        for (int c = 0; c < chains.Count; c++)
            Solve(chains[c]);
    }

    void Solve(ActiveBoneChain chain)
    {
        // Starts each frame from the real pose, so changes made to the bones since the last solve
        // are taken into account. A bone that has gone keeps its earlier copied values.
        foreach (var bone in chain.Bones)
        {
            var b = bone.Bone;
            if (b == null) continue;
            bone.Position = b.Position;
            bone.Degrees = b.GetDegrees();
        }
        var result = IKResult.Processing;
        for (int i = 0; i < m_MaxIterations; i++)
        {
            result = CalcIKIteration(chain, ArrivalDistance);
            if (result != IKResult.Processing) break;
        }
        // Only Failed can be skipped. Running out of passes leaves Processing, and the partial
        // result is written, so a distant target is approached over several frames.
        if (result == IKResult.Failed && m_SkipFailures) return;
        foreach (var bone in chain.Bones)
            bone.Bone?.SetDegrees(bone.Degrees, chain.IsKinematic);
    }

    /// <summary>
    /// One pass of the descent, from the joint next to the tip back to the root. Each joint turns
    /// so that the line from it to the tip points at the target, and carries the bones after it
    /// along.
    /// </summary>
    public IKResult CalcIKIteration(ActiveBoneChain chain, float arrivalDist)
    {
        var bones = chain.Bones;
        int n = bones.Count;
        if (n < 2) return IKResult.Failed;
        bool progress = false;
        for (int i = n - 2; i >= 0; i--)
        {
            var joint = bones[i];
            var tip = bones[n - 1];
            var e = tip.Position - joint.Position;
            var t = chain.Target - joint.Position;
            float lengths = e.Length() * t.Length();
            // With the tip or the target practically on the joint there is no direction to turn
            // in, so the defaults give a turn of zero and avoid dividing by zero.
            float cos = 1f, sin = 0f;
            if (lengths > 0.0001f)
            {
                // Rounding can push the quotient slightly past 1, for which Acos would return NaN.
                cos = Math.Clamp(Vector2.Dot(e, t) / lengths, -1f, 1f);
                sin = (e.X * t.Y - e.Y * t.X) / lengths;
            }
            // Acos gives only the size of the turn; the sign of the cross product gives its
            // direction. With e = (1, 0) and t = (0, 1), cos is 0 and sin is 1, so the turn is +90
            // degrees.
            float turn = (sin >= 0f ? 1f : -1f) * MathF.Acos(cos) * 57.29578f;
            var bone = joint.Bone;
            float wanted = bone != null ? bone.ClampDegrees(Kit.WrapAngle(joint.Degrees + turn)) : Kit.WrapAngle(joint.Degrees + turn);
            // The step is measured from the angle the bone allows, so a joint at its limit yields
            // zero. Wrapping the difference keeps a crossing of the wrap point from reading as
            // nearly a full turn.
            float step = Kit.WrapAngle(wanted - joint.Degrees);
            if (m_MaxRotationJump > 0f) step = Math.Clamp(step, -m_MaxRotationJump, m_MaxRotationJump);
            step *= joint.BoneConfig.IKScale;

            joint.Degrees = Kit.WrapAngle(joint.Degrees + step);
            // Bones after the joint are rigidly attached to it, so they take the same step in
            // position and angle; the next joint then works with the tip's new place.
            for (int k = i + 1; k < n; k++)
            {
                var later = bones[k];
                later.Position = RotateAround(later.Position, step, joint.Position);
                later.Degrees = Kit.WrapAngle(later.Degrees + step);
            }
            // Checked after each joint, so joints nearer the root stay still once the tip is close
            // enough.
            if ((chain.Target - tip.Position).LengthSquared() < arrivalDist * arrivalDist) return IKResult.Success;
            // Tip distance times step approximates how far the tip moved. If no joint passes this
            // threshold, further passes would change next to nothing.
            if (e.Length() * MathF.Abs(step) > 0.00001f) progress = true;
        }
        return progress ? IKResult.Processing : IKResult.Failed;
    }

    /// <summary>
    /// Positive degrees turn counterclockwise with y up: (1, 0) around the origin by 90 gives (0,
    /// 1).
    /// </summary>
    public static Vector2 RotateAround(Vector2 pointToRotate, float degrees, Vector2 centerOfRotation)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var d = pointToRotate - centerOfRotation;
        return centerOfRotation + new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y);
    }

    public void Register() => RigDriver.Register(this);

    public void Deregister() => RigDriver.Deregister(this);

    protected override void OnEnable() => Register();

    protected override void OnDisable() => Deregister();

    /// <summary>
    /// Reading the property records the tips at start, unless something asked for them earlier;
    /// left to a later first use, it would record a pose that may already be solved.
    /// </summary>
    protected override void OnStart() => _ = InitialPositionsLookup;
}
