/*
 * Feeds the promotion tile pictures it must refuse and checks the exact error texts, then checks
 * the address of the parents page. Server routes are set before Appear() starts the tile, and
 * StepUntil advances the engine until the tile or service reaches the awaited state. A refused
 * picture has to end in the Error state with no image, which keeps the tile from turning on.
 */
using Dwellton.Content.Business;
using Engine;
using Dwellton.TestSupport;
using WendleBiz;

namespace Wendle.Business.Tests.Business;

/// <summary>The promotion picture is outside input: what the tile refuses, and the texts it keeps.</summary>
public sealed class PromoImageTests : TileTest
{
    /// <summary>
    /// Encodes a real PNG of the given size and destroys the texture at once, so the test leaves no
    /// engine object behind.
    /// </summary>
    static byte[] Png(int width, int height)
    {
        var t = new Texture2D(width, height);
        var png = t.EncodeToPNG();
        EngineObject.DestroyImmediate(t);
        return png;
    }

    /// <summary>
    /// The first two cases lie one past their limits, 2048 pixels and 4194304 bytes. The oversized
    /// body is no picture either, yet the error names its size, so the size is checked before the
    /// data is decoded.
    /// </summary>
    public static TheoryData<string, byte[], string> Pictures => new()
    {
        { "too wide", Png(2049, 4), "Could not load image into texture: the image is 2049 x 4 pixels, more than 2048 a side" },
        { "too many bytes", new byte[Promo.MaxImageBytes + 1], "Could not load image into texture: the image has 4194305 bytes, more than 4194304" },
        { "not a picture", "hello"u8.ToArray(), "Could not load image into texture: the data is not an image" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_that_cannot_be_used_keeps_the_tile_hidden(string name, byte[] body, string error)
    {
        Server.Route(PromoFixture.ImagePath, ctx => LoopbackServer.Answer(ctx, 200, body, "image/png"));
        Appear();
        Assert.True(StepUntil(() => Promo.State == PromoState.Error), name);
        Assert.Equal(error, Promo.Error);
        Assert.Null(Promo.Image);
        // Further steps give the tile time to turn on by mistake.
        Host.Step(5);
        Assert.NotEqual(ContentState.On, Promo.Content!.State);
    }

    [Fact]
    public void A_missing_picture_address_is_an_error_instead_of_a_stuck_load()
    {
        Appear();
        // PromoData is read from the finished load, so the address can be removed only after this
        // wait. Clear and Load then make the tile try again with no address.
        Assert.True(StepUntil(() => Biz.Service!.State == ServiceState.Complete));
        Biz.Service!.PromoData!.ImageUrl = null;
        Promo.Clear();
        Promo.Load();
        Assert.True(StepUntil(() => Promo.State == PromoState.Error));
        Assert.Equal("Could not download image: no image address", Promo.Error);
    }

    [Theory]
    [InlineData(ParentsOptions.ParentsMode.Production, "https://parents.dwellton.example.org/view?language=de&platform=GooglePlay&app=dwl&wendlebiz_sdk_version=5")]
    [InlineData(ParentsOptions.ParentsMode.Disabled, null)]
    public void The_parents_page_address_follows_the_mode(ParentsOptions.ParentsMode mode, string? expected)
    {
        // Replaces the environment lookup, so "de_DE.UTF-8" gives language=de in the address
        // whatever the machine is set to.
        Wendle.Native.Localization.EnvironmentReader = name => name == "LANG" ? "de_DE.UTF-8" : null;
        var options = WendleBiz.Controller.ParentsOptions!;
        options.Mode = mode;
        _ = Biz;
        Assert.Equal(expected, options.AppUrl);
    }
}
