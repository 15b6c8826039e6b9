namespace WendleMesh;

/// <summary>Told by the animator on the same object when it moves to another frame, starts and stops.</summary>
public interface IMeshAnimatorObserver
{
    void OnMeshAnimatorJump(MeshAnimator animator);
    void OnMeshAnimatorPlay(MeshAnimator animator);
    void OnMeshAnimatorStop(MeshAnimator animator);
}
