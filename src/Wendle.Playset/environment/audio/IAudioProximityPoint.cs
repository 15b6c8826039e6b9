using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Audio;

/// <summary>Where a music source sits and how loud it may be: the mixer fades it by its distance from x = 0.</summary>
public interface IAudioProximityPoint
{
    Moveable? Moveable { get; }
    float AudioRolloffDistance { get; }
    float Volume { get; set; }
    AnimationCurve? RolloffCurve { get; }
}
