using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Takes the radial bounds off a mover for good.</summary>
public class SA_RemoveMoverRadialBounds : StateAction
{
    public MoverRadialBounds? MoverRadialBounds;

    public override void Run()
    {
        if (MoverRadialBounds.Exists()) EngineObject.Destroy(MoverRadialBounds);
    }
}
