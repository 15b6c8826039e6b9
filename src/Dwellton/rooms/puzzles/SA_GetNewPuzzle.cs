/*
 * Asks the nearest puzzle manager found through its parents for the next puzzle; without one,
 * running does nothing.
 */
using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Brings the next gift box.</summary>
public class SA_GetNewPuzzle : StateAction
{
    PuzzleManager? m_Manager;
    bool m_Searched;

    public PuzzleManager? Manager => Lookup.InParents(this, ref m_Manager, ref m_Searched);

    public override void Run() => Manager?.GetNextPuzzle();
}
