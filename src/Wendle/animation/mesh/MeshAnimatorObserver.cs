/*
 * Forwards each jump, play and stop notice to one settable callback, passing the animator along. A
 * notice that arrives while the component is disabled, or while its callback is unset, is dropped
 * and not replayed later.
 */
using Engine;

namespace WendleMesh;

/// <summary>Hands the animator's notices on to callbacks other components set.</summary>
public class MeshAnimatorObserver : Behaviour, IMeshAnimatorObserver
{
    public delegate void Delegate(MeshAnimator animator);

    public Delegate? JumpDelegate { get; set; }
    public Delegate? PlayDelegate { get; set; }
    public Delegate? StopDelegate { get; set; }

    public void OnMeshAnimatorJump(MeshAnimator animator)
    {
        if (Enabled) JumpDelegate?.Invoke(animator);
    }

    public void OnMeshAnimatorPlay(MeshAnimator animator)
    {
        if (Enabled) PlayDelegate?.Invoke(animator);
    }

    public void OnMeshAnimatorStop(MeshAnimator animator)
    {
        if (Enabled) StopDelegate?.Invoke(animator);
    }
}
