/*
 * Plays a held instrument for a character, with poses, nudges, springs, sounds and face reactions
 * driven by music beats and touches. InstrumentBehaviour is the centre: its Instrument has to be
 * set before Activate, which reads poses and springs through it, and Deactivate clears it again.
 * Values are looked up in the character's own variant first, which PuppetSoloMusic finds by the
 * instrument's key, then in the instrument. OnMusicStarted stores the player whose timing
 * UpdateBehaviour reads, while OnBeat and OnTap both go through Strike. The state actions work
 * from outside: one sends an attach or detach message to a character, the other plays a tap sound
 * without the behaviour being active.
 */
using System.Numerics;
using Dwellton.FSM;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleTouch;
using WendleUtils;

namespace Dwellton.Music
{
    /// <summary>Above a character: its beat in the bar and its own variants of instruments.</summary>
    public class PuppetSoloMusic : Behaviour
    {
        [Serialized] int m_BeatPosition;
        [Serialized, Implements(typeof(Component), typeof(IInstrument))] Component?[] m_CustomInstruments = Array.Empty<Component?>();

        /// <summary>
        /// Zero-based beat within a bar of four, so 0 is the first beat and a value of 5 is stored
        /// as 3.
        /// </summary>
        public int BeatPosition { get => m_BeatPosition; set => m_BeatPosition = Math.Clamp(value, 0, 3); }
        public Component?[] CustomInstruments { get => m_CustomInstruments; set => m_CustomInstruments = value ?? Array.Empty<Component?>(); }

        /// <summary>
        /// Returns the first live entry whose key is exactly the given type, so array order decides
        /// between duplicates and a key derived from the wanted one does not match. Empty slots and
        /// destroyed components are passed over.
        /// </summary>
        public IInstrument? GetCustomInstrument(Type? instrumentKey)
        {
            if (instrumentKey == null) return null;
            foreach (var c in m_CustomInstruments)
                if (c is IInstrument instrument && c.Exists() && instrument.InstrumentKey == instrumentKey) return instrument;
            return null;
        }

        public IInstrument? GetCustomInstrument<TKey>() where TKey : InstrumentKey => GetCustomInstrument(typeof(TKey));

        /// <summary>
        /// Copies the beat into the behaviours present at this moment, inactive ones included. A
        /// later change of BeatPosition does not reach them by itself.
        /// </summary>
        protected override void OnStart()
        {
            foreach (var puppet in GetComponentsInChildren<PuppetMaster>())
                foreach (var behaviour in puppet.GetComponentsInChildren<InstrumentBehaviour>(includeInactive: true))
                    behaviour.BeatPosition = m_BeatPosition;
        }
    }

    /// <summary>Gives the instrument to the character under the action's touch area, or takes it from its holder.</summary>
    public class SA_GiveInstrument : StateAction
    {
        [Serialized] Instrument? m_Instrument;
        [Serialized] bool m_Take;

        public Instrument? Instrument { get => m_Instrument; set => m_Instrument = value; }
        public bool Take { get => m_Take; set => m_Take = value; }

        public override void Run()
        {
            if (!m_Instrument.Exists()) return;
            PuppetMaster? puppet;
            // Taking looks for the holder among the instrument's parents, so the touch area plays
            // no part; giving looks under the touch area around this action.
            if (m_Take) puppet = m_Instrument.GetComponentInParent<PuppetMaster>(includeInactive: true);
            else
            {
                var area = GetComponentInParent<TouchArea>();
                puppet = PuppetUtil.GetPuppet(area != null ? area.Bounds : default);
            }
            if (puppet == null) return;
            // One message type serves both ways: the flag is true for giving and false for taking.
            // MusicBehaviourSwitcher answers it in AttachOrDetach.
            RigBehaviourMessage.Dispatch(puppet, new AttachInstrumentMessage(m_Instrument, !m_Take));
        }
    }

