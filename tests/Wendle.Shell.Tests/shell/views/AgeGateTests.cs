/*
 * Tests the age gate, a keypad that takes a four-digit birth year and decides on the fourth digit.
 * The constructor builds a complete gate with slots, keys and callbacks for each test, and fixes
 * the current year so that ages do not drift. Tests enter digits through Type, Add or the buttons,
 * then read the slots, status and colours; the callbacks log their names in m_Calls. A wrong year
 * starts a shake that runs over several frames, so that test steps Host until it ends.
 */
using System.Numerics;
using Engine;
using Wendle.Runtime.Tests;
using WendleApp;
using WendleUI;

namespace Wendle.Shell.Tests.Shell.Views;

public sealed class AgeGateTests : RuntimeTest
{
    /// <summary>
    /// Four different colours, all unlike Filled and the keys' first white, so a colour assertion
    /// tells exactly which slot a tint came from.
    /// </summary>
    static readonly Color[] SlotColors = { Color.Red, Color.Green, Color.Blue, Color.Yellow };
    static readonly Color Filled = Color.Black;

    readonly AgeVerificationParentalLockView m_Gate;
    readonly Transform m_Container;
    readonly List<Button> m_Keys = new();
    readonly List<string> m_Calls = new();

    public AgeGateTests()
    {
        // With the year fixed at 2026, 1990 gives an age of 36 whenever the tests run.
        AgeVerificationParentalLockView.LocalYear = () => 2026;
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var view = new SceneObject("Gate", typeof(RectTransform));
        view.Transform.SetParent(canvas.Transform, false);
        view.AddComponent<CanvasGroup>();
        // The view and its container stand at different x, so a shake measured from the wrong one shows.
        view.Transform.LocalPosition = new Vector3(-200f, 0f, 0f);
        var container = Child(view.Transform, "Shake");
        container.LocalPosition = new Vector3(30f, 5f, 0f);
        m_Container = container;

        var slots = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            slots[i] = Child(container, "Slot" + i).SceneObject.AddComponent<Text>();
            slots[i].Color = SlotColors[i];
        }
        // The position in m_Keys is the digit the key enters, so the keys must be added in order
        // from 0 to 9.
        for (int k = 0; k < 10; k++)
        {
            var key = Child(container, "Key" + k).SceneObject;
            key.AddComponent<EllipseGraphic>().Color = Color.White;
            m_Keys.Add(key.AddComponent<Button>());
        }
        m_Gate = view.AddComponent<AgeVerificationParentalLockView>();
        m_Gate.MinAge = 18;
        m_Gate.MaxAge = 120;
        m_Gate.UnhighlightedColor = Filled;
        m_Gate.ShakeContainer = container;
        m_Gate.SetKeypadButtons(m_Keys);
        m_Gate.SetYearTexts(slots);
        m_Gate.BackspaceButton = Child(container, "Back").SceneObject.AddComponent<Button>();
        m_Gate.CancelButton = Child(container, "Cancel").SceneObject.AddComponent<Button>();
        m_Gate.TitleText = Child(container, "Title").SceneObject.AddComponent<Text>();
        m_Gate.PassAction = () => m_Calls.Add("pass");
        m_Gate.FailAction = () => m_Calls.Add("fail");
        m_Gate.CancelAction = () => m_Calls.Add("cancel");
        // The view does its start-up work in its first frame, so range, slots, keys and buttons
        // have to be set before this step.
        Host.Step();
    }

    static Transform Child(Transform parent, string name)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        obj.Transform.SetParent(parent, false);
        return obj.Transform;
    }

    /// <summary>
    /// Enters the comma-separated values one by one, with -1 as backspace. A frame is stepped after
    /// each because the keypad's tint follows a frame later.
    /// </summary>
    void Type(string keys)
    {
        foreach (var part in keys.Split(','))
        {
            m_Gate.Add(int.Parse(part));
            Host.Step();
        }
    }

    /// <summary>
    /// The four slots joined into one string; an empty slot shows "·", so the string keeps its
    /// length and each digit its place.
    /// </summary>
    string Slots => string.Concat(Enumerable.Range(0, 4).Select(i => m_Gate.YearTextAt(i)!.Value));

    /// <summary>
    /// The age is 2026 minus the year, and both limits count as a pass: 1906 gives 120 and 2008
    /// gives 18. Undecided means -1 for age and year. After "1,9,9,0,-1" the callback list still
    /// holds "pass", because it was called on the fourth digit, before the backspace.
    /// </summary>
    public static TheoryData<string, string, AgeVerificationStatus, int, int, string> Sequences => new()
    {
        // keys (-1 = backspace), slots shown, status, age, year, callbacks
        { "1,9,9,0", "1990", AgeVerificationStatus.Pass, 36, 1990, "pass" },
        { "1,9,9,0,5", "1990", AgeVerificationStatus.Pass, 36, 1990, "pass" },          // a fifth digit is dropped
        { "1,9,9,0,-1", "199·", AgeVerificationStatus.Unknown, -1, -1, "pass" },       // backspace undecides
        { "1,9,9,-1", "19··", AgeVerificationStatus.Unknown, -1, -1, "" },
        { "-1", "····", AgeVerificationStatus.Unknown, -1, -1, "" },                    // nothing to remove
        { "1,9,0,6", "1906", AgeVerificationStatus.Pass, 120, 1906, "pass" },           // oldest edge
        { "2,0,0,8", "2008", AgeVerificationStatus.Pass, 18, 2008, "pass" },            // youngest edge
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Key_sequences_decide_on_the_fourth_digit(string keys, string slots, AgeVerificationStatus status, int age, int year, string calls)
    {
        Type(keys);
        Assert.Equal(slots, Slots);
        Assert.Equal((status, age, year), (m_Gate.Status, m_Gate.Age, m_Gate.Year));
        Assert.Equal(calls, string.Join(",", m_Calls));
    }

    /// <summary>
    /// The ages come to 8, -974 and 2008, all outside 18 to 120.
    /// </summary>
    [Theory]
    [InlineData("2,0,1,8")] // eight years old
    [InlineData("3,0,0,0")] // a year to come: a negative age
    [InlineData("0,0,1,8")] // leading zeros read as year 18: far too old
    public void A_wrong_year_shakes_with_keys_ignored_then_fails_and_clears(string keys)
    {
        Type(keys);
        Assert.True(m_Gate.IsShaking);
        Assert.False(m_Gate.Group!.Interactable);
        float lowest = float.MaxValue, highest = float.MinValue;
        int frames = 0;
        // The limit of 60 frames keeps a shake that does not end from hanging the test; the
        // duration check below would then fail.
        while (m_Gate.IsShaking && frames < 60)
        {
            // A digit is tried in each frame of the shake. If one were accepted, the slots would
            // not be empty at the end.
            m_Gate.Add(1);
            var p = m_Container.LocalPosition;
            lowest = MathF.Min(lowest, p.X);
            highest = MathF.Max(highest, p.X);
            Assert.Equal(5f, p.Y);
            Host.Step();
            frames++;
        }
        Assert.InRange(frames * Clock.DeltaTime, 0.25f, 0.36f);
        // The container rests at x 30 and swings 10 to each side. The tolerance is there because
        // frames sample the motion and may miss the exact peak.
        Assert.Equal((20f, 40f), (lowest, highest), new ToleranceComparer(0.5f));
        // Compared without tolerance: the container must end exactly where it stood, or repeated
        // failures would move it bit by bit.
        Assert.Equal(30f, m_Container.LocalPosition.X);
        Assert.Equal("fail", string.Join(",", m_Calls));
        Assert.Equal("····", Slots);
        Assert.Equal(AgeVerificationStatus.Unknown, m_Gate.Status);
        Assert.True(m_Gate.Group.Interactable);
        // The keypad takes the first slot's colour again one frame after the clearing.
        Host.Step();
        Assert.Equal(SlotColors[0], m_Keys[4].GetComponent<EllipseGraphic>()!.Color);
        Type("1");
        Assert.Equal("1···", Slots);
    }

    [Fact]
    public void Slots_show_digits_in_the_filled_colour_and_the_keypad_takes_the_next_slots_colour()
    {
        Assert.Equal(AgeVerificationParentalLockView.TitleDefault, m_Gate.TitleText!.Value);
        Type("1,9");
        // With two digits entered, the first two slots have the filled colour, the others keep
        // their own, and the keys show the colour of slot 2, the next to fill.
        Assert.Equal(new[] { Filled, Filled, SlotColors[2], SlotColors[3] }, Enumerable.Range(0, 4).Select(i => m_Gate.YearTextAt(i)!.Color));
        Assert.All(m_Keys, k => Assert.Equal(SlotColors[2], k.GetComponent<EllipseGraphic>()!.Color));
        // The tint waits a frame after the key.
        m_Gate.Add(-1);
        // Add is called directly here, since Type would step a frame and hide the delay.
        Assert.Equal(SlotColors[2], m_Keys[0].GetComponent<EllipseGraphic>()!.Color);
        Host.Step();
        Assert.Equal(SlotColors[1], m_Keys[0].GetComponent<EllipseGraphic>()!.Color);
    }

    [Fact]
    public void Presses_while_not_interactable_and_bad_values_change_nothing()
    {
        m_Gate.Group!.Interactable = false;
        Type("1,9,9,0");
        Assert.Equal("····", Slots);
        m_Gate.Group.Interactable = true;
        ClearLog();
        // 12 is neither a digit nor the -1 for backspace, so it is logged as an error and not
        // stored.
        m_Gate.Add(12);
        Assert.Equal(new[] { "Invalid value: 12" }, ErrorLines());
        Assert.Empty(m_Gate.Values);
    }

    [Fact]
    public void Buttons_are_wired_to_digits_backspace_and_cancel()
    {
        m_Keys[7].OnClick.Invoke();
        m_Keys[3].OnClick.Invoke();
        m_Gate.BackspaceButton!.OnClick.Invoke();
        m_Keys[0].OnClick.Invoke();
        m_Gate.CancelButton!.OnClick.Invoke();
        // 7 and 3 are entered, backspace removes the 3, and 0 follows. Cancelling calls its action
        // but leaves the digits in place.
        Assert.Equal(new[] { 7, 0 }, m_Gate.Values);
        Assert.Equal("cancel", string.Join(",", m_Calls));
    }

    [Fact]
    public void A_bad_range_is_reported_at_start_and_never_decides()
    {
        // A second gate on the same object: the first had its start-up in the constructor's step,
        // so the error logged in the next frame comes from this one.
        var other = m_Gate.SceneObject.AddComponent<AgeVerificationParentalLockView>();
        other.MinAge = 30;
        other.MaxAge = 20;
        ClearLog();
        Host.Step();
        Assert.Contains("Invalid MinAge or MaxAge", ErrorLines());
        // 1990 would be a valid year for the usual range, so the status stays Unknown because of
        // the reversed limits.
        foreach (var d in new[] { 1, 9, 9, 0 }) other.Add(d);
        Assert.Equal((AgeVerificationStatus.Unknown, -1, -1), (other.Status, other.Age, other.Year));
    }

    [Fact]
    public void Without_callbacks_pass_and_cancel_only_log_and_fail_still_clears()
    {
        m_Gate.PassAction = m_Gate.FailAction = m_Gate.CancelAction = null;
        ClearLog();
        Type("1,9,9,0");
        m_Gate.Cancel();
        m_Gate.Fail();
        // One line each from the pass on the fourth digit, from Cancel and from Fail. The filter
        // drops other info lines, and the empty Values shows that Fail clears the four digits
        // without a callback.
        Assert.Equal(new[] { "Not implemented", "Not implemented", "Not implemented" }, Lines(LogLevel.Info).Where(l => l == "Not implemented"));
        Assert.Empty(m_Gate.Values);
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
