namespace WendlePlayset.Pieces;

/// <summary>
/// The base of the empty classes that name kinds of piece. A SKU is the stored name of such a class and is only ever
/// compared as text.
/// </summary>
public abstract class PieceSKU
{
}
