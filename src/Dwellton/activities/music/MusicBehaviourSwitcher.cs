/*
 * Decides which behaviour drives a character in the music room and puts instruments into its hands
 * or takes them away. Input comes by two routes: rig messages through ReceiveMessage, and the
 * music manager's start, stop and beat events, subscribed while the component is enabled. Both end
 * in Switch, which hands the chosen state to the RigBehaviourDriver, and the driver's current
 * behaviour is what IsIdle and IsPlayingInstrument read. CurrentInstrument records what is held
 * independently of the active state, so the instrument behaviour can be given it again after an
 * interruption.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Music;
using Dwellton.Puppet.Look;
using Dwellton.Utils;
using Engine;
using WendleAudio;

namespace Dwellton.Puppet.Behaviours;

/// <summary>
/// A character's receiver in the music room: idle, look, face reaction or the instrument behaviour; it hands
/// instruments over and follows the music manager's start, stop and beats.
/// </summary>
public class MusicBehaviourSwitcher : Behaviour, IRigBehaviourMessageReceiver
{
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_IdleState;
    [Serialized] InstrumentBehaviour? m_InstrumentState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_FaceReactionState;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_LookState;

    RigBehaviourDriver? m_BehaviourDriver;
    ILookBehaviour? m_LookBehaviour;
    PuppetMusicManager? m_MusicManager;
    PuppetMaster? m_Puppet;
    Action<IMusicPlayer>? m_Started, m_Stopped;
    Action<IMusicPlayer, int>? m_Beat;

    public Component? IdleState { get => m_IdleState; set => m_IdleState = value; }
    public InstrumentBehaviour? InstrumentState { get => m_InstrumentState; set => m_InstrumentState = value; }
    public Component? FaceReactionState { get => m_FaceReactionState; set => m_FaceReactionState = value; }
    public Component? LookState { get => m_LookState; set => m_LookState = value; }

    public Instrument? CurrentInstrument { get; private set; }
    /// <summary>
    /// The behaviours copied from the instrument's or variant's prefab in Hold. They belong to this
    /// class, which destroys them at the next attach or detach.
    /// </summary>
    public IRigBehaviour? CurrentInstrumentBehaviours { get; private set; }

    RigBehaviourDriver? Driver => m_BehaviourDriver.Exists() ? m_BehaviourDriver : m_BehaviourDriver = GetComponent<RigBehaviourDriver>();

    /// <summary>
    /// The cached value is an interface, so it is cast to Component first to notice when the object
    /// behind it has been destroyed.
    /// </summary>
    ILookBehaviour? LookBehaviour
        => m_LookBehaviour is Component c && c.Exists() ? m_LookBehaviour : m_LookBehaviour = m_LookState.Exists() ? m_LookState.GetComponentInChildren<ILookBehaviour>(includeInactive: true) : null;

    public PuppetMusicManager? MusicManager
        => m_MusicManager.Exists() ? m_MusicManager : m_MusicManager = GetComponentInParent<PuppetMusicManager>(includeInactive: true);

    PuppetMaster? Puppet => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);

    static IRigBehaviour? State(Component? c) => ImplementsAttribute.Resolve<IRigBehaviour>(c);

    /// <summary>
    /// Asks which behaviour is active, not whether something is held: with music on, an
    /// empty-handed character can be in this state too.
    /// </summary>
    public bool IsPlayingInstrument => m_InstrumentState.Exists() && Driver?.Behaviour is InstrumentBehaviour;

    public bool IsIdle => State(m_IdleState) is { } idle && ReferenceEquals(Driver?.Behaviour, idle);

    void Switch(IRigBehaviour? behaviour)
    {
        // A state that is not set up leaves the current behaviour running instead of clearing it.
        if (behaviour != null) Driver?.SetBehaviour(behaviour, false);
    }

    void GoIdle() => Switch(State(m_IdleState));

    protected override void OnEnable()
    {
        var manager = MusicManager;
        if (manager == null) return;
        // Guards against double subscription, which would deliver each beat twice.
        Unsubscribe(manager);
        manager.OnMusicStarted += m_Started ??= MusicStarted;
        manager.OnMusicStopped += m_Stopped ??= MusicStopped;
        manager.OnBeat += m_Beat ??= Beat;
    }

    protected override void OnDisable()
    {
        if (MusicManager is { } manager) Unsubscribe(manager);
    }

    void Unsubscribe(PuppetMusicManager manager)
    {
        manager.OnMusicStarted -= m_Started;
        manager.OnMusicStopped -= m_Stopped;
        manager.OnBeat -= m_Beat;
    }

    public void ReceiveMessage(RigBehaviourMessage message)
    {
        if (message == null) return;
        // While the instrument behaviour is active, look and timeout messages fall through to the
        // second switch, which has no case for them, so they cannot interrupt the playing. Face
        // reactions and instrument hand-overs are handled in either case.
        if (!IsPlayingInstrument)
        {
            switch (message)
            {
                case LookTargetFocusMessage focus:
                    LookAt(focus.Target);
                    return;
                case LookTargetDefocusMessage:
                    LookAt(null);
                    return;
                case TimeoutMessage:
                    // A timeout ends whatever is going on; if the character is already idle it
                    // makes the default face instead.
                    if (!IsIdle) GoIdle();
                    else FaceReaction(new TriggerFaceReactionMessage(ReactionType.Default));
                    return;
            }
        }
        switch (message)
        {
            case TriggerFaceReactionMessage face:
                FaceReaction(face);
                return;
            case AttachInstrumentMessage attach:
                AttachOrDetach(attach);
                return;
        }
    }

    void LookAt(ILookTarget? target)
    {
        var look = LookBehaviour;
        if (look == null) return;
        // Set before the switch, so the look behaviour already has its target when it starts.
        look.Target = target;
        if (target == null || !target.IsActive) GoIdle();
        else Switch(State(m_LookState));
    }

    void FaceReaction(TriggerFaceReactionMessage message)
    {
        var reaction = m_FaceReactionState as FaceReactionBehaviour;
        if (reaction.Exists() && message.Reaction == ReactionType.SpecialTap)
        {
            SpecialTap(reaction);
            return;
        }
        var state = State(m_FaceReactionState);
        // A reaction that is still showing is not restarted, and Success stays unset, which tells
        // the sender that this message had no effect.
        if (state != null && ReferenceEquals(Driver?.Behaviour, state)) return;
        if (reaction.Exists()) reaction.SetExpression(message.Reaction, Puppet?.FaceExpressionLookup);
        if (state != null) Switch(state);
        else GoIdle();
        message.Success = true;
    }

    /// <summary>
    /// Works from idle alone. A tap sound takes precedence and leaves the character idle; the face
    /// is used when the Tap entry has no clip. Neither way sets Success on the message.
    /// </summary>
    void SpecialTap(FaceReactionBehaviour reaction)
    {
        if (!IsIdle) return;
        var tap = GetComponentInParent<PuppetSoloMusic>(includeInactive: true)?.GetCustomInstrument<Tap>();
        if (tap == null) return;
        var clip = tap.TapAudio;
        if (clip.AudioClip != null)
        {
            var player = AudioManager.Instance?.Play(clip.AudioClip);
            if (player != null) player.Volume = clip.Volume;
            return;
        }
        var key = tap.TapExpressionKey;
        if (key == null) return;
        reaction.Expression = Puppet?.FaceExpressionLookup?.GetFaceExpression(key);
        Switch(reaction);
    }

    void AttachOrDetach(AttachInstrumentMessage message)
    {
        // Done for attaching and detaching alike, because the copied behaviours belong to the
        // instrument held until now.
        if (CurrentInstrumentBehaviours is Component behaviours && behaviours.Exists()) Destroy(behaviours.SceneObject);
        CurrentInstrumentBehaviours = null;
        var state = m_InstrumentState.Exists() ? m_InstrumentState : null;
        if (message.Attach)
        {
            var given = message.Instrument.Exists() ? message.Instrument : null;
            // Giving the instrument it already holds keeps it: destroying it first would attach a dead object.
            if (CurrentInstrument.Exists() && !ReferenceEquals(CurrentInstrument, given)) Destroy(CurrentInstrument.SceneObject);
            CurrentInstrument = null;
            if (given != null && state != null) Hold(given, state);
        }
        else if (CurrentInstrument.Exists())
        {
            // Undoes the tilt that Hold gave it. A taken instrument lives on, whereas one replaced
            // by another is destroyed above.
            CurrentInstrument.Transform.Rotation = Quaternion.Identity;
            CurrentInstrument = null;
        }
        else CurrentInstrument = null;

        var manager = MusicManager;
        bool playing = manager != null && manager.IsMusicPlaying;
        bool holds = CurrentInstrument != null && state != null;
        // Music alone is enough for the instrument behaviour, even with empty hands, and so is an
        // instrument in silence. With neither, the character goes idle.
        if ((playing || holds) && state != null)
        {
            // Leaves the state before its Instrument changes: Deactivate removes poses and springs
            // looked up through the old instrument, then sets Instrument to null. Assigning first
            // would lose the new value.
            if (IsPlayingInstrument) GoIdle();
            // Comes before Switch because Activate reads the idle pose and springs from it.
            state.Instrument = CurrentInstrument;
            Switch(state);
            // The start event of music already running has passed, so it is replayed here to give
            // the behaviour its player and waiting pose.
            if (playing) state.OnMusicStarted(manager!);
        }
        else GoIdle();
    }

    void Hold(Instrument instrument, InstrumentBehaviour state)
    {
        var custom = state.SoloMusic?.GetCustomInstrument(instrument.InstrumentKey);
        // The variant decides where and how the instrument sits, but the object that gets attached
        // below is the instrument itself.
        IInstrument chosen = custom ?? instrument;
        var layer = Puppet?.GetAttachLayer(chosen.PuppetAttachPart, chosen.PuppetAttachLayerGroup);
        if (layer.Exists())
        {
            var at = layer.Transform.Position;
            instrument.Position = new Vector2(at.X, at.Y);
            var own = instrument.Layer ?? instrument.SceneObject.AddComponent<Layer>();
            layer.Add(own);
            var offset = chosen.AttachOffset;
            // Set after the layer has been joined, so offset and angle count from the attach
            // layer. The angle is given in degrees: 90 becomes π/2 radians.
            instrument.Transform.LocalPosition = new Vector3(offset, 0f);
            instrument.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, chosen.AttachAngle * MathF.PI / 180f);
        }
        var template = custom?.BehaviourPrefab ?? instrument.BehaviourPrefab;
        if (template.Exists())
        {
            // Created inactive and switched on last, so that its components wake up already under
            // this character and in place.
            var copy = InstantiateInactive(template);
            copy.Transform.SetParent(Transform, false);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalRotation = Quaternion.Identity;
            copy.Transform.LocalScale = Vector3.One;
            copy.SetActive(true);
            CurrentInstrumentBehaviours = copy.GetComponentInChildren<IRigBehaviour>();
        }
        // Also reached when no attach layer was found: the instrument then counts as held without
        // having been moved.
        CurrentInstrument = instrument;
    }

    void MusicStarted(IMusicPlayer music)
    {
        if (!m_InstrumentState.Exists()) return;
        // A face reaction in between switched the instrument behaviour off, which clears its instrument: what is
        // still held is played again, so holding and playing never part.
        if (!IsPlayingInstrument && CurrentInstrument.Exists()) m_InstrumentState.Instrument = CurrentInstrument;
        if (!IsPlayingInstrument) Switch(m_InstrumentState);
        // Called even if the behaviour was active already, for example when an instrument was
        // given in silence, since it needs the player either way.
        m_InstrumentState.OnMusicStarted(music);
    }

    void MusicStopped(IMusicPlayer music)
    {
        // Told first, while it is still the active state. A character holding an instrument then
        // stays in this state and keeps its idle pose; an empty-handed one goes idle.
        if (IsPlayingInstrument) m_InstrumentState!.OnMusicStopped(music);
        if (CurrentInstrument == null) GoIdle();
    }

    void Beat(IMusicPlayer music, int beat)
    {
        // Beats that fall during a look or a face reaction are dropped, not made up for later.
        if (IsPlayingInstrument) m_InstrumentState!.OnBeat(music, beat);
    }
}
