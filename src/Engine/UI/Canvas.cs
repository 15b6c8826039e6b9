using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a tree of UI graphics. A root canvas in screen space is sized to the screen (or its camera's
/// viewport) divided by its scale factor; its graphics draw in hierarchy order, later ones on top. A canvas
/// below another is nested: it draws in place unless it overrides sorting, and may override pixel snapping.
/// </summary>
public sealed class Canvas : Behaviour, ISerializationHooks
{
    [Serialized] CanvasRenderMode m_RenderMode;
    [Serialized] Camera? m_WorldCamera;
    [Serialized] float m_ScaleFactor = 1f;
    [Serialized] float m_PlaneDistance = 100f;
    [Serialized] int m_SortingOrder;
    [Serialized] bool m_OverrideSorting;
    [Serialized] bool m_PixelPerfect;
    [Serialized] bool m_OverridePixelPerfect;
    [Serialized] float m_ReferencePixelsPerUnit = 100f;
    internal long m_Serial;
    internal CanvasScaler? m_Scaler;
    internal CanvasSystem? m_System;

    public CanvasRenderMode RenderMode
    {
        get => m_RenderMode;
        set => m_RenderMode = value;
    }

    /// <summary>The camera of a screen-space-camera canvas (without one it draws as an overlay); the event camera of a world canvas.</summary>
    public Camera? WorldCamera
    {
        get => m_WorldCamera;
        set => m_WorldCamera = value;
    }

    /// <summary>How far in front of its camera a screen-space-camera canvas sits.</summary>
    public float PlaneDistance
    {
        get => m_PlaneDistance;
        set => m_PlaneDistance = value;
    }

    /// <summary>Screen pixels per canvas unit for a root canvas in screen space; a scaler on the object sets it every frame.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? m_ScaleFactor : RootCanvas.m_ScaleFactor;
        set => m_ScaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Canvases (root ones, and nested ones that override sorting) draw in ascending order; ties in the order they were enabled.</summary>
    public int SortingOrder
    {
        get => m_SortingOrder;
        set => m_SortingOrder = value;
    }

    /// <summary>A nested canvas with this set sorts on its own by <see cref="SortingOrder"/> instead of drawing in place.</summary>
    public bool OverrideSorting
    {
        get => m_OverrideSorting;
        set => m_OverrideSorting = value;
    }

    /// <summary>Snaps graphics to whole screen pixels (screen-space canvases only).</summary>
    public bool PixelPerfect
    {
        get => m_PixelPerfect;
        set => m_PixelPerfect = value;
    }

    /// <summary>A nested canvas with this set uses its own <see cref="PixelPerfect"/> instead of its parent's.</summary>
    public bool OverridePixelPerfect
    {
        get => m_OverridePixelPerfect;
        set => m_OverridePixelPerfect = value;
    }

    public float ReferencePixelsPerUnit
    {
        get => m_ReferencePixelsPerUnit;
        set => m_ReferencePixelsPerUnit = value;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>No enabled canvas above it.</summary>
    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>The outermost enabled canvas of its tree (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindParentCanvas(); c != null; c = c.FindParentCanvas()) root = c;
            return root;
        }
    }

    /// <summary>The render mode that applies: a nested canvas follows its root; a camera canvas without a camera is an overlay.</summary>
    public CanvasRenderMode EffectiveRenderMode
    {
        get
        {
            var root = RootCanvas;
            if (root.m_RenderMode == CanvasRenderMode.ScreenSpaceCamera && !root.WorldCamera.Exists()) return CanvasRenderMode.ScreenSpaceOverlay;
            return root.m_RenderMode;
        }
    }

    /// <summary>Whether this canvas snaps to pixels, after nested overrides.</summary>
    public bool EffectivePixelPerfect
    {
        get
        {
            if (EffectiveRenderMode == CanvasRenderMode.WorldSpace) return false;
            for (var c = this; c != null; c = c.FindParentCanvas())
                if (c.OverridePixelPerfect || c.IsRootCanvas) return c.PixelPerfect;
            return PixelPerfect;
        }
    }

    /// <summary>The camera events and conversions use: none for an overlay.</summary>
    public Camera? EventCamera
    {
        get
        {
            var mode = EffectiveRenderMode;
            if (mode == CanvasRenderMode.ScreenSpaceOverlay) return null;
            var root = RootCanvas;
            if (root.WorldCamera.Exists()) return root.WorldCamera;
            return Camera.Main;
        }
    }

    /// <summary>The size in screen pixels that a root screen-space canvas fills.</summary>
    public Vector2 PixelSize
    {
        get
        {
            if (EffectiveRenderMode == CanvasRenderMode.ScreenSpaceCamera)
            {
                var r = RootCanvas.WorldCamera!.PixelRect;
                return new Vector2(r.Width, r.Height);
            }
            return new Vector2(Screen.Width, Screen.Height);
        }
    }

    /// <summary>Lays out, scales and rebuilds every canvas now (the engine does this before events and before drawing).</summary>
    public static void ForceUpdateCanvases()
    {
        if (World.HasCurrent) World.Current.GetSystem<CanvasSystem>()?.UpdateCanvases();
    }

    Canvas? FindParentCanvas()
    {
        for (var t = Transform.m_Parent; t != null; t = t.m_Parent)
        {
            var c = t.m_Object.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    internal override void OnAttached()
    {
        if (Transform is not Engine.RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize()
    {
        if (!Enum.IsDefined(m_RenderMode)) m_RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        ScaleFactor = m_ScaleFactor;
    }

    internal override void EngineEnable()
    {
        m_System = World.Current.System<CanvasSystem>();
        m_System.AddCanvas(this);
        m_Scaler ??= GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } s ? s : null;
        m_System.DriveRoot(this);
    }

    internal override void EngineDisable()
    {
        m_System?.RemoveCanvas(this);
        m_System = null;
    }
}
