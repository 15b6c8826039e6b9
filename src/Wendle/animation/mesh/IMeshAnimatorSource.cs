namespace WendleMesh;

/// <summary>Where an animator gets the animation it shows; the animator never keeps one itself.</summary>
public interface IMeshAnimatorSource
{
    MeshAnimation? Animation { get; }
}
