using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Opens the gift box this machine belongs to.</summary>
public class SA_OpenPuzzleBox : StateAction
{
    PuzzleBox? m_Box;
    bool m_Searched;

    public PuzzleBox? Box => Lookup.InParents(this, ref m_Box, ref m_Searched);

    public override void Run() => Box?.OpenBox();
}
