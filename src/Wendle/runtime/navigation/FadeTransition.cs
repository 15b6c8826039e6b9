using System.Collections;
using System.Numerics;
using Engine;
using WendleCore.Resources;

namespace WendleNavigation;

/// <summary>
/// A full-screen fade drawn by the transition's own camera on its own layer. The outgoing fade covers the
/// screen; the incoming one starts covered and clears. Both hide the scene left once the screen is covered.
/// </summary>
public sealed class FadeTransition : SceneTransition
{
    /// <summary>The identifier of the fade's object template in the content.</summary>
    public const string TemplateGuid = "e351f7bdd660e4972aca465aecbb0b37";

    /// <summary>The veil's material: its colour is the veil colour; the fade changes only the alpha (of the veil's own copy).</summary>
    public Material? Material;

    Camera? m_Camera;
    FadeTransitionVeil? m_Veil;

    /// <summary>A copy of the content's fade template; none when the copy has no fade. Throws when the template cannot be loaded.</summary>
    public static FadeTransition? Create()
    {
        var request = ResourceReferenceLoader.Load<ObjectTemplate>(new ResourceReference(TemplateGuid));
        if (!string.IsNullOrEmpty(request.error) || request.asset is not ObjectTemplate template)
            throw new ArgumentException($"The fade transition template {TemplateGuid} could not be loaded: {request.error ?? "no asset"}");
        return FromTemplate<FadeTransition>(template);
    }

    /// <summary>The transition's camera, made on first use: depth only, this transition's layer, a view 2 units high from 1 to 2 units ahead.</summary>
    public Camera Camera
    {
        get
        {
            if (m_Camera.Exists()) return m_Camera;
            var obj = new SceneObject("Camera");
            obj.Transform.SetParent(Transform, false);
            var camera = obj.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.DepthOnly;
            camera.CullingMask = 1 << Layer;
            camera.Depth = CameraDepth;
            camera.NearClip = 1f;
            camera.FarClip = 2f;
            camera.Orthographic = true;
            camera.OrthographicSize = 1f;
            return m_Camera = camera;
        }
    }

    /// <summary>The veil, made on first use on the near plane of <see cref="Camera"/>, large enough for any aspect ratio.</summary>
    public FadeTransitionVeil Veil
    {
        get
        {
            if (m_Veil.Exists()) return m_Veil;
            var camera = Camera;
            var position = camera.Transform.Position + new Vector3(0f, 0f, 1f) * camera.NearClip;
            float scale = MathF.Max(2f, camera.Aspect) * camera.OrthographicSize;
            var obj = new SceneObject("Fade") { Layer = Layer };
            obj.Transform.SetParent(Transform, false);
            obj.Transform.Position = position;
            obj.Transform.LocalScale = new Vector3(scale);
            var veil = obj.AddComponent<FadeTransitionVeil>();
            veil.Renderer.SharedMaterial = Material.Exists() ? Material : DefaultMaterial();
            veil.Duration = Duration;
            if (Direction == Directions.In)
            {
                veil.From = 1f;
                veil.To = 0f;
            }
            else
            {
                veil.From = 0f;
                veil.To = 1f;
            }
            return m_Veil = veil;
        }
    }

    protected override void OnStart() => _ = Veil;

    public override IEnumerator Run()
    {
        SceneObject.SetActive(true);
        yield return Veil.Run();
    }

    public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition)
    {
        // The incoming fade shows itself covered, so the scene left can go.
        if (Direction == Directions.In) SceneObject.SetActive(true);
        if (sceneController.Exists()) sceneController.SceneObject.SetActive(false);
    }

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        if (Direction == Directions.Out) SceneObject.SetActive(false);
        if (sceneController.Exists()) sceneController.SceneObject.SetActive(true);
    }

    /// <summary>Black, for a fade whose template lost its material.</summary>
    static Material DefaultMaterial() => new() { Name = "FadeTransition (Default)", Color = Color.Black };
}
