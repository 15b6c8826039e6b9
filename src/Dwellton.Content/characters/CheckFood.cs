/*
 * Lets a finger feed the friends and ring a bell. FeederPiece is a state machine: a press makes
 * the piece Carried, the release goes through Drop to Eaten or Falling, and OnUpdate moves it on
 * until it rests at home again. An eaten piece reappears at home directly, while a fallen one
 * glides back through Returning. CheckBell swings as a damped spring and sends a wave message when
 * tapped. Both find the friends through PuppetRegistry and copy its active list before dispatching
 * messages.
 */
using System.Numerics;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Food;
using Dwellton.Puppet.Look;
using Engine;
using WendleTouch;

namespace Dwellton.Content.Characters;

/// <summary>
/// Stand-in for a room's feeding logic: a held press carries a piece from the fruit bowl and shows it to the
/// friends near it; released at a mouth that takes it, it is eaten and comes back to the bowl; anything else
/// falls, and a refused piece rolls away from the friend who would not have it.
/// </summary>
public class FeederPiece : Behaviour, ITouchAreaObserver
{
    enum State { Resting, Carried, Falling, Eaten, Returning }

    /// <summary>
    /// Reach limits who can eat a released piece; the wider ShowDistance decides who notices it
    /// while carried and who it rolls away from when dropped.
    /// </summary>
    const float Reach = 0.9f;
    const float ShowDistance = 2.2f;
    /// <summary>
    /// In front of the friends and the firefly. Fall keeps this z, so a dropped piece stays in
    /// front until it glides home.
    /// </summary>
    const float CarriedZ = -2.5f;

    [Serialized] Camera? m_Camera;
    [Serialized] float m_Radius = 0.25f;
    [Serialized] Vector2 m_GrabOffset = new(0f, 0.15f);
    /// <summary>
    /// Taken from the position at OnStart, so a piece must be placed before it starts.
    /// </summary>
    Vector3 m_Home;
    State m_State;
    /// <summary>
    /// The one touch that holds the piece; null when nothing carries it.
    /// </summary>
    Touch? m_Touch;
    Vector2 m_Velocity;
    /// <summary>
    /// Shared by two states: when an Eaten piece reappears, and the earliest time a Falling one may
    /// return.
    /// </summary>
    float m_Until;
    float m_NextShow;
    readonly List<IEater> m_Scratch = new();
    readonly List<PuppetMaster> m_Puppets = new();

    public Camera? Camera { get => m_Camera; set => m_Camera = value; }
    public float Radius { get => m_Radius; set => m_Radius = value; }

    /// <summary>The floor's height where a piece lands, by x: the room floor or the stage.</summary>
    public static float GroundAt(float x) => (x < CharacterCheckScene.StageLeft ? CharacterCheckScene.FloorY : CharacterCheckScene.StageY) - 0.5f;

    IEdible? Edible => GetComponent<IEdible>();
    LookTarget? Target => GetComponent<LookTarget>();
    EaterMap? Map => GetComponentInParent<EaterMap>(includeInactive: true);

    protected override void OnStart() => m_Home = Transform.Position;

    public void OnTouchDown(TouchArea touchArea, Touch touch)
    {
        // A second finger cannot take a held piece, and an eaten one must wait for its return. A
        // falling or returning piece can be caught in mid-move.
        if (m_Touch != null || m_State is State.Eaten) return;
        m_Touch = touch;
        m_State = State.Carried;
        // Zero lets the first Carry show the piece at once instead of waiting out an old interval.
        m_NextShow = 0f;
    }

    public void OnTouchUp(TouchArea touchArea, Touch touch)
    {
        // Only the finger that took the piece may release it; other touches ending on the area are
        // ignored.
        if (!ReferenceEquals(touch, m_Touch)) return;
        m_Touch = null;
        Drop();
    }

    /// <summary>
    /// A cancelled touch counts as a release, so the piece can still be eaten or fall and is never
    /// left stuck in Carried.
    /// </summary>
    public void OnTouchCancelled(TouchArea touchArea, Touch touch) => OnTouchUp(touchArea, touch);

    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

