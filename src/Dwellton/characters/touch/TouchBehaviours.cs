/*
 * Turns touches on a character into messages and into pulls on its body. Behaviours are hooked to
 * the character's touch observer through a shared router, which hands them touch events in hook
 * order. One behaviour remembers a touch and sends a message when it ends as a tap, or sends at
 * once on touch-down. The other grabs the nearest handle on touch-down, then applies force on each
 * update until that same touch ends. Both follow one touch at a time and recognise it by
 * reference, so other fingers cannot end it.
 */
using System.Numerics;
using Engine;
using Dwellton.Puppet.Behaviours;
using WendleTouch;
using Clock = Engine.Clock;

namespace Dwellton.Puppet
{
    /// <summary>Turns a tap (or a touch-down) on the character into a message to all of its dispatchers.</summary>
    public class TouchMessagerBehaviour : Behaviour, IRigBehaviour, ITouchAreaObserver
    {
        public enum MessageType
        {
            FaceReaction = 0,
            Timeout = 1,
        }

        [Serialized] PuppetMaster? m_Puppet;
        [Serialized] bool m_TriggerOnTouchDown;
        [Serialized] float m_MinRepeatInterval;
        [Serialized] MessageType m_MessageToSend;
        [Serialized] ReactionType m_ReactionType;

        /// <summary>
        /// The parent search runs when the stored reference is missing or destroyed, and its result
        /// is kept. Inactive ancestors count, so this also works while the character is switched
        /// off.
        /// </summary>
        public PuppetMaster? Puppet
        {
            get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);
            set => m_Puppet = value;
        }

        public bool TriggerOnTouchDown { get => m_TriggerOnTouchDown; set => m_TriggerOnTouchDown = value; }
        /// <summary>
        /// Held within 0 to 2; 0 switches the repeat limit off.
        /// </summary>
        public float MinRepeatInterval { get => m_MinRepeatInterval; set => m_MinRepeatInterval = Math.Clamp(value, 0f, 2f); }
        public MessageType MessageToSend { get => m_MessageToSend; set => m_MessageToSend = value; }
        public ReactionType ReactionType { get => m_ReactionType; set => m_ReactionType = value; }
        public float LastSendTime { get; set; }
        public Touch? Touch { get; private set; }

        /// <summary>A new message on every read: a receiver may keep the one it was sent.</summary>
        public RigBehaviourMessage Message
            => m_MessageToSend == MessageType.Timeout ? new TimeoutMessage() : new TriggerFaceReactionMessage(m_ReactionType);

        public float TimeSinceLastSend => Clock.Time - LastSendTime;

        /// <summary>
        /// The wait must be strictly exceeded: with an interval of 0.5 and a last send at 10, a
        /// trigger at 10.5 is dropped and one at 10.75 goes out.
        /// </summary>
        public bool CanSendNow => m_MinRepeatInterval == 0f || TimeSinceLastSend > m_MinRepeatInterval;

        public void Activate() => RegisterWithTouchAreaObserver();

        /// <summary>
        /// Once unhooked, this behaviour no longer hears the touch end. The remembered touch has to
        /// be cleared here, or OnTouchDown would refuse new touches after the next activation.
        /// </summary>
        public void Deactivate()
        {
            DeregisterFromTouchAreaObserver();
            CancelAllTouches();
        }

        public void UpdateBehaviour() { }

        public void CancelAllTouches() => Touch = null;

        public void RegisterWithTouchAreaObserver()
        {
            var observer = Puppet?.TouchAreaObserver;
            if (observer != null) RegisterWithTouchAreaObserver(this, observer);
        }

        public void DeregisterFromTouchAreaObserver()
        {
            var observer = Puppet?.TouchAreaObserver;
            if (observer != null) DeregisterFromTouchAreaObserver(this, observer);
        }

