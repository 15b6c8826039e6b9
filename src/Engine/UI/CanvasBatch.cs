namespace Engine;

/// <summary>The graphics one canvas draws in one pass, in drawing order (a nested canvas that sorts on its own has its own batch).</summary>
internal sealed class CanvasBatch
{
    public readonly List<Graphic> Graphics = new();
    public Canvas Canvas = null!;
    public Canvas Root = null!;
    public CanvasRenderMode Mode;
    /// <summary>Position among all batches in drawing order.</summary>
    public int Rank;

    public bool IsOverlay => Mode == CanvasRenderMode.ScreenSpaceOverlay;

    public void Reset(Canvas canvas, Canvas root)
    {
        Canvas = canvas;
        Root = root;
        Mode = root.EffectiveRenderMode;
        Graphics.Clear();
        Rank = 0;
    }
}