    public void OnTouchExit(TouchArea touchArea, Touch touch) { }

    protected override void OnUpdate()
    {
        switch (m_State)
        {
            case State.Carried: Carry(); break;
            case State.Falling: Fall(); break;
            case State.Eaten:
                if (Clock.Time >= m_Until) ComeBack();
                break;
            case State.Returning:
                var p = Transform.Position;
                // Covers 12% of the remaining distance each update, which alone would only creep
                // towards home. Within 0.01 (squared, 1e-4) it snaps to m_Home, so the equality
                // test below can succeed.
                var next = Vector3.Lerp(p, m_Home, 0.12f);
                Transform.Position = Vector3.DistanceSquared(next, m_Home) < 1e-4f ? m_Home : next;
                if (Transform.Position == m_Home) Settle();
                break;
        }
    }

    void Carry()
    {
        if (m_Touch == null || !m_Camera.Exists()) return;
        var w = m_Camera.ScreenToWorldPoint(new Vector3(m_Touch.Position, 0f));
        Transform.Position = new Vector3(w.X + m_GrabOffset.X, w.Y + m_GrabOffset.Y, CarriedZ);
        Transform.Rotation = Quaternion.Identity;
        if (Clock.Time < m_NextShow) return;
        // Friends are told at most every 0.3 seconds, while the position follows the finger on
        // every update.
        m_NextShow = Clock.Time + 0.3f;
        ShowToFriends();
    }

    /// <summary>Friends whose mouth is near turn to the piece: an accepting one opens up, hungry; others lean away.</summary>
    void ShowToFriends()
    {
        var target = Target;
        var registry = PuppetRegistry.Instance;
        if (target == null || registry == null) return;
        var at = new Vector2(Transform.Position.X, Transform.Position.Y);
        m_Puppets.Clear();
        // Works on a copy so that a handler changing the set of active puppets cannot disturb the
        // loop.
        m_Puppets.AddRange(registry.ActivePuppets);
        var message = new LookTargetFocusMessage(target);
        foreach (var puppet in m_Puppets)
        {
            var mouth = PuppetUtil.Find<EatingMouth>(puppet);
            if (mouth != null && Vector2.Distance(mouth.Position, at) < ShowDistance) RigBehaviourMessage.Dispatch(puppet, message);
        }
        m_Puppets.Clear();
    }

    /// <summary>
    /// Asks the eater map for the nearest mouth within Reach that takes this piece. Without an
    /// edible, a map or a willing eater, the piece falls.
    /// </summary>
    void Drop()
    {
        var edible = Edible;
        var at = new Vector2(Transform.Position.X, Transform.Position.Y);
        var eater = edible != null ? Map?.GetNearestEater(edible, at, Reach, m_Scratch) : null;
        if (edible != null && eater is Component mouth)
        {
            // The behaviour gets the edible, and the piece is hidden and marked Eaten, before Eat
            // is called, so whatever Eat triggers already sees the finished state.
            if (PuppetUtil.Find<EatBehaviour>(mouth) is { } eat) eat.Edible = edible;
            Hide(true);
            m_State = State.Eaten;
            m_Until = Clock.Time + 1.5f;
            eater.Eat(edible);
            return;
        }
        m_State = State.Falling;
        m_Velocity = Vector2.Zero;
        m_Until = Clock.Time + 3f;
        // Refused: it rolls away from the friend who would not have it.
        var refuser = NearestMouth(at, ShowDistance);
        // The nearest mouth within ShowDistance sets the direction: a piece level with it or to
        // its right goes right, otherwise left, with a small upward hop. With no mouth near, it
        // drops straight down.
        if (refuser != null) m_Velocity = new Vector2(at.X >= refuser.Position.X ? 0.07f : -0.07f, 0.04f);
    }

    EatingMouth? NearestMouth(Vector2 at, float within)
    {
        var registry = PuppetRegistry.Instance;
        if (registry == null) return null;
        EatingMouth? best = null;
        // Starting from the limit makes it exclusive: a mouth exactly at that distance is not
        // chosen.
        float bestDistance = within;
        foreach (var puppet in registry.ActivePuppets)
        {
            var mouth = PuppetUtil.Find<EatingMouth>(puppet);
            if (mouth == null) continue;
            float d = Vector2.Distance(mouth.Position, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = mouth;
            }
        }
        return best;
    }

