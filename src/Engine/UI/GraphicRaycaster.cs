/*
 * Turns a pointer position into hits on the graphics that the canvas system has batched. Enabling
 * puts the raycaster in that system's list and disabling takes it out. A raycast walks the batches
 * that share its root canvas and drops a graphic at the first failed test: flags, facing, plane,
 * rect, then the graphic's own check. Batches and group flags come from the canvas pass, so hits
 * follow the last pass.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Lets the event system hit the graphics of the canvas on its object (and of canvases nested in it). A raycaster
/// on a nested canvas stands aside when its root canvas has one.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    [Serialized] bool m_IgnoreReversedGraphics = true;

    /// <summary>Graphics turned away from the event camera are not hit.</summary>
    public bool IgnoreReversedGraphics
    {
        get => m_IgnoreReversedGraphics;
        set => m_IgnoreReversedGraphics = value;
    }

    public Canvas? Canvas => GetComponent<Canvas>();

    public Camera? EventCamera => Canvas?.EventCamera;

    internal override void EngineEnable()
    {
        var list = World.Current.System<CanvasSystem>().Raycasters;
        // The check keeps a single entry per raycaster, which the one Remove on disable relies on.
        if (!list.Contains(this)) list.Add(this);
    }

    internal override void EngineDisable() => World.Current.GetSystem<CanvasSystem>()?.Raycasters.Remove(this);

    /// <summary>Adds every raycast-target graphic under the pointer to <paramref name="results"/>, unsorted.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        var canvas = Canvas;
        if (canvas == null || !canvas.IsActiveAndEnabled || !IsActiveAndEnabled) return;
        var root = canvas.RootCanvas;
        // Batches are matched by root canvas below, so two raycasters under one root would report
        // the same graphics twice. A disabled raycaster on the root does not count, and the nested
        // one then covers the whole root.
        if (root != canvas && root.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true }) return;
        var system = World.Current.GetSystem<CanvasSystem>();
        if (system == null) return;
        var camera = canvas.EventCamera;
        var screenPoint = eventData.Position;
        if (camera != null && !camera.PixelRect.Contains(screenPoint)) return;
        var eye = camera?.Transform.Position ?? Vector3.Zero;
        // With no camera, facing is judged against +Z and every distance is 0.
        var viewForward = camera?.Transform.Forward ?? Vector3.UnitZ;

        for (int b = 0; b < system.BatchCount; b++)
        {
            var batch = system.GetBatch(b);
            if (batch.Root != root) continue;
            var graphics = batch.Graphics;
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (!g.RaycastTarget || !g.m_GroupBlocksRaycasts || !g.IsActiveAndEnabled) continue;
                var rt = g.RectTransform;
                // A dot product of exactly 0 is a graphic seen edge-on, which is skipped as well.
                if (IgnoreReversedGraphics && Vector3.Dot(viewForward, rt.Forward) <= 0f) continue;
                if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, screenPoint, camera, out var world)) continue;
                var local = rt.InverseTransformPoint(world);
                // Testing in the graphic's local space makes the rect test hold for rotated and
                // scaled graphics.
                if (!rt.Rect.Contains(new Vector2(local.X, local.Y))) continue;
                float distance = camera == null ? 0f : Vector3.Dot(world - eye, viewForward);
                if (distance < 0f) continue;
                if (!g.Raycast(screenPoint, camera)) continue;
                // Depth is the index inside this batch, so it can only be compared within one
                // batch; the sorting order, rank and overlay fields tell batches apart.
                results.Add(new RaycastResult
                {
                    SceneObject = g.SceneObject,
                    Graphic = g,
                    Raycaster = this,
                    Distance = distance,
                    Depth = i,
                    SortingOrder = batch.Canvas.SortingOrder,
                    BatchRank = batch.Rank,
                    Overlay = batch.IsOverlay,
                    ScreenPosition = screenPoint,
                    WorldPosition = world,
                });
            }
        }
    }
}
