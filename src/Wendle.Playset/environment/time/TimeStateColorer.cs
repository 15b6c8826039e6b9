/*
 * Springs Progress between 0 (white) and 1 (TintColor) and writes the blend to the colourer after
 * each step. Record only stores the time of day; Fade reads it again on every step, so a change
 * midway turns the running fade around.
 */
using System.Collections;
using Engine;
using WendlePlayset.Effects.Color;

namespace WendlePlayset.Time;

/// <summary>Eases a colourer between white and a tint colour for one time of day.</summary>
public class TimeStateColorer : TimeStateListener
{
    [Serialized] public MaterialColorer? MaterialColorer;
    [Serialized] public TimeState TintTime = TimeState.Night;
    [Serialized] public Engine.Color TintColor = Engine.Color.White;
    [Serialized] public float Response;
    [Serialized] public float Damping;
    public TimeState TimeState;
    public float Progress;

    protected override bool Record(TimeState timeState)
    {
        TimeState = timeState;
        return true;
    }

    protected override IEnumerator Fade()
    {
        var v = 0f;
        var first = true;
        while (true)
        {
            var target = TimeState == TintTime ? 1f : 0f;
            var delta = target - Progress;
            // Speed starts at zero, so without the first flag this test would end the fade before
            // it moved.
            if (!first && (MathF.Abs(delta) <= 1e-4f || MathF.Abs(v) <= 1e-4f))
            {
                Progress = target;
                Apply();
                yield break;
            }
            first = false;
            // With Response 0.1 and Damping 0.5, Progress goes from 0 to 0.1, then 0.24, as half
            // the speed carries over.
            v += delta * Response;
            Progress += v;
            v *= Damping;
            Apply();
            yield return null;
        }
    }

    void Apply()
    {
        if (MaterialColorer.Exists()) MaterialColorer!.Color = Engine.Color.Lerp(Engine.Color.White, TintColor, Progress);
    }
}
