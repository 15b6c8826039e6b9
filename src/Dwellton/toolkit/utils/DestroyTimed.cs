using Engine;

namespace Dwellton;

/// <summary>Destroys its whole object <see cref="Time"/> seconds after it starts.</summary>
public class DestroyTimed : Behaviour
{
    public float Time = 2f;

    protected override void OnStart() => Destroy(SceneObject, Time);
}
