using System.Collections;
using Engine;
using WendleEasing;

namespace WendleAudio;

/// <summary>The frame-counted fade shared by the master volume and the players.</summary>
internal static class VolumeFade
{
    public const string RoutineName = "RunFadeVolume";

    public static VolumeFadeParameters Parameters(float from, float to, float duration, AudioPlayer.Delegate? completion, float current) => new()
    {
        Completion = completion,
        Duration = duration,
        From = from >= 0f ? from : current,
        To = to,
    };

    /// <summary>
    /// Steps by 1 / (target frame rate × duration) each frame, so a slow frame rate stretches the fade.
    /// A duration of zero or less (or not a number) reaches the target on the next frame.
    /// </summary>
    public static IEnumerator Run(VolumeFadeParameters p, Action<float> setVolume, AudioPlayer? completionArgument)
    {
        int frameRate = Application.TargetFrameRate >= 1 ? Application.TargetFrameRate : 60;
        float step = p.Duration > 0f ? 1f / (frameRate * p.Duration) : 1f;
        float t = 0f;
        setVolume(p.From);
        while (t < 1f)
        {
            yield return null;
            t = Math.Clamp(t + step, 0f, 1f);
            setVolume(Quadratic.EaseInOut(p.From, p.To, t));
        }
        p.Completion?.Invoke(completionArgument);
    }
}
