using Engine;

namespace WendleAudio;

/// <summary>Marks an object used only to audition sounds while authoring; it removes itself as soon as play starts.</summary>
public class AudioPreview : Behaviour
{
    protected override void OnStart() => Destroy(SceneObject);
}
