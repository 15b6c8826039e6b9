/*
 * Pairs a time of day with the transform TimeStateMover steers toward.
 */
using Engine;

namespace WendlePlayset.Time;

[SerializedData]
public class TimeStateMoveTarget
{
    [Serialized] public TimeState TimeState;
    [Serialized] public Transform? TargetTransform;
}