    void Fall()
    {
        var p = Transform.Position;
        // Velocities are distances per update, not per second.
        m_Velocity.Y -= 0.012f;
        var next = new Vector2(p.X, p.Y) + m_Velocity;
        // The piece's centre rests one radius above the ground: with radius 0.25 that is -3.55 on
        // the floor and -3.0 on the stage.
        float ground = GroundAt(next.X) + m_Radius;
        if (next.Y <= ground)
        {
            next.Y = ground;
            // A landing faster than 0.03 bounces back with 35% of its speed, so 0.1 becomes 0.035;
            // slower ones stop. Sideways speed loses 3% on each update that touches the ground, so
            // a roll of 0.07 needs about 64 of them to drop below 0.01.
            m_Velocity.Y = MathF.Abs(m_Velocity.Y) > 0.03f ? -m_Velocity.Y * 0.35f : 0f;
            m_Velocity.X *= 0.97f;
        }
        next.X = Math.Clamp(next.X, -11f, 11f);
        Transform.Position = new Vector3(next, p.Z);
        // Rolling: the turn follows the distance travelled on the ground.
        Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -m_Velocity.X / m_Radius);
        // Both conditions must hold, so a piece still rolling after three seconds is left to slow
        // down first.
        if (Clock.Time >= m_Until && MathF.Abs(m_Velocity.X) < 0.01f) m_State = State.Returning;
    }

    void ComeBack()
    {
        // Moved home before it is shown again, so it never flashes up at the mouth.
        Transform.Position = m_Home;
        Transform.Rotation = Quaternion.Identity;
        Hide(false);
        Settle();
    }

    void Settle()
    {
        m_State = State.Resting;
        Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>
    /// Switches off drawing, the look target and touch, but not this component, whose OnUpdate must
    /// keep running to bring the piece back.
    /// </summary>
    void Hide(bool hidden)
    {
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true)) r.Enabled = !hidden;
        if (Target is { } target) target.Enabled = !hidden;
        if (GetComponent<TouchArea>() is { } area) area.Enabled = !hidden;
    }
}

/// <summary>A bell on the wall: a tap rings it and every friend waves.</summary>
public class CheckBell : Behaviour, ITouchAreaObserver
{
    /// <summary>
    /// Angle in radians and its change per update.
    /// </summary>
    float m_Angle, m_Spin;
    readonly List<PuppetMaster> m_Puppets = new();

    public void OnTouchDown(TouchArea touchArea, Touch touch) { }

    public void OnTouchUp(TouchArea touchArea, Touch touch)
    {
        // Only a tap rings; a press that ends as a drag does nothing.
        if (touch.IsTap) Ring();
    }

    public void OnTouchCancelled(TouchArea touchArea, Touch touch) { }

    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

    public void OnTouchExit(TouchArea touchArea, Touch touch) { }

    public void Ring()
    {
        // Adds to the current spin, so quick taps build a wider swing. Sound and swing happen even
        // when no registry exists to pass on the wave.
        m_Spin += 0.06f;
        GetComponent<AudioSource>()?.Play();
        var registry = PuppetRegistry.Instance;
        if (registry == null) return;
        var message = new TriggerWaveReactionMessage(GetComponentInChildren<LookTarget>());
        m_Puppets.Clear();
        m_Puppets.AddRange(registry.ActivePuppets);
        foreach (var puppet in m_Puppets) RigBehaviourMessage.Dispatch(puppet, message);
        m_Puppets.Clear();
    }

    protected override void OnUpdate()
    {
        // A damped swing about the hook.
        m_Spin += -m_Angle * 0.08f;
        // The pull towards zero comes first, then the damping, then the move. One ring at rest
        // gives a spin of 0.06 * 0.94 = 0.0564 and the same angle; the next update adds about
        // 0.0488, reaching 0.105.
        m_Spin *= 0.94f;
        m_Angle += m_Spin;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, m_Angle);
    }
}