        public static void RegisterWithTouchAreaObserver(ITouchAreaObserver behaviour, TouchAreaObserver observer)
            => TouchHooks.Attach(behaviour, observer);

        public static void DeregisterFromTouchAreaObserver(ITouchAreaObserver behaviour, TouchAreaObserver observer)
            => TouchHooks.Detach(behaviour, observer);

        /// <summary>
        /// While one touch is remembered, further fingers are ignored. In touch-down mode nothing
        /// is remembered, so successive touch-downs are limited by the repeat interval alone.
        /// </summary>
        public void OnTouchDown(TouchArea touchArea, Touch touch)
        {
            if (Touch != null) return;
            if (m_TriggerOnTouchDown) Trigger();
            else Touch = touch;
        }

        /// <summary>
        /// The touch is forgotten whether or not it was a tap, which frees the behaviour for the
        /// next one. The mode is checked again because it may have been switched to touch-down
        /// while the finger was held.
        /// </summary>
        public void OnTouchUp(TouchArea touchArea, Touch touch)
        {
            if (!ReferenceEquals(touch, Touch)) return;
            Touch = null;
            if (touch.IsTap && !m_TriggerOnTouchDown) Trigger();
        }

        public void OnTouchCancelled(TouchArea touchArea, Touch touch)
        {
            if (ReferenceEquals(touch, Touch)) Touch = null;
        }

        public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

        public void OnTouchExit(TouchArea touchArea, Touch touch) { }

        /// <summary>
        /// The time is stamped only after a dispatch, so dropped attempts do not lengthen the wait.
        /// </summary>
        public void Trigger()
        {
            var puppet = Puppet;
            if (puppet == null || !CanSendNow) return;
            RigBehaviourMessage.Dispatch(puppet, Message);
            LastSendTime = Clock.Time;
        }
    }

    /// <summary>One set of five callbacks per observer component, made once, so attaching twice never doubles them.</summary>
    /// <summary>
    /// Hooks behaviours onto a character's touch observer. Each observer gets one subscription, made once, that
    /// passes every event to its hooked behaviours in hook order: combining delegates on every hook built a new
    /// invocation list each time a character changed state.
    /// </summary>
    internal static class TouchHooks
    {
        /// <summary>
        /// Holds the hooked behaviours of one observer and relays its five events to them.
        /// </summary>
        sealed class Router
        {
            readonly List<ITouchAreaObserver> m_Hooked = new();
            readonly TouchAreaObserver m_Observer;

            public Router(TouchAreaObserver observer)
            {
                m_Observer = observer;
                observer.TouchDownDelegate += Down;
                observer.TouchUpDelegate += Up;
                observer.TouchCancelledDelegate += Cancelled;
                observer.TouchEnterDelegate += Enter;
                observer.TouchExitDelegate += Exit;
            }

            /// <summary>
            /// Removing first keeps a behaviour in the list once, and hooking it again moves it to
            /// the end: with A and B hooked, hooking A again gives B, A.
            /// </summary>
            public void Add(ITouchAreaObserver behaviour)
            {
                m_Hooked.Remove(behaviour);
                m_Hooked.Add(behaviour);
            }

            public void Remove(ITouchAreaObserver behaviour)
            {
                // Unhooked mid-touch, it may hold a touch it will not hear end.
                if (m_Hooked.Remove(behaviour)) m_Observer.KeepHeldTouches();
            }

            /// <summary>
            /// The numbers passed by these five handlers must match the cases in Pass, where 4
            /// falls to the default.
            /// </summary>
            void Down(TouchArea area, Touch touch) => Pass(0, area, touch);
            void Up(TouchArea area, Touch touch) => Pass(1, area, touch);
            void Cancelled(TouchArea area, Touch touch) => Pass(2, area, touch);
            void Enter(TouchArea area, Touch touch) => Pass(3, area, touch);
            void Exit(TouchArea area, Touch touch) => Pass(4, area, touch);

            // To those hooked when the event came, as a delegate list would: a behaviour may hook or unhook others.
            void Pass(int kind, TouchArea area, Touch touch)
            {
                // The count is fixed before any callback runs. A rented array can be longer than
                // asked for, so the loop and the clearing go by n and not by the array's length.
                int n = m_Hooked.Count;
                if (n == 0) return;
                var hooked = System.Buffers.ArrayPool<ITouchAreaObserver>.Shared.Rent(n);
                m_Hooked.CopyTo(hooked);
                try
                {
                    for (int i = 0; i < n; i++)
                    {
                        var b = hooked[i];
                        switch (kind)
                        {
                            case 0: b.OnTouchDown(area, touch); break;
                            case 1: b.OnTouchUp(area, touch); break;
                            case 2: b.OnTouchCancelled(area, touch); break;
                            case 3: b.OnTouchEnter(area, touch); break;
                            default: b.OnTouchExit(area, touch); break;
                        }
                    }
                }
                finally
                {
                    // Clearing keeps the shared pool from holding on to behaviours. Being in the
                    // finally block, it also runs when a callback throws; that exception still
                    // stops delivery to the behaviours after it.
                    Array.Clear(hooked, 0, n);
                    System.Buffers.ArrayPool<ITouchAreaObserver>.Shared.Return(hooked);
                }
            }
        }

        /// <summary>
        /// Keys are held weakly, and a router's own reference to its observer does not keep the
        /// entry alive, so no explicit clean-up is needed when an observer goes away.
        /// </summary>
        static readonly System.Runtime.CompilerServices.ConditionalWeakTable<TouchAreaObserver, Router> s_Routers = new();

        static Router For(TouchAreaObserver observer) => s_Routers.GetValue(observer, static o => new Router(o));

        public static void Attach(ITouchAreaObserver behaviour, TouchAreaObserver observer) => For(observer).Add(behaviour);

        /// <summary>
        /// Looks the router up without creating one, so detaching from an observer that was never
        /// hooked does nothing.
        /// </summary>
        public static void Detach(ITouchAreaObserver behaviour, TouchAreaObserver observer)
        {
            if (s_Routers.TryGetValue(observer, out var router)) router.Remove(behaviour);
        }
    }
}

