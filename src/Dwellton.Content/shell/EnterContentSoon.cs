/*
 * Waits m_Delay after the scene's transition in, then asks ProjectNavigator to open m_Content,
 * asking again on each update until a request is accepted.
 */
using Engine;
using WendleApp.Content;
using WendleApp.Project;
using WendleNavigation;

namespace Dwellton.Content.Shell;

/// <summary>A scene root that enters its content a while after the scene is shown.</summary>
public sealed class EnterContentSoon : SceneController
{
    [Serialized] ContentInfo? m_Content;
    [Serialized] float m_Delay = 1f;

    /// <summary>
    /// Clock time when the scene was shown; negative means not shown yet or already navigated.
    /// </summary>
    float m_ShownAt = -1f;

    public new ContentInfo? Content { get => m_Content; set => m_Content = value; }

    public float Delay { get => m_Delay; set => m_Delay = value; }

    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) => m_ShownAt = Clock.Time;

    protected override void OnUpdate()
    {
        if (m_ShownAt < 0f || Clock.Time - m_ShownAt < m_Delay || m_Content == null) return;
        if (ProjectNavigator.Instance.TryNavigateToContent(m_Content, false)) m_ShownAt = -1f;
    }
}
