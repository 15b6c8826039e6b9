using Engine;

namespace Dwellton.Content.Placeholder;

/// <summary>Gives a label another text when the button on this object is clicked.</summary>
public sealed class ClickRelabel : Behaviour
{
    public Text? Label;

    /// <summary>What the label shows once clicked.</summary>
    public string Clicked = "Pressed";

    Button? m_Button;

    protected override void OnCreate()
    {
        m_Button = GetComponent<Button>();
        m_Button?.OnClick.AddListener(Relabel);
    }

    protected override void OnDestroy() => m_Button?.OnClick.RemoveListener(Relabel);

    void Relabel()
    {
        if (Label.Exists()) Label!.Value = Clicked;
    }
}
