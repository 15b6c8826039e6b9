/*
 * Declares the instruments as templates and wires each for touch, sound and posing. Declare
 * registers one Build per entry of Kinds. Build makes the picture, touch area, mover and state
 * machine, while Configure fills the Instrument component from its kind, using Poses for the grip.
 * Kinds and FloorSpots are matched by index, so they need the same order and length. At run time
 * an instrument rests, is taken up by a finger, follows it, and is then either given to the friend
 * under it or sent to its floor spot.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Graphs;
using Dwellton.Content.Shell;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.FSM.Puppet;
using Dwellton.Music;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Expressions;
using Dwellton.Utils;
using Engine;
using WendleTouch;
using WendleUtils;

namespace Dwellton.Content.Rooms.Music;

/// <summary>How a friend holds an instrument, which sets its poses.</summary>
public enum Grip { BothHands, RightHand, LeftHand, Mouth, Seat, Head }

/// <summary>One kind of instrument: where a friend holds it, its faces and how soon its face comes before the beat.</summary>
public sealed record InstrumentKind(string Name, Type Key, Grip Grip, PuppetAttachPart Part, PuppetAttachLayerGroup Group, Vector2 Offset,
    float Angle, float Lead, Type BeatFace, Type TapFace, Vector2 Extents);

/// <summary>
/// The thirteen instruments as templates: a picture, two beat sounds and tap sounds, poses for holding, waiting and
/// striking, and a machine that lets a finger drag one onto a friend, tap it, or drop it back on the floor.
/// </summary>
public static class MusicInstruments
{
    const string Folder = "Assets/Dwellton/Music/";
    public const float FrontZ = -4f;

    /// <summary>
    /// Declare registers the templates under this path, so loading through it keeps both sides in
    /// step.
    /// </summary>
    public static string TemplatePath(string name) => $"{Folder}{name}.prefab";

    // Held against the body, in front of the belly as well.
    const PuppetAttachLayerGroup Front = PuppetAttachLayerGroup.PartFront, Body = PuppetAttachLayerGroup.PuppetFront;

    /// <summary>The first five lie on the rug at the start; the rest come from the shelves once the music plays.</summary>
    public static readonly InstrumentKind[] Kinds =
    {
        new("Drum", typeof(Drum), Grip.BothHands, PuppetAttachPart.Torso, Body, new(0f, -0.25f), 0f, 0f, typeof(LookExertionExpression), typeof(SurprisedExpression), new(0.55f, 0.4f)),
        new("Tambourine", typeof(Tambourine), Grip.RightHand, PuppetAttachPart.RightHand, Front, new(0.05f, -0.1f), 0f, 0f, typeof(SingExpression), typeof(SingTapExpression), new(0.45f, 0.45f)),
        new("Trumpet", typeof(Trumpet), Grip.Mouth, PuppetAttachPart.Head, Front, new(0.5f, 0f), 10f, 0.15f, typeof(OohExpression), typeof(OohExpression), new(0.6f, 0.35f)),
        new("Triangle", typeof(Triangle), Grip.LeftHand, PuppetAttachPart.LeftHand, Front, new(-0.05f, -0.3f), 0f, 0f, typeof(ContentExpression), typeof(SingTapExpression), new(0.45f, 0.45f)),
        new("Bongos", typeof(Bongos), Grip.BothHands, PuppetAttachPart.Torso, Body, new(0f, -0.4f), 0f, 0f, typeof(LookExcitedExpression), typeof(SurprisedExpression), new(0.55f, 0.4f)),
        new("RubberDuckie", typeof(RubberDuckie), Grip.RightHand, PuppetAttachPart.RightHand, Front, new(0.05f, 0.05f), 0f, 0f, typeof(SurprisedExpression), typeof(RaspberryExpression), new(0.45f, 0.4f)),
        new("Microphone", typeof(Microphone), Grip.RightHand, PuppetAttachPart.RightHand, Front, new(0f, 0.1f), 20f, 0.1f, typeof(SingExpression), typeof(SingTapExpression), new(0.35f, 0.5f)),
        new("Crab", typeof(Crab), Grip.Head, PuppetAttachPart.Head, Front, new(0f, 1.05f), 0f, 0f, typeof(WinceExpression), typeof(SurprisedExpression), new(0.55f, 0.4f)),
        new("Horn", typeof(Horn), Grip.RightHand, PuppetAttachPart.RightHand, Front, new(0.2f, 0f), 10f, 0f, typeof(LookExcitedExpression), typeof(OohExpression), new(0.55f, 0.35f)),
        new("WhoopieCushion", typeof(WhoopieCushion), Grip.Seat, PuppetAttachPart.Hips, PuppetAttachLayerGroup.PuppetFront, new(0f, -0.3f), 0f, 0f, typeof(RaspberryExpression), typeof(MiffedExpression), new(0.55f, 0.4f)),
        new("Cymbal", typeof(Cymbal), Grip.RightHand, PuppetAttachPart.RightHand, Front, new(0.1f, 0.1f), 0f, 0.3f, typeof(WinceExpression), typeof(SurprisedExpression), new(0.55f, 0.35f)),
        new("Guitar", typeof(Guitar), Grip.BothHands, PuppetAttachPart.Torso, Body, new(0f, 0.05f), 25f, 0f, typeof(SingExpression), typeof(ContentExpression), new(0.65f, 0.4f)),
        new("Accordion", typeof(Accordion), Grip.BothHands, PuppetAttachPart.Torso, Body, new(0f, -0.15f), 0f, 0f, typeof(ContentExpression), typeof(SingTapExpression), new(0.55f, 0.4f)),
    };

    /// <summary>
    /// Counts from the start of Kinds, so it takes in Drum to Bongos. Reordering Kinds changes
    /// which instruments lie out at the start.
    /// </summary>
    public const int LyingCount = 5;

    /// <summary>
    /// Compares names exactly and throws InvalidOperationException if no kind has the name.
    /// </summary>
    public static InstrumentKind Kind(string name) => Kinds.First(k => k.Name == name);

    /// <summary>Where each kind lands when it is let go away from a friend, in the front layer's space (dragging puts it there).</summary>
    public static readonly Vector2[] FloorSpots =
    {
        new(-2.6f, -3.6f), new(-1.1f, -3.9f), new(0.5f, -3.6f), new(2.1f, -3.9f), new(3.6f, -3.6f),
        new(-6.3f, -3.5f), new(-4.9f, -3.8f), new(-3.7f, -4.5f), new(-2.0f, -4.55f), new(-0.2f, -4.55f), new(1.5f, -4.55f), new(3.2f, -4.55f), new(5.2f, -3.9f),
    };

    /// <summary>
    /// Created on first use, then shared by the pictures and the crab's claws, so changing it
    /// affects them all.
    /// </summary>
    static Material? s_Material;
    static Material Material => s_Material ??= new Material { Name = "MusicInstruments" };

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        for (int i = 0; i < Kinds.Length; i++)
        {
            // A for loop has one variable for all its passes. The lambda may run after the loop,
            // when i is already Kinds.Length and past the end of the table, so each pass captures
            // a copy of its own.
            int index = i;
            c.Template(TemplatePath(Kinds[i].Name), root => Build(root, index), bundle: GameContentInfo.ResourceBundle);
        }
    }

    /// <summary>
    /// Parents first and places second, because the position is measured from the parent.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector3 at = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = at;
        return obj;
    }

    /// <summary>
    /// Turns pairs of element type and value into a pose; a part of the body that isn't listed gets
    /// no element. Hold, wait and strike poses all have priority 5, so none outranks another by
    /// priority. In Poses the arms take opposite signs for a mirrored gesture, such as 0.15 and
    /// -0.15 when both hands hold.
    /// </summary>
    static Pose PoseOf(string name, params (Type key, float value)[] elements)
        => new() { Name = name, Priority = 5, Elements = elements.Select(e => new PoseElement(e.key, e.value)).ToArray() };

    /// <summary>
    /// The counterpart of PoseOf for the push that goes with a strike: its numbers are weights, and
    /// no priority is set.
    /// </summary>
    static Nudge NudgeOf(string name, params (Type key, float weight)[] elements)
        => new() { Name = name, Elements = elements.Select(e => new NudgeElement(e.key, e.weight)).ToArray() };

    /// <summary>Holding, waiting and striking poses and the strike's nudge for a grip.</summary>
    public static (Pose Hold, Pose Wait, Pose Strike, Nudge Nudge) Poses(string name, Grip grip) => grip switch
    {
        // Hands in on the instrument; a strike lifts them, and they fall back onto it.
        Grip.BothHands => (PoseOf(name + "Hold", (typeof(ArmLeft), 0.15f), (typeof(ArmRight), -0.15f)),
            PoseOf(name + "Wait", (typeof(ArmLeft), 0.1f), (typeof(ArmRight), -0.1f), (typeof(Head), 0.1f)),
            PoseOf(name + "Strike", (typeof(ArmLeft), -0.55f), (typeof(ArmRight), 0.55f), (typeof(Head), -0.12f)),
            NudgeOf(name + "Strike", (typeof(HipsVertical), -0.05f), (typeof(TorsoStretch), -0.04f))),
        Grip.RightHand => (PoseOf(name + "Hold", (typeof(ArmRight), 0.7f)),
            PoseOf(name + "Wait", (typeof(ArmRight), 0.85f), (typeof(Head), 0.1f)),
            PoseOf(name + "Strike", (typeof(ArmRight), 1.15f), (typeof(ArmLeft), -0.4f), (typeof(Head), -0.15f)),
            NudgeOf(name + "Strike", (typeof(ArmRight), 0.2f), (typeof(Torso), 0.03f))),
        Grip.LeftHand => (PoseOf(name + "Hold", (typeof(ArmLeft), -0.7f)),
            PoseOf(name + "Wait", (typeof(ArmLeft), -0.85f), (typeof(Head), -0.1f)),
            PoseOf(name + "Strike", (typeof(ArmLeft), -0.9f), (typeof(ArmRight), 0.7f), (typeof(Head), 0.12f)),
            NudgeOf(name + "Strike", (typeof(ArmLeft), -0.2f), (typeof(Torso), -0.03f))),
        Grip.Mouth => (PoseOf(name + "Hold", (typeof(ArmRight), 0.9f), (typeof(ArmLeft), -0.3f)),
            PoseOf(name + "Wait", (typeof(ArmRight), 1.0f), (typeof(ArmLeft), -0.4f), (typeof(Head), 0.05f)),
            PoseOf(name + "Strike", (typeof(ArmRight), 1.1f), (typeof(ArmLeft), -0.6f), (typeof(Head), 0.25f)),
            NudgeOf(name + "Strike", (typeof(TorsoStretch), 0.06f), (typeof(Head), 0.05f))),
        Grip.Seat => (PoseOf(name + "Hold", (typeof(ArmLeft), -0.2f), (typeof(ArmRight), 0.2f)),
            PoseOf(name + "Wait", (typeof(ArmLeft), -0.3f), (typeof(ArmRight), 0.3f), (typeof(HipsVertical), 0.05f)),
            PoseOf(name + "Strike", (typeof(ArmLeft), -0.9f), (typeof(ArmRight), 0.9f), (typeof(HipsVertical), -0.15f)),
            NudgeOf(name + "Strike", (typeof(HipsVertical), -0.1f), (typeof(Head), 0.04f))),
        _ => (PoseOf(name + "Hold", (typeof(ArmLeft), -0.5f), (typeof(ArmRight), 0.5f)),
            PoseOf(name + "Wait", (typeof(ArmLeft), -0.6f), (typeof(ArmRight), 0.6f)),
            PoseOf(name + "Strike", (typeof(ArmLeft), -1.1f), (typeof(ArmRight), 1.1f), (typeof(Head), 0.2f)),
            NudgeOf(name + "Strike", (typeof(Head), 0.08f), (typeof(HipsVertical), 0.04f))),
    };

    /// <summary>
    /// Works only while a bake is running: the exclamation mark just quiets the compiler, and
    /// without a current context this throws. Configure has the same limit, since it loads its
    /// sounds here.
    /// </summary>
    static AudioClipWithVolume Clip(string path, float volume) => new(BakeContext.Current!.Get<AudioClip>(path), volume);

    /// <summary>Sets an instrument's sounds, faces, poses and attach point from its kind.</summary>
    public static void Configure(Instrument instrument, InstrumentKind kind, Func<string, string> soundPath)
    {
        // The instrument is identified by the kind's type, whereas its picture, poses and sounds
        // are looked up by name, so an entry of Kinds has to get both right.
        instrument.InstrumentKey = kind.Key;
        // The caller's soundPath turns Beat1, Beat2 and Tap into asset paths, so this method
        // doesn't need to know where the sounds are kept.
        instrument.AudioClips = new[] { Clip(soundPath("Beat1"), 0.9f), Clip(soundPath("Beat2"), 0.9f) };
        // The second tap sound is the first beat again, a little quieter at 0.8.
        instrument.TapAudioClips = new[] { Clip(soundPath("Tap"), 0.9f), Clip(soundPath("Beat1"), 0.8f) };
        // Faces are stored as the serialized names of their types, not as the types themselves.
        instrument.BeatExpressions = new[] { SubclassAttribute.GetSerializedName(kind.BeatFace) };
        instrument.TapExpressions = new[] { SubclassAttribute.GetSerializedName(kind.TapFace) };
        // How far ahead of the beat the face comes: 0.3 for the cymbal, 0.15 for the trumpet and 0
        // for most kinds.
        instrument.BeatExpressionLeadTime = kind.Lead;
        // Poses returns the whole set for the grip; kinds with the same grip share its numbers and
        // differ only in the pose names.
        var (hold, wait, strike, nudge) = Poses(kind.Name, kind.Grip);
        instrument.IdlePose = hold;
        instrument.WaitingPose = wait;
        instrument.BeatPose = strike;
        instrument.BeatNudge = nudge;
        instrument.PuppetAttachPart = kind.Part;
        instrument.PuppetAttachLayerGroup = kind.Group;
        instrument.AttachOffset = kind.Offset;
        instrument.AttachAngle = kind.Angle;
    }

    /// <summary>
    /// Fills the root of one template. The index is passed rather than the kind because the drop
    /// spot is looked up with it too.
    /// </summary>
    static void Build(SceneObject root, int index)
    {
        var kind = Kinds[index];
        root.Transform.LocalPosition = new Vector3(0f, 0f, FrontZ);
        root.AddComponent<Layer>();
        ScenePart.MakeChild(root, "Look", Vector3.Zero, MusicArt.Instrument(kind.Name), Material);
        // Only the crab has moving parts; its body drawing leaves the claws out, so without this
        // step it would have none.
        if (kind.Key == typeof(Crab)) CrabRig(root);
        var instrument = root.AddComponent<Instrument>();
        // The lambda adds the kind's name, so Configure can ask for a sound by its short key
        // alone.
        Configure(instrument, kind, k => MusicSounds.InstrumentPath(kind.Name, k));

        var area = root.AddComponent<TouchArea>();
        area.Extents = kind.Extents;
        area.Priority = 40;
        root.AddComponent<TouchController>();
        // In its parent's space, so a copy brought out by a shelf stays on the shelf.
        var mover = root.AddComponent<Mover>();
        mover.MoveSpace = MoverSpace.Self;

        // Two states: Resting, whether on the floor, on a shelf or with a friend, and Dragging
        // while a finger has it.
        var graph = StateGraph.Create("InstrumentMachine", root.Transform);
        var resting = graph.State("Resting");
        var dragging = graph.State("Dragging");
        // A tap plays the sound without a change of state, so the instrument stays where it is and
        // can be tapped again.
        resting.FlagAction("Tapped").Flag<SF_Tap>().Action<SA_PlayInstrumentTap>(a => a.Instrument = instrument);
        // Take reverses the give action, so the instrument leaves its holder before the drag
        // begins. The mover is switched on last, and the drag update in the next state works
        // through it.
        resting.Transition("Grabbed", dragging).Flag<SF_Dragging>()
            .Action<SA_GiveInstrument>(a => { a.Instrument = instrument; a.Take = true; })
            .Action<SA_AddToLayer>(a => a.Reset())
            .Action<SA_ToggleMover>(a => a.ToggleOn = true);
        dragging.OnUpdate(dragging.Action<SA_DragMover>());
        // Inverting the touch flag makes it mean that the finger is up. Letting go over a friend
        // meets the conditions of Given and Dropped alike, so keep Given, the narrower one, ahead.
        // The mover goes off before the hand-over, so that it no longer steers an instrument the
        // friend carries.
        dragging.Transition("Given", resting).Flag<SF_IsTouchDown>(f => f.Invert = true).Flag<SF_IsOverPuppet>()
            .Action<SA_ToggleMover>(a => a.ToggleOn = false)
            .Action<SA_GiveInstrument>(a => a.Instrument = instrument);
        // Leaves the mover on, since it has to bring the instrument to its spot. The drum, at
        // index 0, goes to (-2.6, -3.6) in its parent's space.
        dragging.Transition("Dropped", resting).Flag<SF_IsTouchDown>(f => f.Invert = true)
            .Action<SA_SetMoverPosition>(a => { a.Mover = mover; a.MoveSpace = MoverSpace.Self; a.Position = new Vector3(FloorSpots[index], 0f); });
    }

    /// <summary>The crab's own small rig: its claws snap up on the beat message its holder sends.</summary>
    static void CrabRig(SceneObject root)
    {
        // The shoulders sit at 0.34 on either side, just beyond the body's half width of 0.32.
        // Each child's origin is the point its claw turns about, so these offsets fix the pivots.
        // The slightly negative z sets the claws apart from the body in depth.
        var left = ScenePart.MakeChild(root, "ClawLeft", new Vector3(-0.34f, 0.05f, -0.01f), MusicArt.CrabClaw(left: true), Material);
        var right = ScenePart.MakeChild(root, "ClawRight", new Vector3(0.34f, 0.05f, -0.01f), MusicArt.CrabClaw(left: false), Material);
        var rig = Child(root, "Rig");
        rig.AddComponent<RigDriver>();
        rig.AddComponent<RigBehaviourDriver>();
        // With its default angles, CrabClaws rests the left claw at 35 degrees and snaps it to
        // -25; the right one gets the opposite sign. Its raise value falls by 2.5 a second, so the
        // claws are back at rest after 0.4 seconds.
        var claws = rig.AddComponent<CrabClaws>();
        // Swapping these two would turn both claws the wrong way, because the sign of the angle
        // depends on the side. A claw left unset is skipped and simply doesn't move.
        claws.LeftClaw = left.Transform;
        claws.RightClaw = right.Transform;
    }
}
