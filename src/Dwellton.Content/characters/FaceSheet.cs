/*
 * Shows a grid of copies of one friend template, with one copy and one text label for each entry
 * in FaceBuilder.Keys. OnStart shows the serialized index, and a tap that arrives through the
 * touch callbacks calls Show with the next index. Show destroys the old grid and builds the new
 * one, so m_Cells must hold both the copies and their labels.
 */
using System.Numerics;
using Dwellton.Puppet;
using Engine;
using WendleTouch;

namespace Dwellton.Content.Characters;

/// <summary>
/// One friend's expressions side by side, each labelled with its key; a tap on a friend shows its next
/// expression, a tap on the wall brings the next friend.
/// </summary>
public class FaceSheet : Behaviour, ITouchAreaObserver
{
    public const int Columns = 7;

    [Serialized] ObjectTemplate?[] m_Friends = Array.Empty<ObjectTemplate?>();
    [Serialized] Camera? m_Camera;
    [Serialized] int m_Current;
    readonly List<SceneObject> m_Cells = new();
    Touch? m_Touch;

    public ObjectTemplate?[] Friends { get => m_Friends; set => m_Friends = value ?? Array.Empty<ObjectTemplate?>(); }
    public Camera? Camera { get => m_Camera; set => m_Camera = value; }
    public int Current => m_Current;

    /// <summary>
    /// Cells fill a row from left to right, then drop to the next row. Index 9 is row 1, column 2,
    /// at about (-2.46, -1.05). FaceSheetScene places its shelves with the same method.
    /// </summary>
    public static Vector2 CellPosition(int index)
    {
        int row = index / Columns, col = index % Columns;
        return new Vector2(-7.4f + col * 2.47f, 2.2f - row * 3.25f);
    }

    protected override void OnStart() => Show(m_Current);

    public void Show(int friend)
    {
        foreach (var cell in m_Cells) Destroy(cell);
        m_Cells.Clear();
        if (m_Friends.Length == 0) return;
        // Adding the length before the second remainder keeps negative indices in range: with 5
        // friends, -1 becomes 4 and 5 becomes 0.
        m_Current = ((friend % m_Friends.Length) + m_Friends.Length) % m_Friends.Length;
        var template = m_Friends[m_Current];
        // m_Current has already moved on, so an empty slot gives a blank sheet and the next tap
        // goes past it.
        if (template == null) return;
        for (int i = 0; i < FaceBuilder.Keys.Length; i++)
        {
            var copy = Instantiate(template);
            var p = CellPosition(i);
            copy.Transform.Position = new Vector3(p, -0.1f * i);
            copy.Transform.LocalScale *= 0.52f;
            var area = copy.GetComponent<TouchArea>();
            if (area != null)
            {
                area.Camera = m_Camera;
                area.Priority = 10;
            }
            // The sheet holds each face still: no behaviours pick faces here.
            foreach (var child in copy.Transform.Children)
                if (child.Name == "Behaviours") child.SceneObject.SetActive(false);
            var puppet = copy.GetComponent<PuppetMaster>();
            var tap = copy.AddComponent<CheckTapFace>();
            tap.Puppet = puppet;
            // Starting one before i makes the ShowNext call below land on key i, the one the label
            // names.
            tap.Index = i - 1;
            tap.ShowNext();

            var label = new SceneObject("Label");
            // The label is a sibling of the copy, so the copy's 0.52 scale does not shrink it and
            // it needs its own entry in m_Cells.
            label.Transform.SetParent(copy.Transform.Parent, false);
            label.Transform.Position = new Vector3(p.X, p.Y - 0.3f, -3f);
            var text = label.AddComponent<TextMesh>();
            text.Text = FaceBuilder.Keys[i].Name.Replace("Expression", "");
            text.FontSize = 40;
            text.CharacterSize = 0.075f;
            text.Anchor = TextAnchor.MiddleCenter;
            text.Alignment = TextAlignment.Center;
            text.Color = Dwellton.Content.Art.Palette.Ink;
            m_Cells.Add(copy);
            m_Cells.Add(label);
        }
    }

    /// <summary>
    /// The first touch is kept until it ends; a second finger meanwhile is ignored.
    /// </summary>
    public void OnTouchDown(TouchArea touchArea, Touch touch) => m_Touch ??= touch;

    public void OnTouchUp(TouchArea touchArea, Touch touch)
    {
        if (!ReferenceEquals(touch, m_Touch)) return;
        m_Touch = null;
        if (touch.IsTap) Show(m_Current + 1);
    }

    public void OnTouchCancelled(TouchArea touchArea, Touch touch)
    {
        if (ReferenceEquals(touch, m_Touch)) m_Touch = null;
    }

    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

    public void OnTouchExit(TouchArea touchArea, Touch touch) { }
}
