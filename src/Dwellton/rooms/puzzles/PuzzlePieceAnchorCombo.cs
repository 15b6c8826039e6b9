namespace Dwellton;

/// <summary>A place and the piece in it, if any.</summary>
public struct PuzzlePieceAnchorCombo
{
    public PuzzlePiece? Piece;
    public PuzzleAnchor Anchor;

    public PuzzlePieceAnchorCombo(PuzzleAnchor anchor)
    {
        Anchor = anchor;
        Piece = null;
    }
}
