/*
 * Run starts the assigned animator, and does nothing when Lookup.Alive yields null.
 */
using WendleMesh;

namespace Dwellton.FSM;

/// <summary>Plays a mesh animation.</summary>
public class SA_PlayMeshAnimator : StateAction
{
    public MeshAnimator? MeshAnimator;

    public override void Run() => Lookup.Alive(MeshAnimator)?.Play();
}
