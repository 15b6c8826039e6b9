namespace WendleEngine;

/// <summary>Hears of a single-mesh animator's frames, starts and stops.</summary>
public interface IMeshAnimatorDelegate
{
    void OnMeshAnimatorFrame(MeshAnimator animator);
    void OnMeshAnimatorPlay(MeshAnimator animator);
    void OnMeshAnimatorStop(MeshAnimator animator);
}
