/*
 * Pairs a time of day with the volume TimeStateAudioController fades to.
 */
using Engine;

namespace WendlePlayset.Time;

[SerializedData]
public class TimeStateVolumeTarget
{
    [Serialized] public TimeState TimeState;
    [Serialized] public float VolumeTarget;
}
