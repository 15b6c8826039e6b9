using Dwellton.Depth;
using Engine;

namespace Dwellton.FSM;

/// <summary>Makes a copy of a template at a spot, optionally slotting its layer into a given layer.</summary>
public class SA_SpawnGameObject : StateAction
{
    public SceneObject? GameObject;
    public Transform? At;
    public bool UseParentLayer;
    public Layer? Layer;

    public override void Run()
    {
        if (!GameObject.Exists()) return;
        var copy = EngineObject.Instantiate(GameObject);
        if (At.Exists()) copy.Transform.Position = At.Position;
        if (UseParentLayer && Layer.Exists() && copy.GetComponent<Layer>() is { } layer) Layer.Add(layer);
    }
}
