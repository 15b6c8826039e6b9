/*
 * Builds the vacuum cleaner as a tree of scene objects and wires its parts to one Vacuum
 * component. Cleaner makes the canister, the places it moves between, the hose and the blob
 * template, and calls Nozzle for the head the child drags. Both methods fill fields of that same
 * Vacuum, so order counts: the rest place must exist before Nozzle reads it, and Nozzle must set
 * the tube's end before the hose takes it. TrashLookout is the trigger on the nozzle that lists
 * nearby trash for the vacuum.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Graphs;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Content.Rooms.Vacuum;

/// <summary>The vacuum cleaner: the canister that rolls in, its hose and the nozzle the child drags about.</summary>
public static partial class VacuumRoom
{
    /// <summary>Where the nozzle rests beside the canister, from the canister's foot.</summary>
    public static readonly Vector3 HeadRestLocal = new(-2.1f, 0.55f, 0f);

    static void Cleaner(RoomParts w)
    {
        // The canister starts at the off place, and its target is a separate object under the
        // room's root, so the target stays still while the canister moves. Both share y and z,
        // which leaves a purely sideways run from x 14.5 to 6.7.
        var obj = w.Empty(w.Root, "Vacuum", VacuumOffAt + new Vector3(0f, 0f, 2f));
        var vacuum = obj.AddComponent<Dwellton.Vacuum>();
        var slide = obj.AddComponent<Mover>();
        slide.Acceleration = 30f;
        slide.Damper = 8f;
        vacuum.MoverTarget_On = w.Empty(w.Root, "VacuumOnPlace", VacuumOnAt + new Vector3(0f, 0f, 2f)).Transform;
        vacuum.ActivateVacuumDelay = 1.43f;
        w.Part(obj, "Canister", new Vector3(0f, 0f, 0.3f), VacuumArt.Canister());
        vacuum.TubeStart = w.Empty(obj, "TubeStart", new Vector3(-0.82f, 0.78f, 0f)).Transform;
        // The resting lean is read from below the outlet, so the nozzle rests looking up and a little toward the room.
        vacuum.LookAtDifTarget = w.Empty(obj, "LeanFrom", new Vector3(-0.2f, -0.9f, 0f)).Transform;
        vacuum.StartReturnPosition = w.Empty(obj, "HeadRest", HeadRestLocal).Transform;
        vacuum.HeadMinDistance = 1.2f;
        vacuum.EndControlPointMinY = FloorLine + 0.9f;
        var motor = w.Sound(obj, "MotorSound", VacuumSounds.Motor, 0.5f);
        // The loop flag sits on the element beside the collection, not on the collection; the
        // sound's object must carry that element or this line throws.
        motor.SceneObject.GetComponent<WendleAudio.AudioSetElement>()!.Loop = true;
        vacuum.Audio_VacuumLoop = motor;

        // Makes a springy hose handle as a child of the canister, so it travels along. The start
        // handle also gets a target at its own starting point; the end handle gets none here.
        Mover ControlPoint(string name, Vector3 local, float acceleration, float damper)
        {
            var m = w.Empty(obj, name, local).AddComponent<Mover>();
            m.Acceleration = acceleration;
            m.Damper = damper;
            return m;
        }
        vacuum.StartControlPoint = ControlPoint("StartControl", new Vector3(-1.5f, 1.1f, 0f), 60f, 8f);
        vacuum.StartControlPoint.GoToTarget = w.Empty(obj, "StartControlPlace", new Vector3(-1.5f, 1.1f, 0f)).Transform;
        vacuum.EndControlPoint = ControlPoint("EndControl", HeadRestLocal + new Vector3(0f, 1f, 0f), 40f, 6f);

        // Must come before the hose: Nozzle sets TubeEnd, which the hose copies as its end point
        // below.
        var head = Nozzle(w, obj, vacuum);

        var hoseObj = w.Empty(obj, "Hose", new Vector3(0f, 0f, 0.1f));
        var hose = hoseObj.AddComponent<KnobAndTubeBezierRenderer>();
        hose.SampleCount = 24;
        hose.KnobVertCount = 10;
        var thickness = new AnimationCurve();
        thickness.AddKey(0f, 0.2f);
        thickness.AddKey(1f, 0.2f);
        hose.SetThickness(BezierRenderer.ThicknessMode.Curve, 0.2f, new Vector2(0.2f, 0.2f), thickness);
        hose.SetColour(BezierRenderer.ColourMode.Constant, VacuumArt.HoseColor);
        hose.SharedMaterial = w.Material;
        hose.StartPoint = vacuum.TubeStart;
        hose.StartControl = vacuum.StartControlPoint.Transform;
        hose.EndControl = vacuum.EndControlPoint.Transform;
        hose.EndPoint = vacuum.TubeEnd;

        var blob = w.Empty(obj, "BlobTemplate", Vector3.Zero);
        // Switched off before its components are added, so the play-on-awake gulp is left to
        // active copies and the template stays silent.
        blob.SetActive(false);
        var bulge = blob.AddComponent<VacuumSuckedObjectBlob>();
        bulge.SuckSpeed = 1.1f;
        var gulp = blob.AddComponent<AudioSource>();
        gulp.Clip = w.Ctx.Get<AudioClip>(VacuumSounds.Gulp);
        gulp.Volume = 0.5f;
        gulp.PlayOnAwake = true;
        vacuum.Prefab_SuckedObjectBlob = blob;
        head.SetActive(false);
    }

    /// <summary>
    /// The nozzle, mouth along its up direction: a swallowing area at the mouth, a wider pull area in front of it and a
    /// look-out area it turns toward trash in. Dragged, the vacuum is in use; let go, it springs back beside the canister.
    /// </summary>
    static SceneObject Nozzle(RoomParts w, SceneObject vacuumObj, Dwellton.Vacuum vacuum)
    {
        // Same x and y as the rest place but 0.4 nearer the viewer, since smaller z is in front
        // here: canister 0.3, hose 0.1, nozzle -0.4.
        var head = w.Empty(vacuumObj, "Head", HeadRestLocal + new Vector3(0f, 0f, -0.4f));
        vacuum.Head = head;
        var mover = head.AddComponent<Mover>();
        mover.Acceleration = 200f;
        mover.Damper = 17f;
        vacuum.HeadMover = mover;
        var bounds = head.AddComponent<MoverBounds>();
        bounds.BoundDirection = MoverBoundsDirection.Down;
        bounds.Horizon = FloorLine + 0.2f;
        w.Touchable(head, Vector2.Zero, new Vector2(0.62f, 0.55f), priority: 30);
        var art = w.Part(head, "Art", Vector3.Zero, VacuumArt.Nozzle());
        var squash = art.AddComponent<BounceScale>();
        squash.Configure(new Vector3(0.6f, -1f, 0f), false, 1f);
        vacuum.HeadBounce = squash;
        vacuum.HeadSuckOffset = new Vector2(0f, 0.3f);
        vacuum.TubeEnd = w.Empty(head, "TubeEnd", new Vector3(0f, -0.45f, 0.05f)).Transform;

        var mouth = w.Empty(head, "Mouth", new Vector3(0f, 0.3f, 0f));
        var swallow = mouth.AddComponent<VacuumSuckArea>();
        swallow.Suck = true;
        var mouthArea = mouth.AddComponent<CircleCollider2D>();
        mouthArea.IsTrigger = true;
        // Measured from the head, the swallowing circle spans y 0.05 to 1.05 (0.3 + 0.25, plus or
        // minus 0.5). The pull circle below spans -0.3 to 3.1 and so encloses it: trash meets the
        // pull before the mouth.
        mouthArea.Radius = 0.5f;
        mouthArea.Offset = new Vector2(0f, 0.25f);
        swallow.Audio_Suck = w.Sound(mouth, "SuckSound", VacuumSounds.Slurp, 0.4f);
        vacuum.SucktionArea = swallow;

        var pullObj = w.Empty(head, "Pull", new Vector3(0f, 0.3f, 0f));
        var pull = pullObj.AddComponent<VacuumSuckArea>();
        pull.Suck = false;
        var pullArea = pullObj.AddComponent<CircleCollider2D>();
        pullArea.IsTrigger = true;
        pullArea.Radius = 1.7f;
        pullArea.Offset = new Vector2(0f, 1.1f);
        pull.Particles = Breeze(w, pullObj);

        var look = w.Empty(head, "LookOut", Vector3.Zero);
        look.AddComponent<TrashLookout>();
        var lookArea = look.AddComponent<CircleCollider2D>();
        lookArea.IsTrigger = true;
        lookArea.Radius = 2.3f;
        lookArea.Offset = new Vector2(0f, 0.5f);
        vacuum.ClosestTrashTriggerArea = look.GetComponent<TrashLookout>();

        var pickUp = w.Sound(head, "PickUpSound", VacuumSounds.PickUp, 0.5f);
        var graph = StateGraph.Create("HeadMachine", head.Transform);
        var resting = graph.State("Resting");
        var held = graph.State("Held");
        // The rest place is a child of the canister, so renewing the mover's target on update lets
        // the resting nozzle follow when the canister rolls.
        resting.OnUpdate(resting.Action<SA_SetMoverPosition>(a => { a.Mover = mover; a.TransformPosition = vacuum.StartReturnPosition; }));
        resting.Transition("Grabbed", held).Flag<SF_Dragging>()
            .Action<SA_ToggleIsUsingVacuum>(a => a.ToggleOn = true)
            .Action<SA_PlayAudio>(a => a.Audio = pickUp)
            .Action<SA_Bounce>(a => { a.Bounce = squash; a.BounceForce = 0.2f; });
        held.OnUpdate(held.Action<SA_DragMover>(a => a.UseOffset = true));
        held.Transition("LetGo", resting).Flag<SF_DragRelease>().Action<SA_ToggleIsUsingVacuum>(a => a.ToggleOn = false);
        return head;
    }

    /// <summary>Little puffs of air rushing into the mouth while something is being pulled.</summary>
    static ParticleSystem Breeze(RoomParts w, SceneObject parent)
        => w.Particles(parent, "Breeze", new Vector3(0f, 0.9f, -0.1f), new Vector2(0.25f, 0.4f), new Vector2(-3.2f, -2.2f),
            new Vector2(0.08f, 0.16f), Palette.Cream, Palette.Lighter(Palette.Teal, 0.6f), 30f, 0.9f, 0.2f);
}

/// <summary>The nozzle's look-out: it keeps only trash in view, so the floor, the walls and the nozzle's own areas never draw its eye.</summary>
public class TrashLookout : TriggerArea, ITriggerHandler2D
{
    /// <summary>
    /// These methods hide the base versions instead of overriding them. Naming ITriggerHandler2D
    /// again on the class makes calls through that interface land here; a call through a
    /// TriggerArea reference would still reach the base and skip the filter.
    /// </summary>
    public new void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponentInParent<Trash>() != null) Colliders.Add(other);
    }

    /// <summary>
    /// No filter is needed on leaving: removing a collider that was never added changes nothing.
    /// </summary>
    public new void OnTriggerExit2D(Collider2D other) => Colliders.Remove(other);
}
