/*
 * Holds the data that describes a limb for inverse kinematics: keys that name a limb's tip, the
 * ordered bones that lead to it, and targets for the tip to reach. A key is a type, passed around
 * as a Type and stored as a string through SubclassAttribute. A chain ends in its effector, and
 * each of its entries pairs a bone with a weight for its turns. An IKTarget carries the key with a
 * point or a transform, so a solver can match target to chain by key alone.
 */
using System.Numerics;
using Engine;
using Dwellton.Motion2D;
using Dwellton.Utils;

namespace Dwellton.Puppet.IK;

/// <summary>The base of the IK effector keys.</summary>
public abstract class EffectorKey { }

/// <summary>
/// The keys carry no data: code refers to them with typeof or as a type argument, so no instance
/// has to be made.
/// </summary>
public sealed class LeftHand : EffectorKey { }
public sealed class RightHand : EffectorKey { }
public sealed class LeftFoot : EffectorKey { }
public sealed class RightFoot : EffectorKey { }

/// <summary>The tip of a chain: a bone that never turns.</summary>
public class Effector : Behaviour, IBone
{
    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);
    public float GetDegrees() => 0f;
    /// <summary>
    /// Returns the requested angle without storing it, so GetDegrees still reads 0 afterwards.
    /// </summary>
    public float SetDegrees(float inputDegrees, bool isKinematic) => inputDegrees;
    public float ClampDegrees(float inputDegrees) => inputDegrees;
}

[SerializedData]
public class BoneConfig
{
    [Serialized, Implements(typeof(Component), typeof(IBone))] Component? m_Bone;
    [Serialized] float m_IKScale = 1f;

    public BoneConfig() { }

    public BoneConfig(Component? bone, float ikScale = 1f)
    {
        m_Bone = bone;
        // Goes through the property so that the weight is clamped; a weight read from data goes
        // straight into the field.
        IKScale = ikScale;
    }

    public IBone? Bone => ImplementsAttribute.Resolve<IBone>(m_Bone);

    /// <summary>
    /// Share of each solver turn that the joint takes: at 0.5 a 10 degree step becomes 5, and at 0
    /// the joint does not turn by itself.
    /// </summary>
    public float IKScale { get => m_IKScale; set => m_IKScale = Math.Clamp(value, 0f, 1f); }
}

[SerializedData]
public class BoneChain
{
    [Serialized] BoneConfig?[] m_BoneConfigs = Array.Empty<BoneConfig?>();
    [Serialized, Subclass(typeof(EffectorKey))] string m_Effector = "";

    public BoneChain() { }

    public BoneChain(Type? effector, params BoneConfig?[] bones)
    {
        Effector = effector;
        m_BoneConfigs = bones;
    }

    /// <summary>From the root joint to the tip; the last one is the effector.</summary>
    public BoneConfig?[] BoneConfigs { get => m_BoneConfigs; set => m_BoneConfigs = value ?? Array.Empty<BoneConfig?>(); }

    public Type? Effector
    {
        // The type is looked up from the stored name on each read, so callers that need it often
        // should keep the result.
        get => SubclassAttribute.GetKeyType<EffectorKey>(m_Effector);
        set => m_Effector = SubclassAttribute.GetSerializedName(value);
    }
}

public interface IIKTarget
{
    Vector2 Position { get; set; }
    Transform? Transform { get; set; }
    Type? Effector { get; set; }
    bool IsKinematic { get; set; }
}

/// <summary>A target that can be stored in data: a point, or a transform whose position is the point.</summary>
[SerializedData]
public struct IKTarget : IIKTarget
{
    [Serialized] Vector2 m_Position;
    [Serialized] Transform? m_Transform;
    [Serialized] string m_EffectorKey;
    [Serialized] bool m_IsKinemetic;

    public IKTarget(Type? effector, Transform? transform, bool isKinematic)
    {
        m_Position = Vector2.Zero;
        m_Transform = transform;
        m_EffectorKey = SubclassAttribute.GetSerializedName(effector);
        m_IsKinemetic = isKinematic;
    }

    public IKTarget(Type? effector, Vector2 position, bool isKinematic)
    {
        m_Position = position;
        m_Transform = null;
        m_EffectorKey = SubclassAttribute.GetSerializedName(effector);
        m_IsKinemetic = isKinematic;
    }

    public static IKTarget Create<T>(Transform? transform, bool isKinematic) where T : EffectorKey => new(typeof(T), transform, isKinematic);

    public static IKTarget Create<T>(Vector2 position, bool isKinematic) where T : EffectorKey => new(typeof(T), position, isKinematic);

    public Vector2 Position
    {
        // A live transform wins over the stored point, so the target follows it; once the
        // transform is gone the stored point is used, which is zero for a target built from a
        // transform.
        readonly get => m_Transform.Exists() ? new Vector2(m_Transform.Position.X, m_Transform.Position.Y) : m_Position;
        set
        {
            m_Position = value;
            // The transform has to be dropped, or the getter would go on returning its position
            // instead of the new point.
            m_Transform = null;
        }
    }

    public Transform? Transform { readonly get => m_Transform; set => m_Transform = value; }

    public Type? Effector
    {
        readonly get => SubclassAttribute.GetKeyType<EffectorKey>(m_EffectorKey);
        set => m_EffectorKey = SubclassAttribute.GetSerializedName(value);
    }

    public bool IsKinematic { readonly get => m_IsKinemetic; set => m_IsKinemetic = value; }
}
