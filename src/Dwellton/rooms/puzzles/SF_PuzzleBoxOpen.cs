using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Holds once the gift box has let its board out.</summary>
public class SF_PuzzleBoxOpen : StateFlag
{
    PuzzleBox? m_Box;
    bool m_Searched;

    public PuzzleBox? Box => Lookup.InParents(this, ref m_Box, ref m_Searched);

    public override bool IsActive => Box?.IsOpen ?? false;
}
