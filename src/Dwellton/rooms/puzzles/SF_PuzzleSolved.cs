using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Holds a second after the board's last place filled.</summary>
public class SF_PuzzleSolved : StateFlag
{
    Puzzle? m_Puzzle;
    bool m_Searched;

    public Puzzle? Puzzle => Lookup.InParents(this, ref m_Puzzle, ref m_Searched);

    public override bool IsActive => Puzzle?.Solved ?? false;
}
