/*
 * Selects the pixel size a preset is constructed with.
 */
namespace WendlePhoto.Presets;

public enum PhotoPresetResolution
{
    High = 0,
    Low = 1,
}
