using Dwellton.FSM;
using global::Dwellton;
using Engine;

namespace Dwellton.Content.Rooms.Sandwich;

/// <summary>True while the ingredient is below the counter's edge, over the cabinet fronts where nothing can rest.</summary>
public class SF_OffCounter : StateFlag
{
    /// <summary>The lowest scene height that still counts as on the counter.</summary>
    public float LowestY;

    public override bool IsActive => GetComponentInParent<SandwichStackObject>(includeInactive: true) is { } item && item.Transform.Position.Y < LowestY;
}
