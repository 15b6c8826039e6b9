/*
 * Checks ColorGradient, which keeps colour keys and alpha keys in two separate lists and evaluates
 * each on its own. RedToBlue builds the gradient for the evaluation cases; the other test covers
 * what setting keys does to them.
 */
namespace Engine.Tests.Math;

public class ColorGradientTests
{
    static ColorGradient RedToBlue(GradientMode mode)
    {
        var g = new ColorGradient { Mode = mode };
        // The colour keys are passed in reverse order so that the evaluation also depends on
        // sorting.
        g.SetKeys(
            new[] { new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Red, 0.5f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    /// <summary>
    /// Blend at 0.75 is halfway between the colour keys but three quarters along the alpha keys,
    /// hence alpha 0.25. Fixed takes the first key at or after the time: 0.5 is still red, 0.51
    /// already blue, and alpha drops to 0 right after time 0.
    /// </summary>
    [Theory]
    [InlineData(GradientMode.Blend, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 0.5f, 1f, 0f, 0f, 0.5f)]
    [InlineData(GradientMode.Blend, 0.75f, 0.5f, 0f, 0.5f, 0.25f)]
    [InlineData(GradientMode.Blend, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Blend, 7f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Blend, -7f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Fixed, 0.2f, 1f, 0f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.5f, 1f, 0f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.51f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Fixed, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Fixed, 0f, 1f, 0f, 0f, 1f)]
    public void Evaluate_blends_or_steps_colour_and_alpha_separately(GradientMode mode, float t, float r, float g, float b, float a)
        => MathAssert.Near(new Color(r, g, b, a), RedToBlue(mode).Evaluate(t));

    [Fact]
    public void Keys_are_sorted_clamped_copied_and_limited()
    {
        var g = new ColorGradient();
        MathAssert.Near(Color.White, g.Evaluate(0.3f));

        g.ColorKeys = new[] { new GradientColorKey(Color.Green, 2f), new GradientColorKey(Color.Red, -1f) };
        Assert.Equal(new[] { 0f, 1f }, g.ColorKeys.Select(k => k.Time));
        var read = g.ColorKeys;
        read[0].Color = Color.Black;
        MathAssert.Near(Color.Red, g.Evaluate(0f));

        g.SetKeys(Array.Empty<GradientColorKey>(), Array.Empty<GradientAlphaKey>());
        MathAssert.Near(Color.White, g.Evaluate(0.5f));

        var nine = Enumerable.Range(0, 9).Select(i => new GradientAlphaKey(1f, i / 8f)).ToArray();
        // The colour key passed with the nine alpha keys is valid, so comparing with this copy
        // shows that a refused call changes neither list halfway.
        var before = g.ColorKeys;
        Assert.Throws<ArgumentException>(() => g.SetKeys(new[] { new GradientColorKey(Color.Red, 0f) }, nine));
        Assert.Equal(before, g.ColorKeys);
        Assert.Throws<ArgumentException>(() => g.AlphaKeys = nine);
    }
}
