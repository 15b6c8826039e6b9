/*
 * Names the stages of a flash; PhotoFlash passes through White, Fade and Complete.
 */
namespace WendlePhoto;

public enum PhotoFlashState
{
    Unknown = 0,
    Black = 1,
    White = 2,
    Fade = 3,
    Complete = 4,
}
