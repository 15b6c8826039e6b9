using System.Collections;
using Engine;
using WendleBiz;
using WendleCore.Resources;

namespace Dwellton.Content.Business;

/// <summary>
/// Starts the business services the way the bootstrap does (analytics first, then the services) and shows what
/// they report: the launch count, the service's state and the last analytics line. Three buttons try what a
/// host offers: a notification in five seconds, a share and an invite link.
/// </summary>
public sealed class BusinessCheck : Behaviour, IGuiHandler
{
    public string AnalyticsTemplateId = BusinessContent.AnalyticsTemplateId;

    public const string NotifyLabel = "Notify in 5 s";
    public const string ShareLabel = "Share";
    public const string InviteLabel = "Invite link";
    public const string ShareText = "Come and play in Dwellton with me!";
    public const string ShareUrl = "https://dwellton.example/play";

    string m_LastEvent = "";
    string m_LastAction = "";
    int m_Notifications;
    GuiStyle? m_Title;
    GuiStyle? m_Line;
    GuiStyle? m_Button;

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
        NotificationService.Instance!.InitializeService(Application.ProductName, "App Started");
        InstallAttributionWrapper.SetAPIKeys(new InstallAttributionData { AndroidApiKey = "check", AndroidAppId = Application.Identifier });
        InstallAttributionWrapper.LoadConversionData();
        // then what the title does: its transition in begins, and ends a moment later
        Facade.OnSceneWillAppear(true);
        yield return Wait.Seconds(0.5f);
        Facade.OnSceneDidAppear(true);
    }

    public void OnGui()
    {
        // The page covers the screen; the immediate GUI would draw over it.
        if (Controller.Instance?.Native is { isWebViewVisible: true }) return;
        // Laid out for 1280 × 720 and kept over the card, which the camera keeps in its 16:9 view at every shape.
        float k = MathF.Min(Screen.Width / 1280f, Screen.Height / 720f);
        Gui.Matrix = System.Numerics.Matrix4x4.CreateScale(k, k, 1f)
            * System.Numerics.Matrix4x4.CreateTranslation((Screen.Width - 1280f * k) / 2f, (Screen.Height - 720f * k) / 2f, 0f);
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

        m_Button ??= new GuiStyle(Gui.Skin.Button) { FontSize = 20 };
        GuiLayout.BeginArea(new Rect(64, 404, 600, 48));
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button(NotifyLabel, m_Button, GuiLayout.Width(200), GuiLayout.Height(44))) Notify();
        GuiLayout.Space(12);
        if (GuiLayout.Button(ShareLabel, m_Button, GuiLayout.Width(160), GuiLayout.Height(44))) Share();
        GuiLayout.Space(12);
        if (GuiLayout.Button(InviteLabel, m_Button, GuiLayout.Width(200), GuiLayout.Height(44))) Invite();
        GuiLayout.EndHorizontal();
        GuiLayout.EndArea();
        // Drawn even when empty: a click changes the text between the layout and the click event.
        GuiLayout.BeginArea(new Rect(64, 366, 1100, 32));
        GuiLayout.Label(m_LastAction, m_Line);
        GuiLayout.EndArea();
    }

    void Notify()
    {
        var table = BuiltInResources.Load<WendleLocalization.LocalizedStringReference>(Wendle.Native.ShareToast.StringsResource);
        var body = table?.GetString("Notification.Body");
        if (string.IsNullOrEmpty(body) || body == "Notification.Body") body = "Your friends are waiting for you!";
        var id = $"check-{++m_Notifications}-{DateTime.UtcNow.Ticks}";
        bool scheduled = NotificationService.Instance!.ScheduleNotification(new WendleNotification(id, DateTime.Now.AddSeconds(5), body, null));
        m_LastAction = scheduled ? "A notification comes in 5 seconds." : "The notification was refused.";
    }

    void Share() => SocialShareUtil.SocialShare(ShareUrl, ShareText, ok => m_LastAction = ok ? "Shared to the clipboard." : "Nothing was shared.");

    void Invite() => ShareInviteUrlUtil.GenerateShareInviteUrl("check", "check", "", url
        => m_LastAction = string.IsNullOrEmpty(url) ? "No invite link (no invite-link host is set up)." : $"Invite link: {url}");
}
