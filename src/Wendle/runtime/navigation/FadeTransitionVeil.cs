using System.Collections;
using System.Numerics;
using Engine;

namespace WendleNavigation;

/// <summary>
/// The full-screen quad of a fade. It fades the alpha of its renderer's own copy of the material, so the
/// transition's material (shared by every copy of the template) never changes.
/// </summary>
public sealed class FadeTransitionVeil : Behaviour
{
    /// <summary>One fade step covers at most this much time, however long the frame was.</summary>
    public const float MaximumStep = 0.1f;

    static Mesh? s_Mesh;

    static FadeTransitionVeil() => EngineHost.RegisterStaticReset(static () => s_Mesh = null);

    public float Duration;
    public float To;
    float m_From;
    MeshRenderer? m_Renderer;

    /// <summary>Alpha at the start; setting it writes the alpha into the material at once.</summary>
    public float From
    {
        get => m_From;
        set
        {
            m_From = value;
            SetAlpha(value);
        }
    }

    /// <summary>The quad every veil shares: two triangles over (-1, -1) to (1, 1).</summary>
    public static Mesh SharedMesh
    {
        get
        {
            if (s_Mesh.Exists()) return s_Mesh;
            var mesh = new Mesh("FadeTransitionVeil");
            // A start corner, then steps of 2 up, right and down.
            var corner = new Vector3(-1f, -1f, 0f);
            var up = corner + new Vector3(0f, 2f, 0f);
            var right = up + new Vector3(2f, 0f, 0f);
            var down = right + new Vector3(0f, -2f, 0f);
            mesh.SetVertices(stackalloc Vector3[] { corner, up, right, down });
            mesh.SetTriangles(stackalloc int[] { 0, 1, 2, 0, 2, 3 });
            mesh.RecalculateBounds();
            return s_Mesh = mesh;
        }
    }

    /// <summary>The veil's renderer, made with its mesh filter on first use.</summary>
    public MeshRenderer Renderer
    {
        get
        {
            if (m_Renderer.Exists()) return m_Renderer;
            var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
            filter.SharedMesh = SharedMesh;
            m_Renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
            return m_Renderer;
        }
    }

    /// <summary>Eases the alpha from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/>; the first step is taken at once.</summary>
    public IEnumerator Run()
    {
        var material = Renderer.Material;
        material.Color = material.Color.WithAlpha(m_From);
        float elapsed = 0f;
        do
        {
            elapsed += MathF.Min(Clock.DeltaTime, MaximumStep);
            float t = Duration > 0f ? elapsed / Duration : 1f;
            material.Color = material.Color.WithAlpha(Alpha(m_From, To, t));
            yield return null;
        }
        while (elapsed < Duration);
    }

    /// <summary>Sine ease-in-out between the two alphas (which are 0 and 1 in some order).</summary>
    public static float Alpha(float from, float to, float t)
        => (1f + (from - to) * MathF.Cos(MathF.PI * Math.Clamp(t, 0f, 1f))) / 2f;

    void SetAlpha(float alpha)
    {
        var material = Renderer.Material;
        material.Color = material.Color.WithAlpha(alpha);
    }
}