    /// <summary>A tap on an instrument, lying or held: its holder's variant, then the instrument, then the holder's own tap sound.</summary>
    public class SA_PlayInstrumentTap : StateAction
    {
        [Serialized] Instrument? m_Instrument;

        public Instrument? Instrument { get => m_Instrument; set => m_Instrument = value; }

        public void Reset() => m_Instrument = GetComponentInParent<Instrument>(includeInactive: true);

        public override void Run()
        {
            if (!m_Instrument.Exists()) return;
            var solo = GetComponentInParent<PuppetSoloMusic>(includeInactive: true);
            var key = m_Instrument.InstrumentKey;
            // The chain stops at the first candidate that has a clip, so one tap starts at most
            // one sound. A variant without a tap clip does not block the instrument's own sound.
            if (TryPlay(solo?.GetCustomInstrument(key)) || TryPlay(m_Instrument) || TryPlay(solo?.GetCustomInstrument<Tap>())) return;
            // Reached when none of the three had a clip: the tap is then answered with a face,
            // from the behaviour of whoever holds the instrument.
            var holder = m_Instrument.GetComponentInParent<PuppetMaster>(includeInactive: true);
            holder?.GetComponentInChildren<InstrumentBehaviour>()?.DoTapExpression();
        }

        /// <summary>
        /// The result tells whether the candidate has a clip, not whether it was heard: without an
        /// AudioManager instance it is still true and the later fallbacks are not tried.
        /// </summary>
        static bool TryPlay(IInstrument? candidate)
        {
            if (candidate == null) return false;
            var clip = candidate.TapAudio;
            if (clip.AudioClip == null) return false;
            var player = AudioManager.Instance?.Play(clip.AudioClip);
            if (player != null) player.Volume = clip.Volume;
            return true;
        }
    }
}

namespace Dwellton.Puppet
{
    using Dwellton.Music;

    /// <summary>
    /// Playing a held instrument to the music: a waiting pose and a sway in time, and on the character's own beat a
    /// beat pose, a nudge, the instrument's sound and perhaps a face; a tap plays it at once.
    /// </summary>
    public class InstrumentBehaviour : Behaviour, ITouchAreaObserver, IRigBehaviour
    {
        [Serialized] Pose? m_DefaultIdlePose;
        [Serialized] Pose? m_DefaultWaitingPose;
        [Serialized] Nudge? m_DefaultBeatNudge;
        [Serialized] float m_BaseMusicNudgeScale;
        [Serialized] Nudge? m_BaseMusicNudge;
        [Serialized] ExpressionBehaviour? m_ExpressionBehaviour;
        [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_OtherBehaviours;
        [Serialized] AudioSource? m_AudioSource;

        Instrument? m_Instrument;
        PuppetMaster? m_Puppet;
        PuppetSoloMusic? m_SoloMusic;
        /// <summary>
        /// Remembers that the parents were searched, so a character without a PuppetSoloMusic does
        /// not repeat the search on each access. The price is that one added above it later is not
        /// found.
        /// </summary>
        bool m_SoloSearched;

        /// <summary>
        /// Compared with the zero-based count given to OnBeat; until PuppetSoloMusic.OnStart sets
        /// it, it is 0, the first beat of the bar.
        /// </summary>
        public int BeatPosition { get; set; }
        public Pose? DefaultIdlePose { get => m_DefaultIdlePose; set => m_DefaultIdlePose = value; }
        public Pose? DefaultWaitingPose { get => m_DefaultWaitingPose; set => m_DefaultWaitingPose = value; }
        public Nudge? DefaultBeatNudge { get => m_DefaultBeatNudge; set => m_DefaultBeatNudge = value; }
        public float BaseMusicNudgeScale { get => m_BaseMusicNudgeScale; set => m_BaseMusicNudgeScale = Math.Clamp(value, 0f, 5f); }
        public Nudge? BaseMusicNudge { get => m_BaseMusicNudge; set => m_BaseMusicNudge = value; }
        public ExpressionBehaviour? ExpressionBehaviour { get => m_ExpressionBehaviour; set => m_ExpressionBehaviour = value; }
        public Component? OtherBehaviours { get => m_OtherBehaviours; set => m_OtherBehaviours = value; }

        public IInstrument? CustomInstrument { get; private set; }
        /// <summary>
        /// True from the moment UpdateLead has shown the face early until the character's own beat
        /// arrives. A new start of the music clears it too, so a leftover from the last song cannot
        /// swallow the first face.
        /// </summary>
        public bool IsExpressionLeadCompleteThisBeat { get; set; }
        public IMusicPlayer? MusicPlayer { get; private set; }
        /// <summary>
        /// The finger being followed. It is the first one down; others are ignored until it is
        /// released or cancelled.
        /// </summary>
        public Touch? Touch { get; private set; }

        public PuppetMaster? Puppet => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);

