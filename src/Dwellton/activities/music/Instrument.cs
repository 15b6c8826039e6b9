/*
 * Describes instruments as data that a behaviour reads through IInstrument: a kind, sounds, faces,
 * poses and where to attach. Instrument stores kinds and faces as names and resolves them to types
 * when read. Clips and faces go through Next, which draws an index from a bag kept per list, so
 * reading those properties changes state. AttachInstrumentMessage and MusicMessage carry an
 * instrument or an on/off flag to a character's rig behaviours.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Expressions;
using Dwellton.Puppet.IK;
using Dwellton.Utils;
using Engine;
using WendleUtils;

namespace Dwellton.Music;

/// <summary>Names an instrument kind; custom instruments are matched to instruments by equal key.</summary>
public abstract class InstrumentKey { }

/// <summary>
/// The kinds have no members: the type itself is the key, and IInstrument passes it as a Type, not
/// as an instance.
/// </summary>
public sealed class RubberDuckie : InstrumentKey { }
public sealed class Tambourine : InstrumentKey { }
public sealed class Crab : InstrumentKey { }
public sealed class WhoopieCushion : InstrumentKey { }
public sealed class Cymbal : InstrumentKey { }
public sealed class Horn : InstrumentKey { }
public sealed class Bongos : InstrumentKey { }
public sealed class Drum : InstrumentKey { }
public sealed class Triangle : InstrumentKey { }
public sealed class Guitar : InstrumentKey { }
public sealed class Accordion : InstrumentKey { }
public sealed class Trumpet : InstrumentKey { }
public sealed class Microphone : InstrumentKey { }
/// <summary>A character's own tap sound and face, used when it is tapped with nothing in its hands.</summary>
public sealed class Tap : InstrumentKey { }

/// <summary>The settings an instrument behaviour reads from an instrument.</summary>
public interface IInstrument
{
    Type? InstrumentKey { get; }
    /// <summary>
    /// An implementation may pick a new clip on every read, as Instrument does. Read it once into a
    /// local when the same clip is to be tested and then played.
    /// </summary>
    AudioClipWithVolume Audio { get; }
    AudioClipWithVolume TapAudio { get; }
    Type? TapExpressionKey { get; }
    SceneObject? BehaviourPrefab { get; }
    Pose? IdlePose { get; }
    Pose? WaitingPose { get; }
    Pose? BeatPose { get; }
    float BeatExpressionLeadTime { get; }
    /// <summary>
    /// Null means there is no face to show. Like the clips, this may differ from one read to the
    /// next.
    /// </summary>
    Type? BeatExpressionKey { get; }
    Nudge? BeatNudge { get; }
    PuppetAttachPart PuppetAttachPart { get; }
    PuppetAttachLayerGroup PuppetAttachLayerGroup { get; }
    Vector2 AttachOffset { get; }
    float AttachAngle { get; }
    KeyedSpringSettingsAsset[]? PuppetSpringSettingsLists { get; }
    IKTarget[]? IKTargets { get; }
}

/// <summary>An instrument a character can hold, with its sounds, poses, nudge, faces and attach point.</summary>
public class Instrument : Behaviour, IInstrument
{
    /// <summary>
    /// Holds the name form of the key type; the InstrumentKey property converts in both directions.
    /// </summary>
    [Serialized] string m_InstrumentKey = "";
    [Serialized] AudioClipWithVolume[] m_AudioClips = Array.Empty<AudioClipWithVolume>();
    [Serialized] SceneObject? m_BehaviourPrefab;
    [Serialized] Pose? m_IdlePose;
    [Serialized] Pose? m_WaitingPose;
    [Serialized] Pose? m_BeatPose;
    [Serialized] Nudge? m_BeatNudge;
    [Serialized] string[] m_BeatExpressions = Array.Empty<string>();
    [Serialized] float m_BeatExpressionLeadTime;
    [Serialized] PuppetAttachPart m_PuppetAttachPart;
    [Serialized] PuppetAttachLayerGroup m_PuppetAttachLayerGroup;
    [Serialized] Vector2 m_AttachOffset;
    [Serialized] float m_AttachAngle;
    [Serialized] KeyedSpringSettingsAsset?[] m_SpringSettingsLists = Array.Empty<KeyedSpringSettingsAsset?>();
    [Serialized] IKTarget[] m_IKTargets = Array.Empty<IKTarget>();
    [Serialized] AudioClipWithVolume[] m_TapAudioClips = Array.Empty<AudioClipWithVolume>();
    [Serialized] string[] m_TapExpressions = Array.Empty<string>();

    Layer? m_Layer;
    /// <summary>
    /// One bag per list, created at the first draw, so drawing a tap sound does not advance the
    /// beat sounds or the faces.
    /// </summary>
    RandomArrayIndex? m_AudioBag, m_BeatExpressionBag, m_TapAudioBag, m_TapExpressionBag;
    /// <summary>
    /// Stands in for a missing clip so that Audio and TapAudio never return null. It is shared by
    /// all instruments, so it must not be altered.
    /// </summary>
    static readonly AudioClipWithVolume s_NoClip = new(null, 0f);

    public Type? InstrumentKey
    {
        get => SubclassAttribute.GetKeyType<InstrumentKey>(m_InstrumentKey);
        // A null key is stored as an empty name, which keeps the field itself from being null.
        set => m_InstrumentKey = value == null ? "" : SubclassAttribute.GetSerializedName(value);
    }

    /// <summary>
    /// Null becomes an empty array in this and the other list setters, so an emptied list needs no
    /// separate null case.
    /// </summary>
    public AudioClipWithVolume[] AudioClips { get => m_AudioClips; set => m_AudioClips = value ?? Array.Empty<AudioClipWithVolume>(); }
    public AudioClipWithVolume[] TapAudioClips { get => m_TapAudioClips; set => m_TapAudioClips = value ?? Array.Empty<AudioClipWithVolume>(); }
    public string[] BeatExpressions { get => m_BeatExpressions; set => m_BeatExpressions = value ?? Array.Empty<string>(); }
    public string[] TapExpressions { get => m_TapExpressions; set => m_TapExpressions = value ?? Array.Empty<string>(); }
    public SceneObject? BehaviourPrefab { get => m_BehaviourPrefab; set => m_BehaviourPrefab = value; }
    public Pose? IdlePose { get => m_IdlePose; set => m_IdlePose = value; }
    public Pose? WaitingPose { get => m_WaitingPose; set => m_WaitingPose = value; }
    public Pose? BeatPose { get => m_BeatPose; set => m_BeatPose = value; }
    public Nudge? BeatNudge { get => m_BeatNudge; set => m_BeatNudge = value; }
    /// <summary>
    /// The setter limits the lead to 0..2; a value loaded straight into the field does not pass
    /// through it.
    /// </summary>
    public float BeatExpressionLeadTime { get => m_BeatExpressionLeadTime; set => m_BeatExpressionLeadTime = Math.Clamp(value, 0f, 2f); }
    public PuppetAttachPart PuppetAttachPart { get => m_PuppetAttachPart; set => m_PuppetAttachPart = value; }
    public PuppetAttachLayerGroup PuppetAttachLayerGroup { get => m_PuppetAttachLayerGroup; set => m_PuppetAttachLayerGroup = value; }
    public Vector2 AttachOffset { get => m_AttachOffset; set => m_AttachOffset = value; }
    /// <summary>
    /// Clamped, not wrapped: 190 becomes 180, not -170.
    /// </summary>
    public float AttachAngle { get => m_AttachAngle; set => m_AttachAngle = Math.Clamp(value, -180f, 180f); }
    public KeyedSpringSettingsAsset?[] SpringSettingsLists { get => m_SpringSettingsLists; set => m_SpringSettingsLists = value ?? Array.Empty<KeyedSpringSettingsAsset?>(); }
    /// <summary>
    /// Returns the stored array itself, so a change to its entries changes the instrument.
    /// </summary>
    public IKTarget[]? IKTargets => m_IKTargets;

    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();

    // Each read takes the next entry of its own shuffle bag, tests included.
    public AudioClipWithVolume Audio => Next(m_AudioClips, ref m_AudioBag) ?? s_NoClip;
    /// <summary>
    /// An empty list and a null entry both end in the silent clip, so callers recognise a missing
    /// sound by the clip inside, not by a null result.
    /// </summary>
    public AudioClipWithVolume TapAudio => Next(m_TapAudioClips, ref m_TapAudioBag) ?? s_NoClip;
    /// <summary>
    /// The name is drawn first and resolved afterwards, so an empty name uses up its turn and
    /// yields null for that read.
    /// </summary>
    public Type? BeatExpressionKey => ExpressionKey(Next(m_BeatExpressions, ref m_BeatExpressionBag));
    public Type? TapExpressionKey => ExpressionKey(Next(m_TapExpressions, ref m_TapExpressionBag));

    public KeyedSpringSettingsAsset[]? PuppetSpringSettingsLists
    {
        get
        {
            // No lists at all gives null, whereas a list holding only null entries gives an empty
            // array. Null entries are left out: two assets with a null between them return as an
            // array of two.
            if (m_SpringSettingsLists.Length == 0) return null;
            var lists = new List<KeyedSpringSettingsAsset>();
            foreach (var list in m_SpringSettingsLists)
                if (list != null) lists.Add(list);
            // Built anew on every read, so callers may change the array without touching the
            // instrument, but should not read it every frame.
            return lists.ToArray();
        }
    }

    public Vector2 Position
    {
        get => new(Transform.Position.X, Transform.Position.Y);
        // Keeps z, so moving the instrument in the plane leaves its depth alone.
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>
    /// Draws the next entry of a list, or null when the list is empty. The bag is passed by
    /// reference because a newly made one must land in the caller's field; otherwise each draw
    /// would start a fresh bag.
    /// </summary>
    static T? Next<T>(T[] items, ref RandomArrayIndex? bag) where T : class
    {
        if (items == null || items.Length == 0) return null;
        // Only the length is compared. Going from 3 to 5 entries makes a new bag for 5, while a
        // swap for another list of 3 carries on with the old bag, whose indexes still fit.
        if (bag == null || bag.Count != items.Length) bag = new RandomArrayIndex(items.Length);
        return items[bag.Advance];
    }

    // Only face-expression keys resolve, so stored names cannot reach other types.
    static Type? ExpressionKey(string? name) => string.IsNullOrEmpty(name) ? null : SubclassAttribute.GetKeyType<FaceExpressionKey>(name);
}

/// <summary>Gives an instrument to a character, or takes it back.</summary>
public class AttachInstrumentMessage : RigBehaviourMessage
{
    /// <summary>
    /// The instrument may be null, so a receiver must check it before use, whichever way Attach
    /// points.
    /// </summary>
    public AttachInstrumentMessage(Instrument? instrument, bool attach)
    {
        Instrument = instrument;
        Attach = attach;
    }

    public Instrument? Instrument { get; set; }

    public bool Attach { get; set; }
}

/// <summary>Music on or off; declared for characters, sent by nothing yet.</summary>
public class MusicMessage : RigBehaviourMessage
{
    public MusicMessage(bool isOn) => IsOn = isOn;

    /// <summary>
    /// Carries the wanted state, not a toggle: sending true twice still means on.
    /// </summary>
    public bool IsOn { get; set; }
}
