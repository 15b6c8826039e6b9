/*
 * Two state actions that hand a state's run on to a knob-and-tube curve, one rebuilding its mesh
 * and the other calling its manual update; without a live curve they do nothing.
 */
using Dwellton.FSM;
using Engine;

namespace Dwellton.Utils;

public class SA_KnobAndTubeBezierRenderBuildMesh : StateAction
{
    public KnobAndTubeBezierRenderer? Bezier;

    public override void Run()
    {
        if (Bezier.Exists()) Bezier.RebuildMesh();
    }
}

public class SA_KnobAndTubeBezierRenderManualUpdate : StateAction
{
    public KnobAndTubeBezierRenderer? Bezier;

    public override void Run()
    {
        if (Bezier.Exists()) Bezier.ManualUpdate();
    }
}
