namespace WendlePlayset.Core;

/// <summary>The point a body sits on.</summary>
public class ButtAnchor : AlignableAnchor
{
}
