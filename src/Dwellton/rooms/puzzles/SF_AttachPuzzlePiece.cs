using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Reading it is an attempt to snap the piece into its board; read it on release only.</summary>
public class SF_AttachPuzzlePiece : StateFlag
{
    PuzzlePiece? m_Piece;
    bool m_Searched;

    public PuzzlePiece? Piece => Lookup.InParents(this, ref m_Piece, ref m_Searched);

    public override bool IsActive => Piece?.Attach() ?? false;
}
