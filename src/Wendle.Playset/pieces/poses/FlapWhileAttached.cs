/*
 * Turns spot messages into wing movement: being attached sets the target amount of each listed
 * flapper to 1, being detached sets it to 0. The static methods do the same for flappers passed in
 * by other callers.
 */
using Engine;
using WendlePlayset.Rigs.Bird;
using WendlePlayset.Spots;

namespace WendlePlayset.Rigs;

/// <summary>A bird that flaps while it sits in a spot.</summary>
public class FlapWhileAttached : Behaviour, ISpotMessageReceiver
{
    [Serialized] BirdWingFlapper[] m_Flappers = Array.Empty<BirdWingFlapper>();

    public BirdWingFlapper[] Flappers { get => m_Flappers; set => m_Flappers = value ?? Array.Empty<BirdWingFlapper>(); }

    public static void StartFlapping(BirdWingFlapper[]? flappers) => SetTarget(flappers, 1f);

    public static void StopFlapping(BirdWingFlapper[]? flappers) => SetTarget(flappers, 0f);

    public void ReceiveMessage(SpotMessage message)
    {
        switch (message)
        {
            case AttachedMessage: StartFlapping(m_Flappers); break;
            case DetachedMessage: StopFlapping(m_Flappers); break;
        }
    }

    /// <summary>
    /// A null array does nothing, and empty or destroyed slots are skipped, so one missing wing
    /// does not stop the others.
    /// </summary>
    static void SetTarget(BirdWingFlapper[]? flappers, float target)
    {
        if (flappers == null) return;
        foreach (var f in flappers)
        {
            if (f.Exists()) f.TargetAmount = target;
        }
    }
}
