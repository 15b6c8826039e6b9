using Engine;

namespace WendlePlayset.Rigs;

/// <summary>The older rotation follower: takes the dock's scene rotation at every update.</summary>
[Obsolete("Use MoveableDock/MoveableAnchor instead")]
#pragma warning disable CS0618
public class AlignWithDock : DockFollower
#pragma warning restore CS0618
{
    protected override void Follow(IDock dock) => Transform.Rotation = dock.Transform.Rotation;
}
