/*
 * Checks how a tile's content slides between its on and off positions and which touches its button
 * counts as a tap. The slide tests build a bare content with MakeContent and call Layout, TurnOn
 * and TurnOff on it directly. The tap and picture tests use the real tiles from TileTest, fed by
 * the loopback server and driven through Facade. Animation and touch time pass through Host.Step,
 * so an assertion made with no step after a call checks what that call did before returning.
 */
using System.Numerics;
using Dwellton.Content.Business;
using Engine;
using WendleBiz;
using WendleLayout;

namespace Wendle.Business.Tests.Business;

/// <summary>A tile's slide: states, the animation flag, off positions and the tap limits of its button.</summary>
public sealed class TileContentTests : TileTest
{
    /// <summary>A content with an artboard, a camera and a 100 x 50 button placed by hand, travelling in <paramref name="direction"/>.</summary>
    WendleBiz.Content MakeContent(ContentAnimationDirection direction, float duration)
    {
        _ = CoroutineRunner.Instance;
        var obj = new SceneObject("Content");
        var content = obj.AddComponent<WendleBiz.Content>();
        content.AnimationDirection = direction;
        content.AnimationDuration = duration;
        var artboard = obj.AddComponent<Artboard>();
        artboard.Size = new Vector2(1280, 720);
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(obj.Transform, false);
        camera.AddComponent<Camera>();
        var button = new SceneObject("Button");
        button.Transform.SetParent(obj.Transform, false);
        button.Transform.LocalPosition = new Vector3(300, -200, 0);
        button.AddComponent<WendleBiz.Button>();
        var align = button.AddComponent<Align>();
        // The button has no renderer to measure, so its box comes from Extents. These are half
        // sizes: (50, 25) gives the 100 x 50 button that the expected offsets rely on.
        align.UseRendererBounds = false;
        align.Mode = AlignMode.TopLeft;
        align.Extents = new Vector2(50, 25);
        return content;
    }

    /// <summary>
    /// The off position is the on position minus one button size along the travel. Moving right, a
    /// 100 wide button starts at -100; moving down, a 50 high one starts 50 above. With None the
    /// two positions coincide.
    /// </summary>
    [Theory]
    [InlineData(ContentAnimationDirection.Right, -100f, 0f)]
    [InlineData(ContentAnimationDirection.Left, 100f, 0f)]
    [InlineData(ContentAnimationDirection.Down, 0f, 50f)]
    [InlineData(ContentAnimationDirection.Up, 0f, -50f)]
    [InlineData(ContentAnimationDirection.None, 0f, 0f)]
    public void The_off_position_lies_against_the_travel_by_the_button_size(ContentAnimationDirection direction, float dx, float dy)
    {
        var content = MakeContent(direction, 0.5f);
        content.Layout();
        var on = content.OnPosition;
        Assert.Equal(new Vector3(dx, dy, 0), content.OffPosition - on);
        // The button now sits at its off position. Laying out again must still report the old on
        // position, or the tile would drift by one button size with each hide and layout.
        content.TurnOff(false);
        content.Layout();
        Assert.Equal(on, content.OnPosition);
    }

    [Fact]
    public void An_animated_turn_on_is_not_restarted_by_another_but_a_plain_one_finishes_it()
    {
        var content = MakeContent(ContentAnimationDirection.Right, 0.5f);
        content.TurnOff(false);
        Assert.Equal(ContentState.Off, content.State);
        Assert.False(content.SceneObject.ActiveSelf);

        // The slide starts from an inactive object, so TurnOn has to activate it before anything
        // can move.
        content.TurnOn(true);
        Assert.Equal(ContentState.TurnOn, content.State);
        Host.Step(10);
        var midway = content.Button!.Transform.LocalPosition;
        // The 0.1 margins prove that the slide has left one end and not yet reached the other.
        Assert.InRange(midway.X, content.OffPosition.X + 0.1f, content.OnPosition.X - 0.1f);
        // No frame runs between this call and the check, so a restart would show as a jump back
        // towards the off position.
        content.TurnOn(true);
        Assert.Equal(midway, content.Button.Transform.LocalPosition);
        // With the 10 frames before, 35 have now run, enough to outlast the half second slide.
        Host.Step(25);
        Assert.Equal(ContentState.On, content.State);
        Assert.True(content.Button.Enabled);

        content.TurnOff(true);
        Host.Step(5);
        Assert.Equal(ContentState.TurnOff, content.State);
        Assert.False(content.Button.Enabled);
        // This interrupts a slide going out. The state, and the button's place, must be final on
        // return, without a frame in between.
        content.TurnOn(false);
        Assert.Equal(ContentState.On, content.State);
        Assert.Equal(content.OnPosition, content.Button.Transform.LocalPosition);
    }

