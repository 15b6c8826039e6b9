using Engine;

namespace WendlePlayset.Rigs;

/// <summary>The older scale follower: takes the dock's local scale at every update.</summary>
[Obsolete("Use MoveableDock/MoveableAnchor instead")]
#pragma warning disable CS0618
public class ScaleWithDock : DockFollower
#pragma warning restore CS0618
{
    protected override void Follow(IDock dock) => Transform.LocalScale = dock.Transform.LocalScale;
}
