using System.Numerics;
using Engine;

namespace Engine.Tests.Gui;

using Gui = Engine.Gui;

public class GuiWindowScreenTests : WorldTest
{
    const int ScreenHeight = 720;

    void Mouse(Vector2 guiPoint, bool down)
    {
        Host.NextInput.MousePosition = new Vector2(guiPoint.X, ScreenHeight - guiPoint.Y);
        Host.NextInput.MouseButtons[0] = down;
        Host.Step();
    }

    [Theory]
    // Dragged past each edge: at least its title bar stays where it can be grabbed again.
    [InlineData(5000f, 0f, 1232f, 100f)]
    [InlineData(-5000f, 0f, -152f, 100f)]
    [InlineData(0f, 5000f, 100f, 698f)]
    [InlineData(0f, -5000f, 100f, 0f)]
    // A drag that stays on the screen is not touched.
    [InlineData(300f, 200f, 400f, 300f)]
    public void A_window_dragged_off_the_screen_keeps_its_title_bar_on_it(float dx, float dy, float x, float y)
    {
        var rect = new Rect(100, 100, 200, 100);
        GuiProbe.Make("console", () => rect = Gui.Window(1, rect, _ => Gui.DragWindow(), "Console"));
        Host.Step();
        var grab = new Vector2(150, 110);
        Mouse(grab, false);
        Mouse(grab, true);
        Mouse(grab + new Vector2(dx, dy), true);
        Mouse(grab + new Vector2(dx, dy), false);
        Host.Step();
        Assert.Equal((x, y), (rect.X, rect.Y));
    }
}
