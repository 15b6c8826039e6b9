/*
 * Prepares a hidden board while the box is still wrapped and releases it on opening. PuzzleManager
 * calls Initialize, which builds the board from a puzzle config and parks it inactive. OpenBox
 * then starts a routine that scales the box up, moves the board to the box, activates it, and
 * finally destroys the box. Initialize needs the box to be below a PuzzleManager.
 */
using System.Collections;
using System.Numerics;
using Dwellton.Depth;
using Engine;
using WendleMesh;

namespace Dwellton;

/// <summary>A wrapped gift holding one puzzle board; opening it grows it, bursts it and lets the board out.</summary>
public class PuzzleBox : Behaviour
{
    public Vector3 OpenBoxScale = new(1.2f, 1.2f, 1.2f);
    public float OpenBoxScaleDuration = 0.7f;
    public MeshAnimationSource? LabelMeshAnimationSource;
    public ObjectTemplate? Prefab_OpenParticles;
    public Transform? SpawnPosition_OpenParticles;
    Layer? m_Layer;
    PuzzleManager? m_Manager;
    Routine? m_Opening;

    public Puzzle? Puzzle { get; private set; }

    public bool IsOpen { get; private set; }

    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();

    public PuzzleManager? Manager => m_Manager.Exists() ? m_Manager : m_Manager = GetComponentInParent<PuzzleManager>(includeInactive: true);

    /// <summary>Makes the board and the chosen puzzle inside the box, parked out of sight until the box opens.</summary>
    public void Initialize(ObjectTemplate? prefabPuzzle, ObjectTemplate? prefabPuzzleConfig)
    {
        // The manager is found through the parents, so the box must already be under it at this
        // point; otherwise this throws.
        var manager = Manager ?? throw new InvalidOperationException($"The puzzle box {Name} is not in a puzzle room.");
        if (prefabPuzzle == null || prefabPuzzleConfig == null) return;
        var board = manager.MakeInRoom(prefabPuzzle);
        board.Transform.Position = new Vector3(0f, 100f, 0f);
        var config = manager.MakeInRoom(prefabPuzzleConfig);
        // Config and board must coincide before Puzzle.Initialize, which reparents the config's
        // parts with their world positions kept. An anchor one unit right of the config thus ends
        // up one unit right of the board.
        config.Transform.Position = board.Transform.Position;
        var puzzleConfig = config.GetComponent<PuzzleConfig>()!;
        if (LabelMeshAnimationSource.Exists()) LabelMeshAnimationSource.Animation = puzzleConfig.LabelMeshAnimation;
        Puzzle = board.GetComponent<Puzzle>();
        Puzzle?.Initialize(puzzleConfig);
        board.SetActive(false);
        Destroy(config);
    }

    public void OpenBox()
    {
        // m_Opening is not reset, so repeated calls while the box grows have no effect.
        if (m_Opening != null || IsOpen) return;
        m_Opening = StartRoutine(Open());
    }

    IEnumerator Open()
    {
        var start = Transform.LocalScale;
        float elapsed = 0f;
        while (elapsed < OpenBoxScaleDuration)
        {
            // With the default 0.7 seconds, 0.35 elapsed gives a factor of 0.5, so a box starting
            // at scale 1 is at 1.1. A duration of zero skips the loop and opens at once.
            Transform.LocalScale = Vector3.Lerp(start, OpenBoxScale, elapsed / OpenBoxScaleDuration);
            elapsed += Clock.DeltaTime;
            yield return null;
        }
        var manager = Manager;
        var board = Puzzle;
        if (board.Exists())
        {
            var t = board.Transform;
            t.Position = Transform.Position;
            t.SetParent(Transform.Root, true);
            // Position and activation come before ActivatePuzzle, which starts a routine on the
            // board and drops the pieces from just above where it stands.
            board.SceneObject.SetActive(true);
            board.ActivatePuzzle(manager?.MainPieceTargetGoToPosition ?? Vector3.Zero);
        }
        IsOpen = true;
        if (Prefab_OpenParticles != null && manager != null)
        {
            var burst = manager.MakeInRoom(Prefab_OpenParticles);
            if (SpawnPosition_OpenParticles.Exists()) burst.Transform.Position = SpawnPosition_OpenParticles.Position;
            if (burst.GetComponent<Layer>() is { } layer && manager.Layer_Puzzle.Exists()) manager.Layer_Puzzle.Add(layer);
        }
        // Kept for last because this routine belongs to the box being destroyed.
        Destroy(SceneObject);
    }
}
