/*
 * Checks a view's transitions, its repainting by language, the stacking of transform effects and
 * the shared event system. MakeView builds the small tree the view tests need, and At drives a
 * transition routine by hand, one MoveNext a frame, before reading the view's state. The other
 * tests set up their own objects.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendleApp;
using WendleCore.EventSystems;
using WendleLocalization;

namespace Wendle.Shell.Tests.Shell.Views;

public sealed class ViewTests : ShellTest
{
    /// <summary>
    /// The View component goes on last, when its canvas, group and text already exist. The label
    /// starts bold, so a Normal style after Repaint shows that Repaint wrote it.
    /// </summary>
    View MakeView()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("View", typeof(RectTransform));
        obj.Transform.SetParent(canvas.Transform, false);
        obj.AddComponent<CanvasGroup>();
        var label = new SceneObject("Label", typeof(RectTransform));
        label.Transform.SetParent(obj.Transform, false);
        label.AddComponent<Text>().FontStyle = FontStyle.Bold;
        return obj.AddComponent<View>();
    }

    /// <summary>Runs the routine frame by frame until the fraction of its duration, then reads alpha, height below the centre and scale.</summary>
    (float Alpha, float Drop, float Scale) At(View view, IEnumerator routine, float duration, float fraction)
    {
        var centre = ((RectTransform)view.Canvas!.Transform).Rect.Center;
        // Frames are counted at 60 a second: half of 0.3 s is 9 frames. The first MoveNext comes
        // before any step, so 9 frames mean 9 calls with 8 steps between them.
        int frames = (int)MathF.Round(fraction * duration * 60f);
        routine.MoveNext();
        for (int i = 1; i < frames; i++)
        {
            Host.Step();
            if (!routine.MoveNext()) break;
        }
        // Position minus centre, so a view below the centre reads negative, such as -40 after
        // SlideOut.
        var p = view.ViewTransform.LocalPosition;
        return (view.Group!.Alpha, p.Y - centre.Y, view.ViewTransform.LocalScale.X);
    }

    /// <summary>
    /// FadeOut at half time has 0.5³ = 0.125 of its alpha left. A NaN scale marks a row whose scale
    /// is not compared.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Transitions => new()
    {
        // routine, duration, fraction of it, alpha, units below the centre, scale
        { "FadeIn", 0.3f, 1f, 1f, 0f, 1f },
        { "FadeOut", 0.3f, 0.5f, 0.125f, 0f, 1f },
        { "PopOut", 0.7f, 1f, 0f, 0f, 0.7f },
        { "PopOut", 0.7f, 0.5f, 1f, 0f, float.NaN },     // opaque for 70 % of its time
        { "SlideIn", 0.3f, 0.5f, 0.984f, -5f, 1f },
        { "SlideIn", 0.3f, 1f, 1f, 0f, 1f },
        { "SlideOut", 0.3f, 1f, 0f, -40f, 1f },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void The_transitions_move_alpha_position_and_scale_along_their_curves(string name, float duration, float fraction, float alpha, float drop, float scale)
    {
        var view = MakeView();
        // Looked up by name at run time, so renaming a TransitionUtil method breaks its rows and
        // not the build.
        var routine = (IEnumerator)typeof(TransitionUtil).GetMethod(name)!.Invoke(null, new object[] { view, true })!;
        var (a, d, s) = At(view, routine, duration, fraction);
        Assert.Equal(alpha, a, 2);
        Assert.Equal(drop, d, 1);
        if (!float.IsNaN(scale)) Assert.Equal(scale, s, 2);
    }

    /// <summary>
    /// Alpha 0.2 and scale 3 are off their final values, so both must have been written by the time
    /// the first MoveNext returns false. The Shift line is plain arithmetic: 0.5 / 0.666 is about
    /// 0.75.
    /// </summary>
    [Fact]
    public void Not_animated_means_the_final_values_at_once()
    {
        var view = MakeView();
        view.Group!.Alpha = 0.2f;
        view.ViewTransform.LocalScale = new Vector3(3f);
        var routine = TransitionUtil.FadeIn(view, false);
        Assert.False(routine.MoveNext());
        Assert.Equal((1f, 1f), (view.Group.Alpha, view.ViewTransform.LocalScale.X));
        Assert.Equal(0.75f, TransitionUtil.Shift(0f, 0.666f, 0.5f), 2);
    }

    /// <summary>
    /// Spanish is passed over: with en ahead of ja the label stays bold, with ja ahead of en it
    /// turns normal.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ja-JP", "ja", "en" }, FontStyle.Normal)]
    [InlineData(new[] { "es-ES", "es", "en", "ja" }, FontStyle.Bold)]
    [InlineData(new[] { "es-ES", "es", "ja", "en" }, FontStyle.Normal)]
    [InlineData(new[] { "zh-Hans" }, FontStyle.Normal)]
    [InlineData(new[] { "pt-BR" }, FontStyle.Bold)]
    public void Repainting_sets_normal_text_for_japanese_and_chinese_first(string[] preferred, FontStyle expected)
    {
        Locale.Current = new Locale(preferred[0], preferred.Select(p => new Language(p)));
        var view = MakeView();
        view.Repaint();
        Assert.Equal(expected, view.GetComponentInChildren<Text>()!.FontStyle);
    }

    sealed class Nudge : Behaviour, ITransformEffect
    {
        public Vector3 LocalPositionOffset => new(1f, 2f, 0f);
        public Vector3 LocalScaleFactor => new(2f, 0.5f, 1f);
    }

    /// <summary>
    /// Offsets add and factors multiply: x is 10 + 1 + 1 = 12 and y is 0 + 2 + 2 = 4, while the
    /// scale is 2 × 2 = 4 and 0.5 × 0.5 = 0.25.
    /// </summary>
    [Fact]
    public void The_transform_controller_stacks_its_effects_on_the_base_values()
    {
        var obj = new SceneObject("Stacked");
        obj.AddComponent<Nudge>();
        obj.AddComponent<Nudge>();
        var controller = obj.AddComponent<TransformController>();
        controller.LocalScale = Vector3.One;
        controller.LocalPosition = new Vector3(10f, 0f, 0f);
        Assert.Equal(new Vector3(12f, 4f, 0f), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(4f, 0.25f, 1f), obj.Transform.LocalScale);
        // Moved without the controller, so a second write by it would show as (12, 4, 0).
        obj.Transform.LocalPosition = Vector3.Zero;
        controller.LocalPosition = new Vector3(10f, 0f, 0f);   // unchanged: nothing is written
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
    }

    [Fact]
    public void The_event_system_is_made_once_and_again_after_it_is_gone()
    {
        var first = EventSystemProvider.EventSystem;
        Assert.Same(first, EventSystemProvider.EventSystem);
        Assert.Equal("KeepAcrossScenes", first.SceneObject.Scene.Name);
        Assert.Single(first.SceneObject.GetComponents<PointerInputModule>());
        EngineObject.DestroyImmediate(first.SceneObject);
        var second = EventSystemProvider.EventSystem;
        Assert.NotSame(first, second);
        Assert.True(second.Exists());
    }
}
