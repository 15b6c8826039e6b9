/*
 * Maps a resolution to a square pixel size: High gives 1024 per side, any other value 512.
 */
namespace WendlePhoto.Presets;

public static class PhotoPresetResolutionExtensions
{
    public static int GetWidth(this PhotoPresetResolution resolution) => resolution == PhotoPresetResolution.High ? 1024 : 512;

    public static int GetHeight(this PhotoPresetResolution resolution) => resolution == PhotoPresetResolution.High ? 1024 : 512;
}
