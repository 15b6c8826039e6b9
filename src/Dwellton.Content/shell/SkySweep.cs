using Engine;

namespace Dwellton.Content.Shell;

/// <summary>Walks the check scene's sky and sun through their colours and back, so the effects can be seen changing.</summary>
public sealed class SkySweep : Behaviour
{
    public WendlePirates.Gradient? Sky;
    public WendleTrains.Gradient? Sun;
    public float Period = 8f;

    protected override void OnUpdate()
    {
        float t = EngineMath.PingPong(Clock.Time / (Period / 2f), 1f);
        if (Sky != null) Sky.Progress = t;
        if (Sun != null) Sun.Progress = t;
    }
}