        public PuppetSoloMusic? SoloMusic
        {
            get
            {
                if (m_SoloMusic.Exists() || m_SoloSearched) return m_SoloMusic.Exists() ? m_SoloMusic : null;
                m_SoloSearched = true;
                return m_SoloMusic = GetComponentInParent<PuppetSoloMusic>(includeInactive: true);
            }
        }

        /// <summary>
        /// Looks for a source among the children and adds one to this object if there is none, so
        /// merely reading the property can change the scene.
        /// </summary>
        public AudioSource AudioSource
            => m_AudioSource.Exists() ? m_AudioSource : m_AudioSource = GetComponentInChildren<AudioSource>(includeInactive: true) ?? SceneObject.AddComponent<AudioSource>();


        public Instrument? Instrument
        {
            get => m_Instrument.Exists() ? m_Instrument : null;
            set
            {
                // Assigning the same instrument again returns early and therefore does not look up
                // its variant anew.
                if (ReferenceEquals(value, m_Instrument)) return;
                // Poses and springs already applied are not touched here. Change the instrument
                // while the behaviour is inactive, or Deactivate will look up the new instrument's
                // settings and leave the old one's in place.
                m_Instrument = value;
                CustomInstrument = value.Exists() ? SoloMusic?.GetCustomInstrument(value.InstrumentKey) : null;
            }
        }

        /// <summary>
        /// Goes through the Instrument getter, so a destroyed instrument reads as null and the
        /// lookups below move on to their defaults.
        /// </summary>
        IInstrument? Held => Instrument;

        // Custom first, then the held instrument, then the fallback.
        Pose? IdlePose => CustomInstrument?.IdlePose ?? Held?.IdlePose ?? m_DefaultIdlePose;
        Pose? WaitingPose => CustomInstrument?.WaitingPose ?? Held?.WaitingPose ?? m_DefaultWaitingPose;
        /// <summary>
        /// Has no default, unlike the idle and waiting poses: with null here, Strike gives the
        /// nudge alone.
        /// </summary>
        Pose? BeatPose => CustomInstrument?.BeatPose ?? Held?.BeatPose;
        Nudge? BeatNudge => CustomInstrument?.BeatNudge ?? Held?.BeatNudge ?? m_DefaultBeatNudge;
        Type? BeatExpressionKey => CustomInstrument?.BeatExpressionKey ?? Held?.BeatExpressionKey;
        Type? TapExpressionKey => CustomInstrument?.TapExpressionKey ?? Held?.TapExpressionKey;

        /// <summary>
        /// Seconds before the beat at which the face should appear, taken from the same source that
        /// supplies the expression key. If the variant has a lead of 0.5 but no key, and the
        /// instrument has a key and a lead of 0.2, the result is 0.2.
        /// </summary>
        float BeatExpressionLeadTime
        {
            get
            {
                if (CustomInstrument is { } custom && custom.BeatExpressionKey != null) return custom.BeatExpressionLeadTime;
                if (Held is { } held && held.BeatExpressionKey != null) return held.BeatExpressionLeadTime;
                return 0f;
            }
        }