namespace Dwellton.Puppet.Behaviours
{
    /// <summary>Pulls the grab handle nearest the finger toward it, more weakly the further the finger travels.</summary>
    public class PuppetDragBehaviour : Behaviour, IRigBehaviour, ITouchAreaObserver
    {
        [Serialized] PuppetMaster? m_Puppet;
        [Serialized] float m_DragForceScale = 0.1f;
        [Serialized] float m_DragDistanceFalloff;
        [Serialized] float m_DragOffsetDecay = 0.1f;
        [Serialized] List<Nudge?> m_Nudges = new();
        /// <summary>
        /// Remembered from activation so that OnDestroy unhooks from the observer that was hooked,
        /// without searching for the character again during teardown.
        /// </summary>
        TouchAreaObserver? m_Attached;

        public PuppetMaster? Puppet
        {
            get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);
            set => m_Puppet = value;
        }

        public float DragForceScale { get => m_DragForceScale; set => m_DragForceScale = Math.Clamp(value, 0f, 1f); }
        /// <summary>
        /// Held within 0 to 5; at 0 the pull keeps its full strength at any distance.
        /// </summary>
        public float DragDistanceFalloff { get => m_DragDistanceFalloff; set => m_DragDistanceFalloff = Math.Clamp(value, 0f, 5f); }
        public float DragOffsetDecay { get => m_DragOffsetDecay; set => m_DragOffsetDecay = Math.Clamp(value, 0f, 1f); }
        public List<Nudge?> Nudges { get => m_Nudges; set => m_Nudges = value ?? new(); }

