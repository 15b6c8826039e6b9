/*
 * Builds a ready-wired exercise station in code: a rep counter on a board object with one
 * character's hierarchy beneath it. Make assembles the tree while the board is inactive and
 * activates it as the last step, so whatever the components do on activation finds the references
 * already set. Prop makes separate touchable objects outside that tree. Callers read the built
 * parts back through the public fields.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Engine;
using WendleTouch;

namespace Dwellton.Exercise.Tests;

/// <summary>
/// One station: a board above a character whose root has a touch area seen by the game camera, attach layers
/// for both hands and the front, a fatigue store, a face and a behaviour driver.
/// </summary>
public sealed class StationCharacter
{
    public ExerciseRepCounter Board = null!;
    public PuppetMaster Puppet = null!;
    public TouchArea Area = null!;
    public TouchAreaObserver Observer = null!;
    public Fatigueable Fatigue = null!;
    public FaceBehaviour Face = null!;
    public RigBehaviourDriver Driver = null!;
    public Layer Hands = null!;

    public static StationCharacter Make(Camera camera)
    {
        var s = new StationCharacter();
        var boardObject = new SceneObject("Board");
        // The board goes inactive before any component is added, and the character is parented
        // under it, so the tree stays inactive while half built.
        boardObject.SetActive(false);
        s.Board = boardObject.AddComponent<ExerciseRepCounter>();
        var root = new SceneObject("Cat");
        root.Transform.SetParent(boardObject.Transform, false);
        s.Puppet = root.AddComponent<PuppetMaster>();
        root.AddComponent<RigDriver>();
        var layer = root.AddComponent<Layer>();
        s.Area = root.AddComponent<TouchArea>();
        s.Area.Extents = new Vector2(1f, 2f);
        s.Area.Camera = camera;
        s.Observer = root.AddComponent<TouchAreaObserver>();
        s.Puppet.TouchArea = s.Area;
        s.Puppet.TouchAreaObserver = s.Observer;
        s.Fatigue = root.AddComponent<Fatigueable>();
        foreach (var part in new[] { PuppetAttachPart.LeftHand, PuppetAttachPart.RightHand, PuppetAttachPart.Torso, PuppetAttachPart.Head })
        {
            var at = new SceneObject(part + "Front");
            at.Transform.SetParent(root.Transform, false);
            var point = at.AddComponent<PuppetAttachPoint>();
            point.Part = part;
            point.LayerGroup = part == PuppetAttachPart.Torso ? PuppetAttachLayerGroup.PartFront : part == PuppetAttachPart.Head ? PuppetAttachLayerGroup.PuppetBack : PuppetAttachLayerGroup.PuppetFront;
            point.Layer = at.AddComponent<Layer>();
            // Only the left hand's layer is exposed; the right hand has a separate layer on its
            // own attach point.
            if (part == PuppetAttachPart.LeftHand) s.Hands = point.Layer;
        }
        var behaviours = new SceneObject("Behaviours");
        behaviours.Transform.SetParent(root.Transform, false);
        s.Driver = behaviours.AddComponent<RigBehaviourDriver>();
        s.Face = behaviours.AddComponent<FaceBehaviour>();
        // Must stay last: parts added after this would join a tree that is already live.
        boardObject.SetActive(true);
        return s;
    }

    public static SceneObject Prop(string name)
    {
        var prop = new SceneObject(name);
        prop.AddComponent<TouchArea>();
        prop.AddComponent<TouchAreaObserver>();
        // Returned inactive, so the caller decides when its touch area goes live.
        prop.SetActive(false);
        return prop;
    }
}
