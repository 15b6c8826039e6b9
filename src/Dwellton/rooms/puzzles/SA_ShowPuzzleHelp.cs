using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Switches the board's colour hint on or off.</summary>
public class SA_ShowPuzzleHelp : StateAction
{
    public Color ShowColor = Color.White;
    Puzzle? m_Puzzle;
    bool m_Searched;

    public Puzzle? Puzzle => Lookup.InParents(this, ref m_Puzzle, ref m_Searched);

    public override void Run() => Puzzle?.ShowHelp(ShowColor);
}
