using System.Collections;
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
    GuiStyle? m_Title;
    GuiStyle? m_Line;

    protected override void OnCreate() => Log.MessageLogged += OnLogged;

    protected override void OnDestroy() => Log.MessageLogged -= OnLogged;

    void OnLogged(LogMessage message)
    {
        if (message.Text != null && message.Text.StartsWith("[Analytics] ", StringComparison.Ordinal))
            m_LastEvent = message.Text.Length > 60 ? message.Text[..57] + "..." : message.Text;
    }

    protected override IEnumerator? OnStartRoutine()
    {
        AnalyticsController.Init(new ResourceReference(AnalyticsTemplateId));
        ImmersiveModeUtil.RegisterWithSceneNavigator();
        ImmersiveModeUtil.ActivateImmersiveMode();
        Facade.OnApplicationStart();
        // then what the title does: its transition in begins, and ends a moment later
        Facade.OnSceneWillAppear(true);
        yield return Wait.Seconds(0.5f);
        Facade.OnSceneDidAppear(true);
    }

    public void OnGui()
    {
        // The page covers the screen; the immediate GUI would draw over it.
        if (Controller.Instance?.Native is { isWebViewVisible: true }) return;
        m_Title ??= new GuiStyle(Gui.Skin.Label) { FontSize = 26, FontStyle = FontStyle.Bold };
        m_Line ??= new GuiStyle(Gui.Skin.Label) { FontSize = 18 };
        m_Title.Normal.TextColor = m_Line.Normal.TextColor = Art.Palette.Ink;
        GuiLayout.BeginArea(new Rect(64, 496, 600, 180));
        GuiLayout.Label("Business check", m_Title);
        GuiLayout.Label($"Launches: {AnalyticsController.AppLaunchCounter}", m_Line);
        var service = Controller.Instance?.Service;
        GuiLayout.Label($"Promotion service: {(service.Exists() ? service.State.ToString() : "none")}", m_Line);
        GuiLayout.Label(m_LastEvent, m_Line);
        GuiLayout.EndArea();
    }
}
