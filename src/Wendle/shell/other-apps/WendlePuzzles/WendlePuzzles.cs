namespace WendlePuzzles;

/// <summary>This app's content description; its depth layers do not register while its content is active.</summary>
public sealed class ContentInfo : WendleApp.Content.ContentInfo
{
    public override void OnProjectNavigatorWillActivateContent()
    {
        base.OnProjectNavigatorWillActivateContent();
        WendleUtils.Depth.LayerRootHelper.OnProjectNavigatorWillActivateContent();
    }

    public override void OnProjectNavigatorDidDeactivateContent()
    {
        base.OnProjectNavigatorDidDeactivateContent();
        WendleUtils.Depth.LayerRootHelper.OnProjectNavigatorDidDeactivateContent();
    }
}

public sealed class SkinnyAppSceneController : StandaloneProject.SkinnyAppSceneControllerBase
{
}
