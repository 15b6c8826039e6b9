/*
 * Holds the data that poses and pushes are made of: values paired with body-part keys, which are
 * stored as serialized type names and resolved to types on reading. PuppetPoser reads a Pose as
 * targets for IPoseable controls, and PuppetNudger reads a Nudge as weights for INudgeable ones.
 * Because an element resolves its key at each read, Pose also keeps the resolved keys for the
 * merge that runs every pass.
 */
using Engine;
using Dwellton.Motion2D;
using Dwellton.Utils;

namespace Dwellton.Puppet;

public interface IPoseable : IPuppetControl
{
    float Input { get; set; }
}

public interface INudgeable : IPuppetControl, IForceable { }

[SerializedData]
public struct PoseElement : IKeyedSetting<float>
{
    [Serialized] float m_Value;
    [Serialized, Subclass(typeof(PuppetControlKey))] string m_Key;

    public PoseElement(Type? key, float value)
    {
        m_Key = SubclassAttribute.GetSerializedName(key);
        // Only the constructor limits the value: 1.4 becomes 1 here, while the setters below store
        // what they are given.
        m_Value = Math.Clamp(value, -1f, 1f);
    }

    public Type? Key { readonly get => PuppetControlKeys.Resolve(m_Key); set => m_Key = SubclassAttribute.GetSerializedName(value); }
    public Type? PuppetControlKey { readonly get => Key; set => Key = value; }
    public float Value { readonly get => m_Value; set => m_Value = value; }
    public float SettingValue { readonly get => m_Value; set => m_Value = value; }
    /// <summary>
    /// A default struct never ran the constructor and has a null name, hence the fallback.
    /// </summary>
    internal readonly string KeyName => m_Key ?? "";
}

[SerializedData]
public struct NudgeElement
{
    [Serialized] float m_Value;
    [Serialized, Subclass(typeof(PuppetControlKey))] string m_Key;

    public NudgeElement(Type? key, float value)
    {
        m_Key = SubclassAttribute.GetSerializedName(key);
        m_Value = Math.Clamp(value, -5f, 5f);
    }

    public readonly Type? Key => PuppetControlKeys.Resolve(m_Key);
    public float Value { readonly get => m_Value; set => m_Value = value; }
    internal readonly string KeyName => m_Key ?? "";
}

/// <summary>Pose targets by body part; one asset serves every character that has those parts.</summary>
public class Pose : OptionAsset, IKeyedSettingList<float>
{
    [Serialized] float m_AnticipationScale = 1f;
    [Serialized] int m_Priority;
    [Serialized] PoseElement[] m_Elements = Array.Empty<PoseElement>();
    Type?[]? m_Keys;
    string[]? m_KeyNames;

    public float AnticipationScale { get => m_AnticipationScale; set => m_AnticipationScale = Math.Clamp(value, 0f, 2f); }
    public int Priority { get => m_Priority; set => m_Priority = Math.Clamp(value, -50, 50); }

    public PoseElement[] Elements
    {
        get => m_Elements;
        set { m_Elements = value ?? Array.Empty<PoseElement>(); m_Keys = null; }
    }

    public List<IKeyedSetting<float>>? Items
    {
        get
        {
            var copy = new List<IKeyedSetting<float>>(m_Elements.Length);
            // Each struct is boxed as a copy, so changing a returned item leaves the asset as it
            // was.
            foreach (var e in m_Elements) copy.Add(e);
            return copy;
        }
    }

    /// <summary>The element keys resolved once per change of the stored names, for readers that copy nothing.</summary>
    internal Type?[] ResolvedKeys
    {
        get
        {
            if (m_Keys != null && m_KeyNames != null && m_KeyNames.Length == m_Elements.Length)
            {
                bool same = true;
                // Elements hands out the live array, so an entry can change without the setter
                // running, and comparing names catches that. Comparing references is enough: an
                // equal name in a new string merely costs one more rebuild.
                for (int i = 0; i < m_Elements.Length && same; i++) same = ReferenceEquals(m_KeyNames[i], m_Elements[i].KeyName);
                if (same) return m_Keys;
            }
            m_Keys = new Type?[m_Elements.Length];
            m_KeyNames = new string[m_Elements.Length];
            for (int i = 0; i < m_Elements.Length; i++)
            {
                m_KeyNames[i] = m_Elements[i].KeyName;
                // Kept at the same index as its element, which the merge relies on; a null key is
                // skipped there.
                m_Keys[i] = m_Elements[i].Key;
            }
            return m_Keys;
        }
    }
}

/// <summary>Weights by body part for a push applied all at once.</summary>
public class Nudge : OptionAsset
{
    [Serialized] NudgeElement[] m_Elements = Array.Empty<NudgeElement>();

    public NudgeElement[] Elements { get => m_Elements; set => m_Elements = value ?? Array.Empty<NudgeElement>(); }
}
