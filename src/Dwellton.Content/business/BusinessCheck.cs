using Engine;
using WendleBiz;
using WendleCore.Resources;

namespace Dwellton.Content.Business;

/// <summary>
/// Starts the business services the way the bootstrap does (analytics first, then the services) and shows what
/// they report: the launch count, the service's state and the last analytics line.
/// </summary>
public sealed class BusinessCheck : Behaviour, IGuiHandler
{
    public string AnalyticsTemplateId = BusinessContent.AnalyticsTemplateId;

    string m_LastEvent = "";

    protected override void OnCreate() => Log.MessageLogged += OnLogged;

    protected override void OnDestroy() => Log.MessageLogged -= OnLogged;

    void OnLogged(LogMessage message)
    {
        if (message.Text != null && message.Text.StartsWith("[Analytics] ", StringComparison.Ordinal)) m_LastEvent = message.Text;
    }

    protected override void OnStart()
    {
        AnalyticsController.Init(new ResourceReference(AnalyticsTemplateId));
        Facade.OnApplicationStart();
    }

    public void OnGui()
    {
        var area = new Rect(40, 40, 640, 200);
        GuiLayout.BeginArea(area);
        GuiLayout.Label("Business check");
        GuiLayout.Label($"Launches: {AnalyticsController.AppLaunchCounter}");
        var service = Controller.Instance?.Service;
        GuiLayout.Label($"Promotion service: {(service.Exists() ? service.State.ToString() : "none")}");
        GuiLayout.Label(m_LastEvent);
        GuiLayout.EndArea();
    }
}
