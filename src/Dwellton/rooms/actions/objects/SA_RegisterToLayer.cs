using Dwellton.Depth;
using Engine;

namespace Dwellton.FSM;

/// <summary>Moves this object's layer to the end of a given layer.</summary>
public class SA_RegisterToLayer : StateAction
{
    [Serialized] Layer? m_TargetLayer;
    Layer? m_Own;
    bool m_Searched;

    public Layer? TargetLayer { get => Lookup.Alive(m_TargetLayer); set => m_TargetLayer = value; }

    public override void Run()
    {
        var own = Lookup.InParents(this, ref m_Own, ref m_Searched);
        if (TargetLayer is { } target && own != null) target.Add(own);
    }
}