        public Nudge? ActiveNudge { get; private set; }
        public bool IsBehaviourActive { get; private set; }
        public Touch? Touch { get; private set; }
        public Camera? TouchCamera { get; private set; }
        /// <summary>
        /// The gap from the finger to the grabbed part's centre, in scene units. It is set at the
        /// grab and shrunk by each update that pulls.
        /// </summary>
        public Vector2 TouchOffset { get; private set; }

        public PuppetNudger? Nudger => Puppet?.Nudger;

        public bool IsDragging => Touch != null && TouchCamera.Exists();

        public Vector2 TouchPosition => Touch != null ? PuppetDrag.ScenePosition(TouchCamera, Touch.Position) : Vector2.Zero;

        public Nudge? GetNearestNudge(Vector2 position) => PuppetDrag.GetNearestNudge(m_Nudges, Nudger, position);

        /// <summary>
        /// Clearing the touch is enough to make IsDragging false. The camera and offset stay as
        /// they are, since the next grab overwrites them.
        /// </summary>
        public void CancelAllTouches()
        {
            Touch = null;
            ActiveNudge = null;
        }

        public void Activate()
        {
            IsBehaviourActive = true;
            var observer = Puppet?.TouchAreaObserver;
            if (observer != null)
            {
                TouchHooks.Attach(this, observer);
                m_Attached = observer;
            }
        }

        /// <summary>
        /// Lowers the flag but leaves the hook and any current touch in place. OnTouchDown then
        /// refuses new grabs, while the end of a running one is still heard and clears it.
        /// </summary>
        public void Deactivate() => IsBehaviourActive = false;

        protected override void OnDestroy()
        {
            if (m_Attached.Exists()) TouchHooks.Detach(this, m_Attached);
        }

        public void UpdateBehaviour()
        {
            var nudger = Nudger;
            if (!IsDragging || ActiveNudge == null || nudger == null) return;
            var finger = TouchPosition;
            var initial = PuppetDrag.ScenePosition(TouchCamera, Touch!.InitialPosition);
            // Strength falls off linearly with the finger's distance from where it first touched:
            // a scale of 0.1 and a falloff of 2 give 0.05 after 1 unit and nothing from 2 units
            // on.
            float scale = PuppetDrag.FalloffScale(m_DragForceScale, m_DragDistanceFalloff, finger, initial);
            float nearest = PuppetDrag.Pull(ActiveNudge, nudger, finger + TouchOffset, scale, largest: false);
            // At the grab the target equals the first part's centre, so the character does not
            // jump. The offset then shrinks in step with the nearest part's distance, easing the
            // target onto the finger: a distance of 2 with a decay of 0.1 keeps 80 percent. This
            // happens per call and is not scaled by elapsed time.
            TouchOffset *= 1f - Math.Clamp(nearest * m_DragOffsetDecay, 0f, 1f);
        }

        public void OnTouchDown(TouchArea touchArea, Touch touch)
        {
            if (!IsBehaviourActive || IsDragging) return;
            var camera = touchArea.Camera;
            var finger = PuppetDrag.ScenePosition(camera, touch.Position);
            var nudge = GetNearestNudge(finger);
            if (nudge == null) return;
            // The null-forgiving marks hold because GetNearestNudge returns a handle only when
            // there is a nudger and the handle's first element names an existing part.
            TouchOffset = Nudger!.GetNudgeable(nudge.Elements[0].Key)!.CenterOfMass - finger;
            Touch = touch;
            ActiveNudge = nudge;
            TouchCamera = camera;
        }

        public void OnTouchUp(TouchArea touchArea, Touch touch)
        {
            if (ReferenceEquals(touch, Touch)) CancelAllTouches();
        }

        public void OnTouchCancelled(TouchArea touchArea, Touch touch)
        {
            if (ReferenceEquals(touch, Touch)) CancelAllTouches();
        }

        public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

        public void OnTouchExit(TouchArea touchArea, Touch touch) { }
    }
}
