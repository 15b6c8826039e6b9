/*
 * Run first builds the message and stops if there is none; then m_Target decides who gets it: the
 * character above this object, the active ones in the registry, the closest one, or one whose
 * mouth nearby refuses the food. These routes end in Send, which drops missing characters. The
 * last two measure from the bounds that ActionBounds gives. Since the receivers share one message
 * object, a change one of them made to it would be seen by the next.
 */
using System.Numerics;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Food;
using Dwellton.Puppet.Look;
using Engine;
using WendleTouch;

namespace Dwellton.FSM.Puppet;

/// <summary>Builds one behaviour message and hands that same object to each character it is meant for.</summary>
public class SA_SendMessageToPuppet : StateAction
{
    public enum MessageType { FaceReaction = 0, Timeout = 1, Generic = 2, Wave = 3 }

    public enum MessageTargetType { Ancestor = 0, All = 1, Closest = 2, NearbyAntiEater = 3 }

    [Serialized] MessageTargetType m_Target;
    [Serialized] float m_DistanceLimit;
    [Serialized] MessageType m_MessageToSend;
    [Serialized] ReactionType m_ReactionType;
    [Serialized] EngineObject? m_ReferenceObject;
    [Serialized] LookTarget? m_LookTarget;
    IEdible? m_Edible;
    TouchArea? m_TouchArea;
    bool m_SearchedTouchArea;
    readonly List<IEater> m_Eaters = new();

    public MessageTargetType Target { get => m_Target; set => m_Target = value; }
    public float DistanceLimit { get => m_DistanceLimit; set => m_DistanceLimit = value; }
    public MessageType MessageToSend { get => m_MessageToSend; set => m_MessageToSend = value; }
    public ReactionType ReactionType { get => m_ReactionType; set => m_ReactionType = value; }
    public EngineObject? ReferenceObject { get => m_ReferenceObject; set => m_ReferenceObject = value; }
    public LookTarget? LookTarget { get => Lookup.Alive(m_LookTarget); set => m_LookTarget = value; }

    /// <summary>The food on this object or above it, searched for at each use until found.</summary>
    public IEdible? Edible
    {
        get
        {
            // An interface reference does not tell whether the engine object behind it was
            // destroyed, so the kept food is tested as a Component; when that fails, the search
            // runs again.
            if (m_Edible is Component c && c.Exists()) return m_Edible;
            return m_Edible = GetComponentInParent<IEdible>(includeInactive: true);
        }
    }

    /// <summary>What a newly added action starts with.</summary>
    public void Reset() => m_DistanceLimit = 5f;

    public override void Run()
    {
        var message = BuildMessage();
        if (message == null) return;
        switch (m_Target)
        {
            case MessageTargetType.Ancestor:
                Send(GetComponentInParent<PuppetMaster>(includeInactive: true), message);
                break;
            case MessageTargetType.All:
                if (PuppetRegistry.Instance is not { } registry) return;
                // Read in place: a copy of the list per run would be garbage.
                var puppets = registry.ActivePuppets;
                // The count is read anew on each pass, so a list that shrinks during dispatch is
                // not read past its end.
                for (int i = 0; i < puppets.Count; i++) Send(puppets[i], message);
                break;
            case MessageTargetType.Closest:
                Send(PuppetUtil.GetPuppet(ActionBounds()), message);
                break;
            case MessageTargetType.NearbyAntiEater:
                Send(NearbyAntiEater(), message);
                break;
        }
    }

    /// <summary>
    /// The searches in Run may find nobody, and this one check lets it pass their results straight
    /// on.
    /// </summary>
    static void Send(PuppetMaster? puppet, RigBehaviourMessage message)
    {
        if (puppet.Exists()) RigBehaviourMessage.Dispatch(puppet, message);
    }

    /// <summary>
    /// A value outside the enum gives null, which makes Run end without sending.
    /// </summary>
    RigBehaviourMessage? BuildMessage() => m_MessageToSend switch
    {
        MessageType.FaceReaction => new TriggerFaceReactionMessage(m_ReactionType),
        MessageType.Timeout => new TimeoutMessage(),
        MessageType.Generic => new ObjectMessage(m_ReferenceObject),
        MessageType.Wave => new TriggerWaveReactionMessage(LookTarget),
        _ => null,
    };

    Bounds ActionBounds() => RoomBounds.Of(Lookup.InParents(this, ref m_TouchArea, ref m_SearchedTouchArea), Transform);

    /// <summary>The character of the first nearby mouth (in the map's order) that would refuse this object's food.</summary>
    PuppetMaster? NearbyAntiEater()
    {
        var map = GetComponentInParent<EaterMap>(includeInactive: true);
        var centre = ActionBounds().Center;
        // The distance is measured in the plane from the centre of the bounds, so z plays no part.
        SF_IsEaterNearby.GetEatersNear(map, new Vector2(centre.X, centre.Y), m_DistanceLimit, m_Eaters);
        var edible = Edible;
        PuppetMaster? found = null;
        for (int i = 0; i < m_Eaters.Count; i++)
        {
            // If the first of three nearby mouths would eat the food and the other two refuse, the
            // second one's character is returned.
            var eater = m_Eaters[i];
            // The character is found by climbing from the mouth's component, so a mouth that is no
            // component, or a destroyed one, is passed over.
            if (eater is not Component c || !c.Exists()) continue;
            var puppet = c.GetComponentInParent<PuppetMaster>(includeInactive: true);
            // With no food every mouth refuses, so the first one's character is taken.
            if (puppet == null || EdibleUtil.IsEdible(edible, eater)) continue;
            found = puppet;
            break;
        }
        // The list is reused between runs, and emptying it keeps it from holding on to mouths that
        // may be gone by then.
        m_Eaters.Clear();
        return found;
    }
}