        AudioClipWithVolume? BeatAudio => Clip(CustomInstrument?.Audio) ?? Clip(Held?.Audio);

        /// <summary>
        /// Ends in the character's general Tap entry, a fallback that the beat sound does not have.
        /// </summary>
        AudioClipWithVolume? TapAudio => Clip(CustomInstrument?.TapAudio) ?? Clip(Held?.TapAudio) ?? Clip(SoloMusic?.GetCustomInstrument<Tap>()?.TapAudio);

        /// <summary>
        /// Turns an entry without an audio clip into null, so that the ?? chains above go on to the
        /// next source instead of stopping at a silent one.
        /// </summary>
        static AudioClipWithVolume? Clip(AudioClipWithVolume? c) => c != null && c.AudioClip != null ? c : null;

        public void Activate()
        {
            HookTouches(Puppet?.TouchAreaObserver);
            var puppet = Puppet;
            puppet?.Poser?.AddPoseSettings(IdlePose);
            ForSprings(true);
            if (m_ExpressionBehaviour.Exists()) m_ExpressionBehaviour.Activate();
            Other?.Activate();
        }

        /// <summary>
        /// Looks the poses and springs up again in order to remove them, so it relies on Instrument
        /// and CustomInstrument still being what they were in Activate.
        /// </summary>
        public void Deactivate()
        {
            UnhookTouches(Puppet?.TouchAreaObserver);
            var poser = Puppet?.Poser;
            if (poser != null)
            {
                poser.RemovePoseSettings(IdlePose);
                poser.RemovePoseSettings(WaitingPose);
                poser.RemovePoseSettings(BeatPose);
                // Takes off struck poses whose half second is still running; UpdateBeatPoses may
                // not run again to do it.
                if (m_HeldBeatPoses != null)
                    foreach (var (pose, _) in m_HeldBeatPoses) poser.RemovePoseSettings(pose);
            }
            m_HeldBeatPoses?.Clear();
            ForSprings(false);
            if (m_ExpressionBehaviour.Exists()) m_ExpressionBehaviour.Deactivate();
            Other?.Deactivate();
            // Has to come last, because the pose and spring removal above reads through it. It
            // also clears CustomInstrument.
            Instrument = null;
        }

        IRigBehaviour? Other => m_OtherBehaviours is IRigBehaviour b && m_OtherBehaviours.Exists() ? b : null;

        void ForSprings(bool add)
        {
            var aggregator = Puppet?.Aggregators?.SpringAggregator;
            if (aggregator == null) return;
            // Springs are combined, not chosen: the lists of the instrument and of its variant are
            // both applied, whereas poses and sounds come from one of them.
            foreach (var source in new[] { Held, CustomInstrument })
            {
                var lists = source?.PuppetSpringSettingsLists;
                if (lists == null) continue;
                foreach (var list in lists)
                    if (add) aggregator.Add(list, true);
                    else aggregator.Remove(list, true);
            }
        }

        void HookTouches(TouchAreaObserver? observer)
        {
            if (!observer.Exists()) return;
            // Removing a handler that is not attached does nothing in C#, so unhooking first keeps
            // a single subscription however often Activate runs.
            UnhookTouches(observer);
            observer.TouchDownDelegate += OnTouchDown;
            observer.TouchUpDelegate += OnTouchUp;
            observer.TouchCancelledDelegate += OnTouchCancelled;
        }

        void UnhookTouches(TouchAreaObserver? observer)
        {
            if (!observer.Exists()) return;
            observer.TouchDownDelegate -= OnTouchDown;
            observer.TouchUpDelegate -= OnTouchUp;
            observer.TouchCancelledDelegate -= OnTouchCancelled;
        }

