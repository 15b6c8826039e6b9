/*
 * Runs one board from set-up to solved. Initialize takes over the parts of a PuzzleConfig, then
 * ActivatePuzzle sends the board to its place and makes a loose piece for each anchor. After
 * ReadyDelay, IsReady lets AttachPuzzlePiece accept pieces, and each snap is recorded in
 * PieceAnchorCombos, the state CheckPuzzle reads. When no place is left open, the celebration runs
 * once and sets Solved at its end. PuzzleBox drives the first two calls, and PuzzlePiece.Attach
 * the snapping.
 */
using System.Collections;
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>A puzzle board: its places, the pieces snapped into them, its hint, and the celebration when it is full.</summary>
public class Puzzle : Behaviour
{
    // The picture pops in and pieces may snap only once the board has settled and the pieces have landed.
    public const float ReadyDelay = 1.43f;
    /// <summary>
    /// Seconds between the start of the celebration and Solved turning true, so code that waits on
    /// Solved leaves the effects time to play.
    /// </summary>
    public const float SolvedDelay = 1f;
    public const float CompleteBounceForce = 0.1f;

    public Layer? AssetLayer;
    public Transform? CollisionHolder;
    public BounceScale? PuzzleCompleteBounceScale;
    public BounceScale? AssetBounceScale;
    public ObjectTemplate? Prefab_PuzzleCompleteParticles;
    public Layer? Layer_PuzzleCompleteParticles;
    public WendleAudio.AudioSetElementCollection? Audio_SolvedPuzzle;
    public SA_PlayAudio? SA_PlayAudio_Tap;
    public Transform? AudioContainer;
    Mover? m_Mover;
    Layer? m_Layer;
    PuzzleManager? m_Manager;
    /// <summary>
    /// Set by the first CompletePuzzle and not cleared in this class, so the celebration cannot
    /// start twice.
    /// </summary>
    bool m_Completing;

    public Vector3 Offset { get; set; }
    public float SpreadDistance { get; set; }
    public PuzzlePieceAnchorCombo[] PieceAnchorCombos { get; private set; } = Array.Empty<PuzzlePieceAnchorCombo>();
    public bool Solved { get; set; }
    public bool LockHelp { get; set; }
    public bool IsReady { get; set; }
    public PuzzleHelp? PuzzleHelp { get; set; }

    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<Mover>();
    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();
    public PuzzleManager? Manager => m_Manager.Exists() ? m_Manager : m_Manager = GetComponentInParent<PuzzleManager>(includeInactive: true);

    /// <summary>Takes the config's places, hint, picture and tap sound as the board's own.</summary>
    public void Initialize(PuzzleConfig puzzleConfig)
    {
        ArgumentNullException.ThrowIfNull(puzzleConfig);
        var anchors = puzzleConfig.Anchors;
        PieceAnchorCombos = new PuzzlePieceAnchorCombo[anchors.Length];
        PuzzleHelp = puzzleConfig.Help;
        // Hint, picture, tap sound and places must all leave the config during this call, because
        // PuzzleBox destroys the config object right afterwards. Passing true keeps their world
        // placement, so they sit on the board as they sat on the config.
        PuzzleHelp?.Transform.SetParent(Transform, true);
        if (puzzleConfig.MainAsset.Exists() && AssetLayer.Exists()) puzzleConfig.MainAsset.Transform.SetParent(AssetLayer.Transform, true);
        SpreadDistance = puzzleConfig.SpreadDistance;
        Offset = puzzleConfig.Offset;
        var tap = puzzleConfig.TapSound;
        if (tap != null)
        {
            if (AudioContainer.Exists()) tap.Transform.SetParent(AudioContainer, true);
            if (SA_PlayAudio_Tap.Exists()) SA_PlayAudio_Tap.Audio = tap;
        }
        for (int i = 0; i < anchors.Length; i++)
        {
            PieceAnchorCombos[i] = new PuzzlePieceAnchorCombo(anchors[i]);
            anchors[i].Transform.SetParent(Transform, true);
        }
    }

    /// <summary>Sends the board to its place and throws one piece per place onto the floor.</summary>
    public void ActivatePuzzle(Vector3 mainPieceGoToPosition)
    {
        var manager = Manager;
        // Offset shifts only the board's resting place; the pieces' landing points are worked out
        // from the ground position below.
        if (Mover is { } mover) mover.GoToPosition = mainPieceGoToPosition + Offset;
        if (manager != null && manager.Layer_Puzzle.Exists() && Layer is { } layer) manager.Layer_Puzzle.Add(layer);
        StartRoutine(GrowIn());
        if (manager == null) return;
        int n = PieceAnchorCombos.Length;
        var ground = manager.GroundPosition;
        // Pieces start one unit above where the board is now, at the opened box, and not above the
        // place it is moving to.
        var above = Transform.Position + new Vector3(0f, 1f, 0f);
        for (int i = 0; i < n; i++)
        {
            var anchor = PieceAnchorCombos[i].Anchor;
            var piece = manager.GetNewPuzzlePiece();
            if (piece == null) return;
            // Centres the row of landing points on the ground position: with SpreadDistance 1,
            // three pieces land at x offsets -1, 0 and 1, and two at -0.5 and 0.5.
            var target = ground + new Vector3(SpreadDistance * (i - (n - 1) / 2f), 0f, 0f);
            piece.Initialize(this, anchor.PieceAnimation, anchor.PieceCollider, target);
            piece.IsWheel = anchor.IsWheel;
            piece.Transform.Position = above;
            // Hidden only after the piece has taken its picture and collider from the anchor. The
            // anchor's transform is still read later as the snapping point.
            anchor.SceneObject.SetActive(false);
            piece.SceneObject.SetActive(true);
            if (manager.Layer_Table.Exists() && piece.Layer is { } pieceLayer) manager.Layer_Table.Add(pieceLayer);
        }
    }

