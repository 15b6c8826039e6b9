/*
 * Run hands the stored scale to the squash component, through ForceScale when Force is set and
 * otherwise only as a goal for the component to reach; without a live component it does nothing.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Gives a squash component a new rest scale, or snaps it there.</summary>
public class SA_BounceSetGoToScale : StateAction
{
    [Serialized] Vector3 m_GoToScale = Vector3.One;
    public bool Force;
    [Serialized] BounceScale? m_Bounce;

    public Vector3 GoToScale { get => m_GoToScale; set => m_GoToScale = value; }
    public BounceScale? Bounce { get => Lookup.Alive(m_Bounce); set => m_Bounce = value; }

    public override void Run()
    {
        if (Bounce is not { } bounce) return;
        if (Force) bounce.ForceScale(m_GoToScale);
        else bounce.GoToScale = m_GoToScale;
    }
}
