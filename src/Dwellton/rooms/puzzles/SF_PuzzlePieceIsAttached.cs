using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Holds once the piece sits in its board.</summary>
public class SF_PuzzlePieceIsAttached : StateFlag
{
    PuzzlePiece? m_Piece;
    bool m_Searched;

    public PuzzlePiece? Piece => Lookup.InParents(this, ref m_Piece, ref m_Searched);

    public override bool IsActive => Piece?.IsAttached ?? false;
}