    /// <summary>
    /// Until the wait is over IsReady stays false, and AttachPuzzlePiece turns every piece away.
    /// </summary>
    IEnumerator GrowIn()
    {
        yield return Wait.Seconds(ReadyDelay);
        if (AssetBounceScale.Exists()) AssetBounceScale.GoToScale = Vector3.One;
        IsReady = true;
    }

    /// <summary>Snaps the piece into the first free place that takes its picture and is within reach.</summary>
    public bool AttachPuzzlePiece(PuzzlePiece piece)
    {
        if (!IsReady || piece == null) return false;
        var at = piece.Transform.Position;
        for (int i = 0; i < PieceAnchorCombos.Length; i++)
        {
            // Taken by ref so that setting Piece below changes the entry in the array, even if the
            // combo is a value type.
            ref var combo = ref PieceAnchorCombos[i];
            var anchor = combo.Anchor;
            if (combo.Piece != null || !anchor.Exists() || !anchor.Accepts(piece.MeshAnimation)) continue;
            var place = anchor.Transform.Position;
            // Distance is compared squared and in x and y only, so depth plays no part. With a
            // reach of 0.3 the limit is 0.09: a piece off by (0.2, 0.2) gives 0.08 and snaps, one
            // off by (0.3, 0.1) gives 0.10 and does not.
            float reach = anchor.MaximunSnapDistance;
            // Inclusive, with a hair of slack for the float error of the scene transforms.
            if (Vector2.DistanceSquared(new Vector2(place.X, place.Y), new Vector2(at.X, at.Y)) > reach * reach + 1e-6f) continue;

            // The piece must share the anchor's parent before the mover switches to Self space,
            // since the anchor's LocalPosition is only meaningful under that parent.
            piece.Transform.SetParent(anchor.Transform.Parent, true);
            if (piece.Mover is { } mover)
            {
                mover.MoveSpace = MoverSpace.Self;
                mover.ForcePosition(anchor.Transform.LocalPosition);
            }
            if (piece.Collider.Exists() && CollisionHolder.Exists()) piece.Collider.Transform.SetParent(CollisionHolder, true);
            // Both this flag and combo.Piece must be set before CheckPuzzle, which tests the two
            // together; otherwise the last piece would not complete the board.
            piece.IsAttached = true;
            combo.Piece = piece;
            if (AssetLayer.Exists() && piece.Layer is { } layer) AssetLayer.Add(layer);
            CheckPuzzle();
            return true;
        }
        return false;
    }

    /// <summary>Starts the celebration once every place holds an attached piece.</summary>
    public void CheckPuzzle()
    {
        // One empty or unattached place ends the check. A board with no places passes it straight
        // away.
        for (int i = 0; i < PieceAnchorCombos.Length; i++)
        {
            var piece = PieceAnchorCombos[i].Piece;
            if (piece == null || !piece.IsAttached) return;
        }
        CompletePuzzle();
    }

    public void CompletePuzzle()
    {
        if (m_Completing) return;
        m_Completing = true;
        StartRoutine(Complete());
    }

    /// <summary>
    /// Hides the hint and locks it before the wait, so a tap during the celebration cannot switch
    /// it again. Solved comes last, after SolvedDelay.
    /// </summary>
    IEnumerator Complete()
    {
        PuzzleHelp?.Hide();
        if (PuzzleCompleteBounceScale.Exists()) PuzzleCompleteBounceScale.Bounce(CompleteBounceForce);
        LockHelp = true;
        if (Audio_SolvedPuzzle.Exists()) Audio_SolvedPuzzle.Play();
        if (Prefab_PuzzleCompleteParticles != null && Manager is { } manager)
        {
            var burst = manager.MakeInRoom(Prefab_PuzzleCompleteParticles);
            burst.Transform.Position = Transform.Position;
            if (burst.GetComponent<Layer>() is { } layer && Layer_PuzzleCompleteParticles.Exists()) Layer_PuzzleCompleteParticles.Add(layer);
        }
        yield return Wait.Seconds(SolvedDelay);
        Solved = true;
    }

    public void ShowHelp(Color color)
    {
        // Returning before Show also leaves the hint's Toggle as it was.
        if (LockHelp) return;
        PuzzleHelp?.Show(color);
    }
}
