using Dwellton.Content.Strings;
using Engine;

namespace Dwellton.Content.Rooms;

/// <summary>
/// A label whose text follows what its object currently holds (a packet's seed kind, a tub's flavour): each kind
/// the room has is listed with its key in the room's string table.
/// </summary>
public abstract class KindLabel : Behaviour
{
    [Serialized] LocalizedTextMesh? m_Text;
    [Serialized] Component?[] m_Kinds = Array.Empty<Component?>();
    [Serialized] string[] m_Keys = Array.Empty<string>();
    Component? m_Shown;

    public LocalizedTextMesh? Text { get => m_Text; set => m_Text = value; }

    /// <summary>The kinds and, at the same index, the key of each one's text.</summary>
    public void SetKinds(Component?[] kinds, string[] keys)
    {
        if (kinds.Length != keys.Length) throw new ArgumentException("Every kind needs a key.", nameof(keys));
        m_Kinds = kinds;
        m_Keys = keys;
    }

    /// <summary>What the object holds now; none hides the label.</summary>
    protected abstract Component? CurrentKind { get; }

    protected override void OnEnable()
    {
        m_Shown = null;
        Show(CurrentKind);
    }

    // After the frame's updates, so a tub filled or a packet handed out this frame is named in the same frame.
    protected override void OnLateUpdate()
    {
        var kind = CurrentKind;
        if (!ReferenceEquals(kind, m_Shown)) Show(kind);
    }

    void Show(Component? kind)
    {
        m_Shown = kind;
        if (!m_Text.Exists()) return;
        int index = kind == null ? -1 : Array.IndexOf(m_Kinds, kind);
        m_Text.SceneObject.SetActive(index >= 0);
        if (index >= 0) m_Text.Key = m_Keys[index];
    }
}

/// <summary>The seed kind's name on a garden packet.</summary>
public sealed class SeedPacketLabel : KindLabel
{
    [Serialized] PlantSeedPacket? m_Packet;

    public PlantSeedPacket? Packet { get => m_Packet; set => m_Packet = value; }

    protected override Component? CurrentKind => m_Packet.Exists() ? m_Packet.PlantConfig : null;
}

/// <summary>The flavour's name on an ice-cream tub.</summary>
public sealed class TubLabel : KindLabel
{
    [Serialized] IcecreamBowl? m_Tub;

    public IcecreamBowl? Tub { get => m_Tub; set => m_Tub = value; }

    protected override Component? CurrentKind => m_Tub.Exists() ? m_Tub.IcecreamConfig : null;
}
