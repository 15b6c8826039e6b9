using System.Numerics;
using System.Text;
using Dwellton.Content.Business;
using Engine;
using Dwellton.TestSupport;
using WendleBiz;

namespace Wendle.Business.Tests.Business;

/// <summary>The title's business tiles against a loopback server that answers with the building picture.</summary>
public abstract class TileTest : BusinessTest
{
    protected readonly RecordingRoutes Routes = new();

    protected TileTest()
    {
        Begin();
        BusinessSettings.ServiceProductionHost = Server.Url("");
        BusinessSettings.ParentsHost = "https://parents.dwellton.example.org";
        Routes.Add(Server, Service.ConfigPath, 200, PromoFixture.ConfigReply);
        Routes.Add(Server, Service.PromoPath, 200, PromoFixture.PromoReply(Server.Url("")));
        var png = PromoFixture.Png();
        Server.Route(PromoFixture.ImagePath, ctx => LoopbackServer.Answer(ctx, 200, png, "image/png"));
    }

    protected Controller Biz => WendleBiz.Controller.Instance!;
    protected Promo Promo => Biz.Promo!;
    protected Parents Parents => Biz.Parents!;

    /// <summary>What the title does: the start, its transition in begins and ends.</summary>
    protected void Appear()
    {
        Facade.OnApplicationStart();
        Facade.OnSceneWillAppear(true);
        Host.Step();
        Facade.OnSceneDidAppear(true);
    }

    protected void AppearUntilBothTilesAreOn()
    {
        Appear();
        Assert.True(StepUntil(() => Promo.Content!.State == ContentState.On && Parents.Content!.State == ContentState.On), "the tiles did not come in");
    }

    /// <summary>Where the middle of a tile's button is on screen.</summary>
    protected static Vector2 ScreenPointOf(WendleBiz.Button button)
    {
        var camera = button.SceneObject.GetComponentInParent<WendleBiz.Content>(true)!.GetComponentInChildren<Camera>(true)!;
        var p = camera.WorldToScreenPoint(button.Align!.Bounds.Center);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>One finger down at the point, held for <paramref name="frames"/> frames, moved by <paramref name="move"/> pixels at the end, then lifted.</summary>
    protected void Tap(Vector2 at, int frames = 2, Vector2 move = default)
    {
        var input = Host.NextInput;
        input.Touches.Clear();
        input.Touches.Add(new TouchPoint(1, at, Vector2.Zero, Engine.TouchPhase.Began));
        Host.Step();
        for (int i = 0; i < frames; i++)
        {
            input.Touches.Clear();
            var p = i == frames - 1 ? at + move : at;
            input.Touches.Add(new TouchPoint(1, p, Vector2.Zero, i == frames - 1 && move != default ? Engine.TouchPhase.Moved : Engine.TouchPhase.Stationary));
            Host.Step();
        }
        input.Touches.Clear();
        input.Touches.Add(new TouchPoint(1, at + move, Vector2.Zero, Engine.TouchPhase.Ended));
        Host.Step();
        input.Touches.Clear();
        Host.Step();
    }

    protected string[] TrackedNames() => Lines(LogLevel.Info)
        .Where(l => l.StartsWith("[Analytics] ", StringComparison.Ordinal))
        .Select(l => l["[Analytics] ".Length..])
        .ToArray();
}
