/*
 * Checks that a press on a GUI button stays with the GUI, while a press elsewhere reaches the
 * touch observers. ConsoleWindow counts button clicks, and the local Press function plays one
 * press and release through the host as either finger or mouse input. After each press the click
 * count and the recorded observer calls show which side received it.
 */
using System.Numerics;
using Engine;
using EngineTouchPhase = Engine.TouchPhase;

namespace WendleTouch.Tests;

public class GuiTakenTouchTests : TouchTest
{
    sealed class ConsoleWindow : Behaviour, IGuiHandler
    {
        public int Clicks;

        public void OnGui()
        {
            Engine.Gui.Window(3, new Rect(100, 100, 200, 100), _ =>
            {
                // The button's rectangle is relative to the window at (100, 100), so on screen it
                // covers x 110 to 210 and y 130 to 160. OnButton, at (150, 145), falls inside.
                if (Engine.Gui.Button(new Rect(10, 30, 100, 30), "Clear")) Clicks++;
            }, "Console");
        }
    }

    // GUI space is y down from the top of the 720-pixel screen.
    static Vector2 OnButton => new(150, 720 - 145);
    /// <summary>
    /// The window spans x 100 to 300 and y 100 to 200, so (600, 500) is clear of it.
    /// </summary>
    static Vector2 Outside => new(600, 720 - 500);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_the_gui_takes_never_becomes_a_game_touch(bool useFinger)
    {
        var console = new SceneObject("console").AddComponent<ConsoleWindow>();
        TouchDispatcher.Instance!.Add(Observer("Game"), 0, true);
        Host.Step();

        void Press(Vector2 at)
        {
            if (useFinger)
            {
                SetFingers(Finger(1, at.X, at.Y, EngineTouchPhase.Began));
                Host.Step();
                SetFingers(Finger(1, at.X, at.Y, EngineTouchPhase.Ended));
                Host.Step();
                SetFingers();
            }
            else
            {
                // A frame with the button up comes first, so the next frame shows a change from up
                // to down at this position.
                SetMouse(at.X, at.Y, false);
                Host.Step();
                SetMouse(at.X, at.Y, true);
                Host.Step();
                SetMouse(at.X, at.Y, false);
            }
            Host.Step(2);
        }

        Press(OnButton);
        Assert.Equal(1, console.Clicks);
        Assert.Equal("", TakeCalls());

        Press(Outside);
        Assert.Equal(1, console.Clicks);
        // The mouse arrives as touch -1, the finger under its own number 1.
        Assert.StartsWith(useFinger ? "Game.Began#1" : "Game.Began#-1", TakeCalls());
    }
}
