namespace WendleLayout;

/// <summary>Which factors an author picked for a <see cref="Scale"/>; kept for authoring only.</summary>
public enum ScalePreset
{
    None = 0,
    Phone = 1,
    Tablet = 2,
    Custom = 3,
}
