namespace Dwellton.Utils;

/// <summary>Keys meant for developers only; every desktop player has a keyboard.</summary>
internal static class DevelopmentKeys
{
    public static bool TouchToggleEnabled => false;
}
