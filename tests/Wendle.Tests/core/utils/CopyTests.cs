/*
 * Checks that components keep their public settings when their object is copied. A table maps a
 * case name to a function that adds one component to a fresh object and configures it. The test
 * runs each case along two paths, a direct Instantiate and a round trip through template JSON, and
 * hands the source and the copied component to SettingsCheck. No frame is stepped in between, so
 * the values compared are the ones set here.
 */
using System.Numerics;
using Engine;
using WendleTouch;
using WendleUtils;
using EngineGradient = Engine.ColorGradient;

namespace Wendle.Tests.Core.Utils;

/// <summary>
/// The library's components, configured through their public API with values off their defaults, copied by
/// Instantiate and through a template document: every public setting must come back.
/// </summary>
public class CopyTests : WorldTest
{
    /// <summary>
    /// A setting left at its default would pass even if the copy lost it, so a new public setting
    /// also needs an unusual value here. Builders return the component under test, because an
    /// object may carry others besides it.
    /// </summary>
    static readonly Dictionary<string, Func<SceneObject, Component>> s_Cases = new()
    {
        ["ColliderTouchArea"] = root => Area(root.AddComponent<ColliderTouchArea>(), root),
        ["MeshTouchArea"] = root => Area(root.AddComponent<MeshTouchArea>(), root),
        ["JiggleRotationBehaviour"] = root =>
        {
            var j = root.AddComponent<JiggleRotationBehaviour>();
            j.Duration = 1.5f;
            j.SwingAngle = 30f;
            j.Oscillations = 3;
            j.Rotation = 20f;
            return j;
        },
        ["PulseScaleBehaviour"] = root =>
        {
            var p = root.AddComponent<PulseScaleBehaviour>();
            p.AmplitudeInPercent = 25;
            p.PeriodInFrames = 12;
            p.InitialScale = new Vector3(2f, 3f, 1f);
            // The running state is public as well, so it is filled in like the settings: a pulse
            // in frame 5 must stay there and keep the scale it started from.
            p.IsInitialized = true;
            p.FrameCount = 5;
            return p;
        },
        ["BounceScaleBehaviour"] = root =>
        {
            var b = root.AddComponent<BounceScaleBehaviour>();
            b.AmplitudeInPercent = 12f;
            b.DurationInFrames = 20;
            b.Damping = 0.4f;
            b.Strength = 0.3f;
            b.InitialScale = new Vector3(1.5f, 1.5f, 1f);
            b.FrameCount = 4;
            b.IsInitialized = true;
            b.ScaleVelocity = new Vector3(0.1f, -0.2f, 0f);
            return b;
        },
        ["ShakeDetector"] = root =>
        {
            var s = root.AddComponent<ShakeDetector>();
            s.ShakeAllowance = 2.5f;
            s.LowPassFilterFactor = 0.25f;
            s.LowPassValue = new Vector3(0f, -1f, 0.5f);
            return s;
        },
        ["SkyGradient"] = root =>
        {
            root.AddComponent<MeshRenderer>();
            var s = root.AddComponent<SkyGradient>();
            // The two gradients differ in mode and in their numbers of colour and alpha keys, so a
            // copy that swaps them or mixes up their keys is noticed.
            var dusk = new EngineGradient { Mode = GradientMode.Fixed };
            dusk.SetKeys(
                new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 0.6f), new GradientColorKey(Color.Black, 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.5f, 1f) });
            var day = new EngineGradient();
            day.SetKeys(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Cyan, 1f) },
                new[] { new GradientAlphaKey(1f, 0f) });
            s.GradientColors = new List<EngineGradient> { dusk, day };
            s.Progress = 0.35f;
            return s;
        },
        ["Gradient"] = root =>
        {
            var g = root.AddComponent<WendleUtils.Gradient>();
            g.Orientation = GradientOrientation.Horizontal;
            g.From = Color.Green;
            g.To = new Color(0.2f, 0.4f, 0.6f, 0.8f);
            return g;
        },
        ["SimplePooledObject"] = root =>
        {
            var s = root.AddComponent<SimplePooledObject>();
            s.MaxDuration = 3.25f;
            return s;
        },
        ["GameObjectPool"] = root =>
        {
            var p = root.AddComponent<GameObjectPool>();
            p.ApplyRandomScaling = true;
            p.ExhaustionBehaviour = GameObjectPool.ExhaustBehaviour.Grow;
            p.ScaleRange = new Vector2(0.5f, 2f);
            p.PoolSize = 9;
            return p;
        },
        ["AbstractComponentPool"] = root =>
        {
            // The key is just a label and need not match the added type, here DropPool; the test
            // finds the copy through component.GetType().
            var p = root.AddComponent<DropPool>();
            p.Maximum = 7;
            p.Count = 3;
            return p;
        },
    };

    /// <summary>
    /// Fills in the settings common to the touch areas, so both kinds are tested with the same
    /// values.
    /// </summary>
    static T Area<T>(T area, SceneObject root) where T : TouchArea
    {
        // The camera sits on a child of the copied object, so the reference points inside the
        // hierarchy being copied.
        var eye = new SceneObject("eye");
        eye.Transform.SetParent(root.Transform, false);
        area.Camera = eye.AddComponent<Camera>();
        area.UseUnboundTouches = true;
        area.DetectTouchExit = true;
        area.TouchAnywhere = true;
        area.UseRendererBounds = true;
        area.Center = new Vector2(0.5f, -1f);
        area.Extents = new Vector2(2f, 3f);
        area.Priority = 4;
        area.PassTouchesThrough = true;
        // The flag is set through the concrete types. Another area type passes through this switch
        // without it and needs a case of its own.
        switch (area)
        {
            case ColliderTouchArea c: c.IsDirty = true; break;
            case MeshTouchArea m: m.IsDirty = true; break;
        }
        return area;
    }

    /// <summary>
    /// Crosses the case names with the two paths, two rows per name. The rows carry plain strings
    /// and the test looks up the builder, so a new table entry is tested without any change here.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in s_Cases.Keys)
        {
            data.Add(name, "instantiate");
            data.Add(name, "template json");
        }
        return data;
    }

    [Theory, MemberData(nameof(Cases))]
    public void Every_authored_setting_survives_a_copy(string name, string path)
    {
        var original = new SceneObject(name);
        original.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var component = s_Cases[name](original);

        // The second path goes from object to template to JSON text and back before instantiating,
        // so a value that the text does not carry is lost on the way.
        var copy = path == "instantiate"
            ? EngineObject.Instantiate(original)
            : EngineObject.Instantiate(ObjectTemplate.FromJson(ObjectTemplate.FromObject(original).ToJson()));

        // Only the direct copy is checked as sharing its assets with the source; a copy built from
        // text is compared without that expectation.
        SettingsCheck.Check(component, copy.GetComponent(component.GetType())!, assetsShared: path == "instantiate");
        // A copy with the right values still fails if an error was logged on the way.
        Assert.Empty(Errors);
    }
}
