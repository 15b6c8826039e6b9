using System.Numerics;

namespace Engine;

/// <summary>A GUI window between frames: where it is, how it was last drawn, and its own layout.</summary>
internal sealed class GuiWindow
{
    public GuiWindow(GuiSystem.HandlerState owner, int id)
    {
        Owner = owner;
        Id = id;
        Layout.Owner = $"{owner.Name} window {id}";
    }

    public readonly GuiSystem.HandlerState Owner;
    public readonly int Id;
    public readonly GuiLayoutCache Layout = new();
    public Rect Rect;
    /// <summary>Moved by dragging since the rect was last handed back.</summary>
    public Vector2 PendingMove;
    /// <summary>A layout window's size after its content was laid out, handed back on the next call.</summary>
    public Vector2? FittedSize;
    public Action<int>? Function;
    public GuiContent Title = new();
    public GuiStyle Style = GuiStyle.None;
    public Matrix4x4 Matrix = Matrix4x4.Identity;
    public Color Color = Color.White;
    public Color BackgroundColor = Color.White;
    public Color ContentColor = Color.White;
    public bool Enabled = true;
    public GuiSkin? Skin;
    public bool UsesLayout;
    public readonly List<GuiLayoutOption> Options = new();
    public int LastFrame;
    /// <summary>Lower is nearer the front.</summary>
    public int Order;
}
