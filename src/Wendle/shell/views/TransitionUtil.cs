/*
 * Animates a view by fading, moving and scaling it frame by frame. The in and out methods hand Run
 * a duration, the end values and three curves over progress from 0 to 1, for alpha, vertical
 * offset and scale; Run feeds them the elapsed share of the duration and writes the results
 * through Place. The caller must step the returned enumerator: as an iterator, Run sets nothing,
 * not even the start values, before its first step.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendleEasing;

namespace WendleApp;

/// <summary>The views' ready-made appear and disappear animations: fade, pop and slide, on the canvas group and the transform.</summary>
public static class TransitionUtil
{
    const float SlideDistance = 40f;

    /// <summary>
    /// Maps the stretch of t from start to end onto 0 to 1, holding 0 before it and 1 after it, so
    /// that a curve can fill just part of an animation: Shift(0.7, 1, 0.85) gives 0.5. The two
    /// bounds must differ, as their difference is the divisor.
    /// </summary>
    public static float Shift(float start, float end, float t) => Math.Clamp((t - start) / (end - start), 0f, 1f);

    public static IEnumerator FadeIn(View view, bool animated)
        => Run(view, animated, 0.3f, 0f, 1f, t => Cubic.EaseOut(0f, 1f, t), _ => 0f, _ => 1f);

    public static IEnumerator FadeOut(View view, bool animated)
        => Run(view, animated, 0.3f, 1f, 0f, t => Cubic.EaseOut(1f, 0f, t), _ => 0f, _ => 1f);

    public static IEnumerator PopIn(View view, bool animated)
        => Run(view, animated, 0.7f, 0f, 1f, t => Cubic.EaseOut(0f, 1f, Shift(0f, 0.3f, t)), _ => 0f,
            t => Elastic.EaseOut(0.7f, 1f, t, 0.5f, 0.7f), endScale: 1f, startScale: 0.7f);

    /// <summary>
    /// The fade waits for the last 30 percent: the view stays opaque for 0.49 seconds while it
    /// shrinks, then fades within 0.21.
    /// </summary>
    public static IEnumerator PopOut(View view, bool animated)
        => Run(view, animated, 0.7f, 1f, 0f, t => Cubic.EaseOut(1f, 0f, Shift(0.7f, 1f, t)), _ => 0f,
            t => Elastic.EaseOut(1f, 0.7f, t, 0.5f, 0.7f), endScale: 0.7f, startScale: 1f);

    /// <summary>
    /// Opacity is full after about 0.2 seconds, while the slide goes on to 0.3.
    /// </summary>
    public static IEnumerator SlideIn(View view, bool animated)
        => Run(view, animated, 0.3f, 0f, 1f, t => Cubic.EaseOut(0f, 1f, Shift(0f, 0.666f, t)),
            t => Cubic.EaseOut(-SlideDistance, 0f, t), _ => 1f, startDrop: -SlideDistance, endDrop: 0f);

    public static IEnumerator SlideOut(View view, bool animated)
        => Run(view, animated, 0.3f, 1f, 0f, t => Cubic.EaseIn(1f, 0f, Shift(0.333f, 1f, t)),
            t => Cubic.EaseIn(0f, -SlideDistance, t), _ => 1f, startDrop: 0f, endDrop: -SlideDistance);

    /// <summary>
    /// Sets the start values, then (animated) steps once per frame, the first step at once, until the duration
    /// has passed; the final values are the table's end values.
    /// </summary>
    static IEnumerator Run(View view, bool animated, float duration, float startAlpha, float endAlpha, Func<float, float> alpha,
        Func<float, float> drop, Func<float, float> scale, float startScale = 1f, float endScale = 1f, float startDrop = 0f, float endDrop = 0f)
    {
        var group = view.Group;
        var transform = view.ViewTransform;
        var centre = Centre(view);
        float elapsed = 0f;
        // The group is optional: a view without one still moves and scales, but does not fade.
        if (group != null) group.Alpha = startAlpha;
        Place(transform, centre, startDrop, startScale);
        if (!animated)
        {
            Finish(group, transform, centre, endAlpha, endDrop, endScale);
            yield break;
        }
        while (true)
        {
            // Tested before the clock advances, so the exact end values land one frame after the
            // step that reached the duration. With a duration of 0.3 and frames of 0.2, the steps
            // use t = 0.67 and t = 1, and the third resume finishes.
            if (elapsed >= duration)
            {
                Finish(group, transform, centre, endAlpha, endDrop, endScale);
                yield break;
            }
            elapsed += Clock.DeltaTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            if (group != null) group.Alpha = alpha(t);
            Place(transform, centre, drop(t), scale(t));
            yield return null;
        }
    }

    static void Finish(CanvasGroup? group, Transform transform, Vector3 centre, float alpha, float drop, float scale)
    {
        if (group != null) group.Alpha = alpha;
        Place(transform, centre, drop, scale);
    }

    static void Place(Transform transform, Vector3 centre, float drop, float scale)
    {
        // The position is replaced, not added to, so steps do not accumulate; an offset the
        // transform had before is lost.
        transform.LocalPosition = centre + new Vector3(0f, drop, 0f);
        transform.LocalScale = new Vector3(scale);
    }

    /// <summary>The centre of the view's canvas rectangle, in that rectangle's own coordinates.</summary>
    static Vector3 Centre(View view)
    {
        if (view.Canvas?.Transform is RectTransform canvas) return new Vector3(canvas.Rect.Center, 0f);
        return Vector3.Zero;
    }
}
