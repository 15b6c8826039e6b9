using System.Numerics;
using Dwellton.Depth;
using Engine;
using WendleUtils;

namespace Dwellton;

/// <summary>The puzzle room: brings a wrapped box with a puzzle chosen without repeats, and makes the pieces.</summary>
public class PuzzleManager : Behaviour
{
    public ObjectTemplate? Prefab_PuzzleBox;
    public ObjectTemplate? Prefab_Puzzle;
    public ObjectTemplate? Prefab_PuzzlePiece;
    public ObjectTemplate?[] Puzzles = Array.Empty<ObjectTemplate?>();
    public Transform? BoxSpawnTarget;
    [Serialized] Transform? m_MainPieceTargetGoToPosition;
    [Serialized] Layer? m_Layer_Puzzle;
    [Serialized] Layer? m_Layer_Table;
    public Transform? GroundHeight;
    RandomArrayIndex? m_Bag;

    public PuzzleBox? CurrentPuzzleBox { get; private set; }

    /// <summary>The newest box's board.</summary>
    public Puzzle? CurrentPuzzle => CurrentPuzzleBox.Exists() ? CurrentPuzzleBox.Puzzle : null;

    public Vector3 GroundPosition => GroundHeight.Exists() ? GroundHeight.Position : Vector3.Zero;

    public Vector3 MainPieceTargetGoToPosition => m_MainPieceTargetGoToPosition.Exists() ? m_MainPieceTargetGoToPosition.Position : Vector3.Zero;

    public Transform? MainPieceTarget { get => m_MainPieceTargetGoToPosition; set => m_MainPieceTargetGoToPosition = value; }

    public Layer? Layer_Table { get => m_Layer_Table; set => m_Layer_Table = value; }

    public Layer? Layer_Puzzle { get => m_Layer_Puzzle; set => m_Layer_Puzzle = value; }

    /// <summary>The shuffle bag over the puzzle set; the last pick of a round never opens the next.</summary>
    public RandomArrayIndex Bag => m_Bag ??= new RandomArrayIndex(Puzzles.Length);

    protected override void OnStart() => GetNextPuzzle();

    public void GetNextPuzzle()
    {
        if (Prefab_PuzzleBox == null || Puzzles.Length == 0) return;
        // Made under the manager so the box finds its room while it fills itself; the table layer takes it after.
        var obj = Instantiate(Prefab_PuzzleBox, Transform, true);
        obj.SetActive(true);
        if (BoxSpawnTarget.Exists()) obj.Transform.Position = BoxSpawnTarget.Position;
        var box = obj.GetComponent<PuzzleBox>();
        if (box == null)
        {
            obj.Transform.SetParent(null, true);
            return;
        }
        CurrentPuzzleBox = box;
        box.Initialize(Prefab_Puzzle, Puzzles[Bag.Advance]);
        if (m_Layer_Table.Exists() && box.Layer is { } layer) m_Layer_Table.Add(layer);
        else obj.Transform.SetParent(null, true);
    }

    public PuzzlePiece? GetNewPuzzlePiece() => Prefab_PuzzlePiece == null ? null : MakeInRoom(Prefab_PuzzlePiece).GetComponent<PuzzlePiece>();

    /// <summary>
    /// A copy that belongs to this room's scene but has no parent, so leaving the room takes it along even when the
    /// building became the scene new objects go to.
    /// </summary>
    public SceneObject MakeInRoom(ObjectTemplate template)
    {
        var copy = Instantiate(template, Transform, true);
        copy.Transform.SetParent(null, true);
        return copy;
    }
}
