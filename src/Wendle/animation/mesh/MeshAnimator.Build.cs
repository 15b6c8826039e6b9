using Engine;
using WendleUI;

namespace WendleMesh;

/// <summary>Pulling the animation and building the layer objects; telling the observers.</summary>
public partial class MeshAnimator
{
    // Layer objects a build destroyed; they stay children until the end of the frame and must not be kept again.
    List<SceneObject>? m_Doomed;
    AbstractMeshAnimatorLayer?[]? m_SpareLayers;

    /// <summary>Takes up the source's animation when its version differs (or when forced): rebuilds the layers and shows the frame.</summary>
    public void Pull(bool force)
    {
        var version = Animation?.Version;
        if (version == m_Version && !force) return;
        m_CurrentIndex = Normalize(m_CurrentIndex);
        ElapsedTime = 0f;
        m_Version = version;
        if (!m_Locked) Build(force);
        Jump(m_CurrentIndex);
    }

    /// <summary><see cref="MeshAnimatorRenderMode.Canvas"/> when this object sits in a canvas, else <see cref="MeshAnimatorRenderMode.Default"/>.</summary>
    public MeshAnimatorRenderMode DetectRenderMode()
        => SceneObject != null && Transform is RectTransform ? MeshAnimatorRenderMode.Canvas : MeshAnimatorRenderMode.Default;

    void Build(bool force)
    {
        var animation = Animation;
        int count = animation?.LayerCount ?? 0;
        // The array of the build before last is reused when it fits: a window switching loops would make one each time.
        var layers = m_SpareLayers is { } spare && spare.Length == count ? spare : new AbstractMeshAnimatorLayer?[count];
        m_SpareLayers = null;
        Array.Clear(layers);
        m_Doomed?.RemoveAll(static o => !o.Exists());
        var transform = Transform;
        for (int c = transform.ChildCount - 1; c >= 0; c--)
        {
            var child = transform.GetChild(c).SceneObject;
            if (m_Doomed != null && m_Doomed.Contains(child)) continue;
            var layer = child.GetComponent<AbstractMeshAnimatorLayer>();
            if (layer == null) continue;
            int index = AbstractMeshAnimatorLayer.NameToIndex(child.Name);
            if (index >= 0 && !force && index < layers.Length && layers[index] == null)
            {
                layers[index] = layer;
                continue;
            }
            (m_Doomed ??= new List<SceneObject>()).Add(child);
            Destroy(child);
        }

        var mode = m_RenderMode == MeshAnimatorRenderMode.Auto ? DetectRenderMode() : m_RenderMode;
        for (int i = 0; i < layers.Length; i++)
        {
            if (layers[i] != null) continue;
            if (mode == MeshAnimatorRenderMode.Canvas)
            {
                var layer = MeshAnimatorCanvasLayer.CreateLayer(transform, i, m_RaycastTarget);
                // Made at run time the graphic has no scale or colours of its own: the artwork's scale draws it at its
                // size, and its own vertex colours are what a flip-book shows.
                if (layer.Renderer != null)
                {
                    layer.Renderer.PixelsPerUnit = animation!.PixelsPerMeter;
                    layer.Renderer.ColorMode = MeshGraphicColorMode.VertexColor;
                }
                layers[i] = layer;
            }
            else
            {
                layers[i] = MeshAnimatorLayer.CreateLayer(transform, i, null);
            }
        }
        if (SameLayers(layers, m_Layers)) m_SpareLayers = layers;
        else
        {
            m_SpareLayers = m_Layers;
            m_Layers = layers;
        }

        if (mode == MeshAnimatorRenderMode.Canvas && m_EnableCanvasOptimization)
        {
            var canvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
            canvas.OverridePixelPerfect = true;
            canvas.PixelPerfect = false;
            var raycaster = GetComponent<GraphicRaycaster>();
            if (m_RaycastTarget && raycaster == null) SceneObject.AddComponent<GraphicRaycaster>();
            else if (!m_RaycastTarget && raycaster != null) DestroyImmediate(raycaster);
        }
        else
        {
            var raycaster = GetComponent<GraphicRaycaster>();
            if (raycaster != null) DestroyImmediate(raycaster);
            var canvas = GetComponent<Canvas>();
            if (canvas != null) DestroyImmediate(canvas);
        }
    }

    static bool SameLayers(AbstractMeshAnimatorLayer?[] a, AbstractMeshAnimatorLayer?[]? b)
    {
        if (b == null || a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    protected virtual void OnJump() => Notify(0);

    protected virtual void OnPlay() => Notify(1);

    protected virtual void OnStop() => Notify(2);

    // The observers are whatever components on this object implement the interface right now.
    void Notify(int what)
    {
        if (!Application.IsPlaying) return;
        var observers = ListPool<IMeshAnimatorObserver>.Get();
        try
        {
            var obj = SceneObject;
            for (int i = 0, n = obj.ComponentCount; i < n; i++)
                if (obj.GetComponentAt(i) is IMeshAnimatorObserver o && !((Component)o).IsDestroyed) observers.Add(o);
            foreach (var observer in observers)
            {
                try
                {
                    switch (what)
                    {
                        case 0: observer.OnMeshAnimatorJump(this); break;
                        case 1: observer.OnMeshAnimatorPlay(this); break;
                        default: observer.OnMeshAnimatorStop(this); break;
                    }
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, this);
                }
            }
        }
        finally
        {
            ListPool<IMeshAnimatorObserver>.Put(observers);
        }
    }
}