        public void OnMusicStarted(IMusicPlayer music)
        {
            IsExpressionLeadCompleteThisBeat = false;
            MusicPlayer = music;
            if (WaitingPose is { } pose) Puppet?.Poser?.AddPoseSettings(pose);
        }

        /// <summary>
        /// Clearing MusicPlayer is what ends the sway and the early face, since both updates return
        /// when it is null. The idle pose from Activate stays on.
        /// </summary>
        public void OnMusicStopped(IMusicPlayer music)
        {
            Puppet?.Poser?.RemovePoseSettings(WaitingPose);
            MusicPlayer = null;
        }

        public void UpdateBehaviour()
        {
            // Runs with or without music, so that a pose struck by a tap in silence also comes
            // off.
            UpdateBeatPoses();
            UpdateLead();
            UpdateSway();
            if (m_ExpressionBehaviour.Exists()) m_ExpressionBehaviour.UpdateBehaviour();
            Other?.UpdateBehaviour();
        }

        void UpdateLead()
        {
            var music = MusicPlayer;
            if (music == null || IsExpressionLeadCompleteThisBeat) return;
            float lead = BeatExpressionLeadTime;
            if (!(lead > 0f)) return;
            // The modulo wraps the bar: with four beats, CurrentBeat 3 gives 0. Right after the
            // start CurrentBeat is -1, which gives 0 as well, so the very first beat can have an
            // early face.
            int next = (music.CurrentBeat + 1) % music.BeatCount;
            if (next == BeatPosition && music.TimeToNextBeat <= lead)
            {
                DoBeatExpression();
                // Without this the face would be triggered again on each update until the beat
                // falls.
                IsExpressionLeadCompleteThisBeat = true;
            }
        }

        void UpdateSway()
        {
            var music = MusicPlayer;
            var nudger = Puppet?.Nudger;
            // The tempo check also protects the division by BeatsPerMinute below.
            if (music == null || m_BaseMusicNudge == null || nudger == null || music.BeatsPerMinute <= 0) return;
            // Share of the beat still to come. At 120 beats per minute a beat lasts 0.5 seconds,
            // so 0.125 seconds left gives 0.25.
            float p = Math.Clamp(music.TimeToNextBeat / (60f / music.BeatsPerMinute), 0f, 1f);
            // One sine wave spans two beats, so the sway crosses zero on the beat and changes side
            // with each one. With p at 0.25 an even beat gives sin(0.75π), about 0.71, and an odd
            // one sin(1.75π), about -0.71, both before scaling. The -1 before the first beat
            // swings to the same side as an odd beat.
            float amount = MathF.Sin((1f - p + music.CurrentBeat % 2) * MathF.PI) * m_BaseMusicNudgeScale;
            nudger.ApplyNudge(m_BaseMusicNudge, amount);
        }

        public void OnBeat(IMusicPlayer music, int count)
        {
            if (count != BeatPosition) return;
            Strike();
            // The counterpart of UpdateLead: with a lead above zero the face has already been
            // shown before the beat, so it is started here when the lead is exactly zero.
            if (BeatExpressionLeadTime == 0f) DoBeatExpression();
            PlayOnOwnSource(BeatAudio);
            SendBeatMessage();
            // Allows the early face for the next bar. CurrentBeat now equals BeatPosition, so
            // UpdateLead waits until the bar comes round again.
            IsExpressionLeadCompleteThisBeat = false;
        }

        /// <summary>
        /// Does not look at MusicPlayer, so it works in silence, and it leaves the lead flag alone,
        /// so a tap does not cost the character its face on the next beat.
        /// </summary>
        public void OnTap()
        {
            Strike();
            DoTapExpression();
            PlayOnOwnSource(TapAudio);
            SendBeatMessage();
        }

        void Strike()
        {
            if (BeatPose is { } pose) HoldBeatPose(pose);
            Puppet?.Nudger?.ApplyNudge(BeatNudge, 1f);
        }