    /// <summary>
    /// The first case has a real duration but nothing left to travel; the second starts on, with no
    /// time to travel in. Neither steps the host, so a slide left running would fail the state
    /// check.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, "already off: no slide")]
    [InlineData(0f, false, "zero duration")]
    public void Some_turn_offs_are_done_on_return(float duration, bool startOff, string why)
    {
        var content = MakeContent(ContentAnimationDirection.Left, duration);
        if (startOff) content.TurnOff(false);
        else content.TurnOn(false);
        content.TurnOff(true);
        Assert.True(content.State == ContentState.Off, why);
        Assert.Equal(content.OffPosition, content.Button!.Transform.LocalPosition);
    }

    /// <summary>
    /// Tap lifts the finger one frame after the held ones, so 18 frames put 19 steps between down
    /// and up, and 20 put 21. The time limit must fall between those. Likewise 20 pixels pass and
    /// 30 do not, which makes a quarter inch right for a screen of 80 to 120 dpi.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, true, "a quick tap")]
    [InlineData(18, 0f, true, "just under a third of a second")]
    [InlineData(20, 0f, false, "a third of a second or more")]
    [InlineData(2, 20f, true, "moved under a quarter inch")]
    [InlineData(2, 30f, false, "moved more than a quarter inch")]
    public void A_tile_tap_must_be_short_and_still(int frames, float move, bool tapped, string why)
    {
        AppearUntilBothTilesAreOn();
        int taps = 0;
        Parents.Button!.OnTap += _ => taps++;
        Tap(ScreenPointOf(Parents.Button), frames, new Vector2(move, 0));
        // The count is compared exactly, so a tap reported twice fails as well.
        Assert.True(taps == (tapped ? 1 : 0), why);
    }

    [Fact]
    public void A_tap_that_ends_outside_the_tile_does_nothing()
    {
        AppearUntilBothTilesAreOn();
        int taps = 0;
        Promo.Button!.OnTap += _ => taps++;
        var at = ScreenPointOf(Promo.Button);
        // quick, but the finger ends well off the tile
        var input = Host.NextInput;
        input.Touches.Add(new TouchPoint(1, at, Vector2.Zero, Engine.TouchPhase.Began));
        Host.Step();
        input.Touches.Clear();
        // The finger lifts 600 pixels to the left on the very next frame. The touch is short
        // enough to be a tap, which leaves the place of the lift as the thing under test.
        input.Touches.Add(new TouchPoint(1, at - new Vector2(600, 0), Vector2.Zero, Engine.TouchPhase.Ended));
        Host.Step();
        input.Touches.Clear();
        Host.Step();
        Assert.Equal(0, taps);
    }

    [Fact]
    public void A_new_picture_while_the_tile_is_hidden_keeps_it_hidden_at_its_off_position()
    {
        // Appear does not wait for the tiles. The scene leaves straight away, and the wait for
        // Complete comes afterwards, with the content already told to hide.
        Appear();
        Facade.OnSceneWillDisappear(false);
        Assert.True(StepUntil(() => Promo.State == PromoState.Complete));
        Assert.NotEqual(ContentState.On, Promo.Content!.State);
        Assert.Equal(Promo.Content.OffPosition, Promo.Button!.Transform.LocalPosition);
        // The renderer must hold the very sprite that Promo keeps, so the hidden tile has taken
        // the new picture although it did not move.
        Assert.Same(Promo.Sprite, Promo.Content.GetComponentInChildren<SpriteRenderer>(true)!.Sprite);
        Assert.Equal(new Vector2(1f, 0f), Promo.Sprite!.Pivot);
        Assert.Equal(1f, Promo.Sprite.PixelsPerUnit);
    }
}
