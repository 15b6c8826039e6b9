/*
 * Checks a typed year of birth against an age range and reports the result through callbacks. Key
 * presses reach Add, which changes Values, lets Recalculate derive Year, Age and Status, and then
 * repaints. The fourth digit decides: a pass calls Pass at once, while a fail runs Shake, which
 * calls Fail and so clears the entry. Values is the shared state behind the slots, the result and
 * the keypad's colour, so a change to it must be followed by Recalculate and Repaint.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendleLocalization;
using WendleUI;

namespace WendleApp;

/// <summary>
/// The result of the current entry; Unknown holds while digits are missing or the age range is
/// invalid.
/// </summary>
public enum AgeVerificationStatus
{
    Unknown = 0,
    Pass = 1,
    Fail = 2,
}

/// <summary>
/// A parents' gate: a grown-up types a four-digit year of birth; an age inside the range passes, any other shakes
/// the panel and clears the entry. Nothing typed is stored or logged.
/// </summary>
public class AgeVerificationParentalLockView : View
{
    public const string TitleKey = "AgeVerificationParentalLock.Title.Text";
    public const string InstructionsKey = "AgeVerificationParentalLock.Instructions.Text";
    public const string PrivacyKey = "AgeVerificationParentalLock.Privacy.Text";
    public const string TitleDefault = "Are you a grown-up?";
    public const string InstructionsDefault = "Please enter your year of birth.";
    public const string PrivacyDefault = "This information is not stored and is only used for age verification.";
    public const string EmptySlot = "\u00B7";
    public const int Backspace = -1;
    public const int DigitCount = 4;
    public const float ShakeDistance = 10f;
    public const float ShakeStepDuration = 0.05f;

    /// <summary>
    /// Static, so a replaced year source applies to every gate until it is set to null or the
    /// engine's static reset runs.
    /// </summary>
    static Func<int> s_LocalYear = DefaultLocalYear;

    static AgeVerificationParentalLockView() => EngineHost.RegisterStaticReset(static () => s_LocalYear = DefaultLocalYear);

    static int DefaultLocalYear() => DateTime.Now.Year;

    /// <summary>The current year of the local calendar; tests fix it here.</summary>
    public static Func<int> LocalYear { get => s_LocalYear; set => s_LocalYear = value ?? DefaultLocalYear; }

    [Serialized] int m_MinAge;
    [Serialized] int m_MaxAge;
    [Serialized] LocalizedStringReference? m_StringReference;
    [Serialized] Transform? m_ShakeContainer;
    [Serialized] Button? m_BackspaceButton;
    [Serialized] Button? m_CancelButton;
    [Serialized] Text? m_InstructionText;
    [Serialized] Button? m_KeypadButton0;
    [Serialized] Button? m_KeypadButton1;
    [Serialized] Button? m_KeypadButton2;
    [Serialized] Button? m_KeypadButton3;
    [Serialized] Button? m_KeypadButton4;
    [Serialized] Button? m_KeypadButton5;
    [Serialized] Button? m_KeypadButton6;
    [Serialized] Button? m_KeypadButton7;
    [Serialized] Button? m_KeypadButton8;
    [Serialized] Button? m_KeypadButton9;
    [Serialized] Text? m_PrivacyText;
    [Serialized] Text? m_TitleText;
    [Serialized] Text? m_YearText0;
    [Serialized] Text? m_YearText1;
    [Serialized] Text? m_YearText2;
    [Serialized] Text? m_YearText3;
    [Serialized] Color m_UnhighlightedColor = Color.White;

    List<int>? m_Values;
    /// <summary>
    /// The slots' own colours as they were at start, used to restore a slot when its digit is
    /// removed.
    /// </summary>
    readonly List<Color> m_HighlightedColors = new();

    public int MinAge { get => m_MinAge; set => m_MinAge = value; }
    public int MaxAge { get => m_MaxAge; set => m_MaxAge = value; }
    public LocalizedStringReference? StringReference { set => m_StringReference = value; }
    public Color UnhighlightedColor { set => m_UnhighlightedColor = value; }
    /// <summary>
    /// Hands out the live list, not a copy. Changing it directly leaves Year, Age, Status and the
    /// slots as they were.
    /// </summary>
    public List<int> Values => m_Values ??= new List<int>(DigitCount);
    public Transform? ShakeContainer { get => m_ShakeContainer; set => m_ShakeContainer = value; }
    public Button? BackspaceButton { get => m_BackspaceButton; set => m_BackspaceButton = value; }
    public Button? CancelButton { get => m_CancelButton; set => m_CancelButton = value; }
    public Text? InstructionText { get => m_InstructionText; set => m_InstructionText = value; }
    public Text? PrivacyText { get => m_PrivacyText; set => m_PrivacyText = value; }
    public Text? TitleText { get => m_TitleText; set => m_TitleText = value; }
    public Button? KeypadButton0 => m_KeypadButton0;
    public Button? KeypadButton1 => m_KeypadButton1;
    public Button? KeypadButton2 => m_KeypadButton2;
    public Button? KeypadButton3 => m_KeypadButton3;
    public Button? KeypadButton4 => m_KeypadButton4;
    public Button? KeypadButton5 => m_KeypadButton5;
    public Button? KeypadButton6 => m_KeypadButton6;
    public Button? KeypadButton7 => m_KeypadButton7;
    public Button? KeypadButton8 => m_KeypadButton8;
    public Button? KeypadButton9 => m_KeypadButton9;
    public Text? YearText0 => m_YearText0;
    public Text? YearText1 => m_YearText1;
    public Text? YearText2 => m_YearText2;
    public Text? YearText3 => m_YearText3;

    /// <summary>
    /// -1 stands for no age yet. A complete entry with a future year also gives a negative age, so
    /// Status is what tells whether there is a result.
    /// </summary>
    public int Age { get; set; } = -1;
    public AgeVerificationStatus Status { get; set; }
    public int Year { get; set; } = -1;
    public Action? CancelAction { get; set; }
    public Action? FailAction { get; set; }
    public Action? PassAction { get; set; }

    /// <summary>True while a wrong year shakes the panel.</summary>
    public bool IsShaking { get; private set; }

    /// <summary>Sets the ten digit keys, 0 to 9.</summary>
    public void SetKeypadButtons(IReadOnlyList<Button?> keys)
    {
        if (keys.Count != 10) throw new ArgumentException("The keypad has ten keys.", nameof(keys));
        (m_KeypadButton0, m_KeypadButton1, m_KeypadButton2, m_KeypadButton3, m_KeypadButton4) = (keys[0], keys[1], keys[2], keys[3], keys[4]);
        (m_KeypadButton5, m_KeypadButton6, m_KeypadButton7, m_KeypadButton8, m_KeypadButton9) = (keys[5], keys[6], keys[7], keys[8], keys[9]);
    }

    /// <summary>Sets the four digit slots, left to right.</summary>
    public void SetYearTexts(IReadOnlyList<Text?> slots)
    {
        if (slots.Count != DigitCount) throw new ArgumentException("The gate has four digit slots.", nameof(slots));
        (m_YearText0, m_YearText1, m_YearText2, m_YearText3) = (slots[0], slots[1], slots[2], slots[3]);
    }

    public Text? YearTextAt(int index) => index switch
    {
        0 => m_YearText0, 1 => m_YearText1, 2 => m_YearText2, 3 => m_YearText3, _ => null,
    };

    public Button? KeypadButtonAt(int index) => index switch
    {
        0 => m_KeypadButton0, 1 => m_KeypadButton1, 2 => m_KeypadButton2, 3 => m_KeypadButton3, 4 => m_KeypadButton4,
        5 => m_KeypadButton5, 6 => m_KeypadButton6, 7 => m_KeypadButton7, 8 => m_KeypadButton8, 9 => m_KeypadButton9, _ => null,
    };

    /// <summary>
    /// Returns -1 for a slot not yet filled or an index out of range.
    /// </summary>
    public int ValueAt(int index) => index >= 0 && index < Values.Count ? Values[index] : -1;

    public override IEnumerator Appear(bool animated) => TransitionUtil.SlideIn(this, animated);

    public override IEnumerator Disappear(bool animated) => TransitionUtil.SlideOut(this, animated);

    protected override void OnEnable() => StartRoutine(TintKeypadNextFrame());

    protected override void OnStart()
    {
        if (m_BackspaceButton != null) m_BackspaceButton.OnClick.AddListener(() => Add(Backspace));
        if (m_CancelButton != null) m_CancelButton.OnClick.AddListener(Cancel);
        for (int k = 0; k < 10; k++)
        {
            // Each listener needs its own copy: the loop variable is shared, so without this all
            // ten keys would call Add with 10.
            int digit = k;
            KeypadButtonAt(k)?.OnClick.AddListener(() => Add(digit));
        }
        // An invalid range is only reported here. The keypad still takes four digits, but
        // Recalculate then never gives a pass or a fail.
        if (!RangeIsValid) Log.Error("Invalid MinAge or MaxAge", this);
        // The colours must be read before Repaint, which writes slot colours itself.
        m_HighlightedColors.Clear();
        for (int i = 0; i < DigitCount; i++)
            if (YearTextAt(i) is { } slot) m_HighlightedColors.Add(slot.Color);
        Repaint();
    }

    /// <summary>
    /// Both ends count as valid ages, so equal limits allow exactly one age; a negative limit makes
    /// the range invalid.
    /// </summary>
    bool RangeIsValid => m_MinAge >= 0 && m_MaxAge >= 0 && m_MinAge <= m_MaxAge;

    /// <summary>
    /// A view without a group counts as interactable. Shake uses the group's flag to shut out key
    /// presses.
    /// </summary>
    bool IsInteractable => Group is not { } group || group.Interactable;

    /// <summary>One key press: a digit 0 to 9, or -1 for the backspace.</summary>
    public void Add(int value)
    {
        if (!IsInteractable) return;
        if (value == Backspace)
        {
            if (Values.Count > 0)
            {
                Values.RemoveAt(Values.Count - 1);
                Recalculate();
                Repaint();
            }
        }
        else if (value is >= 0 and <= 9)
        {
            // Further digits are ignored once four are in, so Pass or the shake is not triggered
            // twice for one entry. After a pass the digits stay; a backspace and a new fourth
            // digit check again.
            if (Values.Count < DigitCount)
            {
                Values.Add(value);
                // Must run before Status is read below, or the decision would rest on the entry
                // without this digit.
                Recalculate();
                Repaint();
                // A fail is reported only when the shake has ended; a pass is reported
                // immediately.
                if (Status == AgeVerificationStatus.Fail) StartRoutine(Shake(Fail));
                else if (Status == AgeVerificationStatus.Pass) Pass();
            }
        }
        else
        {
            // Only code hands in other values; a typed digit never reaches the log.
            Log.Error($"Invalid value: {value}", this);
        }
        if (SceneObject.ActiveInHierarchy) StartRoutine(TintKeypadNextFrame());
    }

    void Recalculate()
    {
        if (Values.Count == DigitCount && RangeIsValid)
        {
            // The digits are read left to right: 1, 9, 8, 5 gives 1000 + 900 + 80 + 5 = 1985. With
            // 2020 as the local year the age is 35.
            Year = Values[0] * 1000 + Values[1] * 100 + Values[2] * 10 + Values[3];
            Age = LocalYear() - Year;
            // Both limits pass: with 18 to 99, ages 18 and 99 are accepted and 17 fails. Only
            // years are compared, so a birthday still to come this year already counts. A future
            // year gives a negative age and fails, as a valid minimum is at least 0.
            Status = Age < m_MinAge || Age > m_MaxAge ? AgeVerificationStatus.Fail : AgeVerificationStatus.Pass;
        }
        else
        {
            // Also reached when a backspace breaks up a complete entry, so no old result outlives
            // its digits.
            Age = -1;
            Year = -1;
            Status = AgeVerificationStatus.Unknown;
        }
    }

    public virtual void Clear()
    {
        Values.Clear();
        for (int k = 0; k < 10; k++)
        {
            // Off and on again drops a pressed or highlighted look.
            if (KeypadButtonAt(k) is not { } key) continue;
            key.Enabled = false;
            key.Enabled = true;
        }
        // With the entry empty this resets Year, Age and Status, so the old failure is gone before
        // the next digit.
        Recalculate();
        Repaint();
        // Otherwise the keys keep the last slot's colour after a wrong year until the next key.
        if (SceneObject.ActiveInHierarchy) StartRoutine(TintKeypadNextFrame());
    }

    public virtual void Cancel()
    {
        if (CancelAction != null) CancelAction();
        else Log.Info("Not implemented", this);
    }

    /// <summary>
    /// Leaves the entry as it is; closing or clearing the view is up to PassAction.
    /// </summary>
    public virtual void Pass()
    {
        if (PassAction != null) PassAction();
        else Log.Info("Not implemented", this);
    }

    public virtual void Fail()
    {
        if (FailAction != null) FailAction();
        else Log.Info("Not implemented", this);
        // Cleared after FailAction, so the callback can still read the failed Year and Age.
        Clear();
    }

    public override void Repaint()
    {
        base.Repaint();
        for (int i = 0; i < DigitCount; i++)
        {
            if (YearTextAt(i) is not { } slot) continue;
            // Slots below the count show their digit in the unhighlighted colour; the rest show
            // the dot in their own. After 1 and 9, slots 0 and 1 are filled and slots 2 and 3 are
            // empty.
            if (i < Values.Count)
            {
                slot.Value = Values[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
                slot.Color = m_UnhighlightedColor;
            }
            else
            {
                slot.Value = EmptySlot;
                // Before OnStart has recorded the colours the list is empty, and the slot keeps
                // the one it has.
                if (i < m_HighlightedColors.Count) slot.Color = m_HighlightedColors[i];
            }
        }
        if (m_TitleText != null) m_TitleText.Value = Lookup(TitleKey, TitleDefault);
        if (m_InstructionText != null) m_InstructionText.Value = Lookup(InstructionsKey, InstructionsDefault);
        if (m_PrivacyText != null) m_PrivacyText.Value = Lookup(PrivacyKey, PrivacyDefault);
    }

    /// <summary>
    /// The built-in text is used when there is no string reference or when its lookup gives null.
    /// </summary>
    string Lookup(string key, string fallback) => m_StringReference?.GetString(key, fallback) ?? fallback;

    IEnumerator TintKeypadNextFrame()
    {
        yield return null;
        TintKeypad();
    }

    /// <summary>The keys take the colour of the slot the next digit goes into.</summary>
    void TintKeypad()
    {
        // The count of digits is also the index of the next slot: after two digits the keys take
        // the colour of slot 2. A full entry has no next slot, so the keys keep their colour.
        if (Values.Count >= DigitCount || YearTextAt(Values.Count) is not { } next) return;
        var color = next.Color;
        for (int k = 0; k < 10; k++)
            if (KeypadButtonAt(k) is { } key && key.GetComponentInChildren<EllipseGraphic>(true) is { } ellipse)
                ellipse.Color = color;
    }

    IEnumerator Shake(Action completion)
    {
        var group = Group;
        // Remembered so that the end of the shake restores the group's earlier state instead of
        // always enabling it.
        bool wasInteractable = group == null || group.Interactable;
        if (group != null) group.Interactable = false;
        IsShaking = true;
        var container = m_ShakeContainer;
        if (container != null)
        {
            // The container's own x: it is the part that moves, so it ends where it began.
            float startX = container.LocalPosition.X;
            float left = startX - ShakeDistance, right = startX + ShakeDistance;
            // From x = 0 the panel goes to -10, 10, -10, 10, -10 and back to 0. Six steps of 0.05
            // take about 0.3 seconds, slightly more because steps end on whole frames.
            yield return MoveX(container, left, ShakeStepDuration);
            yield return MoveX(container, right, ShakeStepDuration);
            yield return MoveX(container, left, ShakeStepDuration);
            yield return MoveX(container, right, ShakeStepDuration);
            yield return MoveX(container, left, ShakeStepDuration);
            yield return MoveX(container, startX, ShakeStepDuration);
        }
        IsShaking = false;
        // Runs even without a container, so a fail is still reported and cleared. Input is given
        // back afterwards, when the entry is already empty.
        completion();
        if (group != null) group.Interactable = wasInteractable;
    }

    static IEnumerator MoveX(Transform container, float x, float duration)
    {
        var start = container.LocalPosition;
        var target = new Vector3(x, start.Y, start.Z);
        float elapsed = 0f;
        // With frames of 0.02 and a duration of 0.05 the loop runs at u = 0, 0.4 and 0.8, then
        // ends at 0.06. A duration of zero skips it and jumps straight to the target.
        while (elapsed < duration)
        {
            float u = elapsed / duration;
            // Smooth easing, slow at both ends: u = 0.25 gives about 0.16, 0.5 gives 0.5 and 0.75
            // gives about 0.84.
            float s = u * u * (3f - 2f * u);
            var p = container.LocalPosition;
            // Only x is driven; y and z are read anew each frame, so other movement on those axes
            // is kept.
            container.LocalPosition = new Vector3(start.X + (target.X - start.X) * s, p.Y, p.Z);
            elapsed += Clock.DeltaTime;
            yield return null;
        }
        var end = container.LocalPosition;
        // The loop stops short of the full distance, so the exact target is set here; otherwise
        // the panel would drift a little with each shake.
        container.LocalPosition = new Vector3(target.X, end.Y, end.Z);
    }
}