        // Beat poses held, each until its time: one per pose name, so a second strike of the same pose
        // restarts its half second. Kept in a reused list, so a strike allocates nothing.
        List<(Pose Pose, float Until)>? m_HeldBeatPoses;

        void HoldBeatPose(Pose pose)
        {
            Puppet?.Poser?.AddPoseSettings(pose);
            float until = Engine.Clock.Time + 0.5f;
            var held = m_HeldBeatPoses ??= new();
            for (int i = 0; i < held.Count; i++)
                if (held[i].Pose.Name == pose.Name)
                {
                    // Moves the end time instead of adding a second entry: struck at 10.0 and
                    // again at 10.3, the pose comes off at 10.8. Left at 10.5, the first entry
                    // would cut the second strike short.
                    held[i] = (pose, until);
                    return;
                }
            held.Add((pose, until));
        }

        void UpdateBeatPoses()
        {
            var held = m_HeldBeatPoses;
            if (held == null) return;
            // Goes backwards because RemoveAt shifts the later entries down, which would make a
            // forward loop skip one.
            for (int i = held.Count - 1; i >= 0; i--)
            {
                var (pose, until) = held[i];
                if (Engine.Clock.Time < until) continue;
                held.RemoveAt(i);
                Puppet?.Poser?.RemovePoseSettings(pose);
            }
        }

        void PlayOnOwnSource(AudioClipWithVolume? clip)
        {
            // Leaves before AudioSource is read, so an instrument without sounds does not get a
            // source added for nothing.
            if (clip?.AudioClip == null) return;
            var source = AudioSource;
            source.Volume = clip.Volume;
            source.Clip = clip.AudioClip;
            source.Play();
        }

        /// <summary>
        /// Aimed at a rig inside the instrument, not at the character's own; an instrument without
        /// one is simply not moved.
        /// </summary>
        void SendBeatMessage()
        {
            var rig = Instrument is { } held ? held.GetComponentInChildren<RigDriver>() : null;
            if (rig != null) RigBehaviourMessage.Dispatch(rig, new TriggerWaveReactionMessage(null));
        }

        void DoBeatExpression()
        {
            if (!m_ExpressionBehaviour.Exists()) return;
            var key = BeatExpressionKey;
            var expression = key != null ? Puppet?.FaceExpressionLookup?.GetFaceExpression(key) : null;
            // Called even when no key or no matching face was found, with a null expression.
            m_ExpressionBehaviour.DoReactionExpression(expression, 3.5f, false);
        }

        /// <summary>
        /// Differs from the beat version in the key it uses and in the last argument, which is true
        /// when there is a tap key. SA_PlayInstrumentTap calls it directly, without a strike or a
        /// sound.
        /// </summary>
        public void DoTapExpression()
        {
            if (!m_ExpressionBehaviour.Exists()) return;
            var key = TapExpressionKey;
            var expression = key != null ? Puppet?.FaceExpressionLookup?.GetFaceExpression(key) : null;
            m_ExpressionBehaviour.DoReactionExpression(expression, 3.5f, key != null);
        }

        public void OnTouchDown(TouchArea touchArea, Touch touch)
        {
            if (Touch == null) Touch = touch;
        }

        /// <summary>
        /// The instrument sounds on release, not on press. Lifting a finger other than the followed
        /// one does nothing.
        /// </summary>
        public void OnTouchUp(TouchArea touchArea, Touch touch)
        {
            if (!ReferenceEquals(touch, Touch)) return;
            Touch = null;
            OnTap();
        }

        /// <summary>
        /// A cancelled touch counts as a release, so it frees the followed finger and also plays
        /// the instrument.
        /// </summary>
        public void OnTouchCancelled(TouchArea touchArea, Touch touch) => OnTouchUp(touchArea, touch);

        public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

        public void OnTouchExit(TouchArea touchArea, Touch touch) { }
    }
}
