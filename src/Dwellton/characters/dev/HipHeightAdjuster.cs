using Dwellton.Motion2D;
using Dwellton.Puppet;
using Engine;

namespace Dwellton.PuppetTest;

/// <summary>
/// Keeps a rig's feet on a floor before any behaviour exists: every frame the hips-vertical input is set so that the
/// lowest foot comes to the floor's height, on top of where the hip slider already sits.
/// </summary>
public class HipHeightAdjuster : Behaviour
{
    [Serialized] PuppetMaster? m_Puppet;
    [Serialized] Slideable? m_HipVerticalSlideable;
    [Serialized] Transform? m_Floor;
    [Serialized] Moveable?[] m_Feet = Array.Empty<Moveable?>();

    public PuppetMaster? Puppet { get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true); set => m_Puppet = value; }
    public Slideable? HipVerticalSlideable { get => m_HipVerticalSlideable.Exists() ? m_HipVerticalSlideable : null; set => m_HipVerticalSlideable = value; }
    public Transform? Floor { get => m_Floor.Exists() ? m_Floor : null; set => m_Floor = value; }
    public Moveable?[] Feet { get => m_Feet; set => m_Feet = value ?? Array.Empty<Moveable?>(); }

    protected override void OnUpdate()
    {
        float lowest = float.PositiveInfinity;
        foreach (var foot in m_Feet)
            if (foot.Exists()) lowest = MathF.Min(lowest, foot!.Position.Y);
        if (float.IsPositiveInfinity(lowest)) return;
        var poseable = Puppet?.Poser?.GetPoseable<HipsVertical>();
        var floor = Floor;
        var slider = HipVerticalSlideable;
        if (poseable == null || floor == null || slider == null) return;
        poseable.Input = floor.Position.Y + slider.SlidePosition - lowest;
    }
}
