using Engine;

namespace Dwellton.Utils;

/// <summary>At start, leaves its parent, survives scene changes and is destroyed <see cref="Delay"/> seconds later.</summary>
public class SelfDestructTimedOnEnable : Behaviour
{
    public float Delay = 5f;

    protected override void OnStart()
    {
        Transform.SetParent(null, true);
        SceneObject.KeepAcrossScenes();
        Destroy(SceneObject, Delay);
    }
}
