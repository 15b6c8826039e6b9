namespace WendleApp.Content;

/// <summary>
/// The stored layer-collision matrix of a snapshot: row min(a, b), bit max(a, b) set when the two layers collide.
/// </summary>
static class LayerCollisionBits
{
    public const int Layers = 32;

    public static int[] Zeros() => new int[Layers];

    /// <summary>A matrix that was edited by hand may be short; a missing row counts as zeros.</summary>
    public static int[] Fit(int[]? matrix)
    {
        if (matrix is { Length: Layers }) return matrix;
        var fitted = new int[Layers];
        if (matrix != null) Array.Copy(matrix, fitted, Math.Min(Layers, matrix.Length));
        return fitted;
    }

    public static bool GetIgnore(int[] matrix, int a, int b)
    {
        Check(a, b);
        int row = Math.Min(a, b), bit = Math.Max(a, b);
        return (matrix[row] & (1 << bit)) == 0;
    }

    public static void SetIgnore(int[] matrix, int a, int b, bool ignore)
    {
        Check(a, b);
        int row = Math.Min(a, b), bit = Math.Max(a, b);
        if (ignore) matrix[row] &= ~(1 << bit);
        else matrix[row] |= 1 << bit;
    }

    static void Check(int a, int b)
    {
        if ((uint)a >= Layers) throw new ArgumentOutOfRangeException(nameof(a), a, "A layer is between 0 and 31.");
        if ((uint)b >= Layers) throw new ArgumentOutOfRangeException(nameof(b), b, "A layer is between 0 and 31.");
    }
}
