using Engine;

namespace Dwellton.Content.Placeholder;

/// <summary>Starts fetching the single-mesh animator's animation when the scene starts; it plays once it arrives.</summary>
internal sealed class LoadOnStart : Behaviour
{
    protected override void OnStart()
    {
        var animator = GetComponent<WendleEngine.MeshAnimator>();
        animator?.Load();
        animator?.Play();
    }
}
