/*
 * Checks that animation and line drawing allocate no managed memory once they are running. Each
 * test runs warm-up frames so that buffers can grow, reads the allocation counter, runs more
 * frames and demands a difference of exactly zero. The counter covers only the calling thread, so
 * work on other threads is not measured. Each test ends by checking that its subject was really
 * active, since idle code would pass as well.
 */
using System.Numerics;
using Engine;
using WendleDrawing;
using WendleMesh;
using WendleTouch;

namespace Wendle.Animation.Tests.Animation;

public class SteadyStateTests : AnimationTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_hundred_playing_three_layer_animators_allocate_nothing_once_running(bool canvas)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Transform? parent = null;
        if (canvas)
        {
            var root = new SceneObject("canvas", typeof(RectTransform));
            root.AddComponent<Canvas>();
            parent = root.Transform;
        }
        var animation = FlipBook(12, layers: 3, fps: 30);
        var animators = new List<MeshAnimator>();
        for (int i = 0; i < 200; i++)
        {
            var go = canvas ? new SceneObject($"a{i}", typeof(RectTransform)) : new SceneObject($"a{i}");
            if (parent != null) go.Transform.SetParent(parent, false);
            // The integer division gives the row and the remainder the column, a grid of 20 by 10:
            // number 199 sits at (9, 4).
            go.Transform.LocalPosition = new Vector3(i % 20 - 10f, i / 20 - 5f, 0f);
            // AutoPlay and the animation are set while the object is inactive, so they are in
            // place when it is enabled.
            go.SetActive(false);
            go.AddComponent<MeshAnimationSource>().Animation = animation;
            go.AddComponent<WendleMesh.Audio.MeshAnimatorAudioObserver>();
            var a = go.AddComponent<MeshAnimator>();
            a.IsLoop = true;
            a.AutoPlay = true;
            go.SetActive(true);
            animators.Add(a);
        }
        Host.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(120);
        // The second reading is taken while the arguments are evaluated, before Assert.Equal can
        // allocate anything itself.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(animators, a => Assert.True(a.IsPlaying));
    }

    [Fact]
    public void Flip_books_switched_off_and_on_again_allocate_nothing_once_each_has_stepped()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var animation = FlipBook(12, layers: 2, fps: 30);
        var animators = new List<MeshAnimator>();
        for (int i = 0; i < 20; i++)
        {
            var go = new SceneObject($"a{i}");
            go.Transform.LocalPosition = new Vector3(i - 10f, 0f, 0f);
            go.AddComponent<MeshAnimationSource>().Animation = animation;
            var a = go.AddComponent<MeshAnimator>();
            a.IsLoop = true;
            a.Play();
            animators.Add(a);
        }
        // Each object goes off and on again every ten frames, at its own moment, as a floor's window does.
        void Frames(int count)
        {
            for (int f = 0; f < count; f++)
            {
                // Adding i shifts each object's moment. At frame 100, objects 0 and 10 go off
                // while 3 and 13 come back, so each is off for three frames in ten.
                for (int i = 0; i < animators.Count; i++)
                    if ((Clock.FrameCount + i) % 10 == 0) animators[i].SceneObject.SetActive(false);
                    else if ((Clock.FrameCount + i) % 10 == 3) animators[i].SceneObject.SetActive(true);
                Host.Step();
            }
        }
        Frames(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(animators, a => Assert.True(a.IsPlaying));
        // Objects that are off at this moment still count as playing but need not be stepping, so
        // only some are asked for here.
        Assert.Contains(animators, a => a.IsStepping);
    }

    [Fact]
    public void Two_strokes_turned_into_geometry_for_600_frames_allocate_nothing_once_buffers_have_grown()
    {
        var lines = new[] { new Line(), new Line() };
        var geometry = new LineGeometry();
        var color = new Color(0.9f, 0.3f, 0.4f, 1f);
        Vector2 At(int frame, int finger)
        {
            float a = frame * 0.05f + finger * MathF.PI;
            return new Vector2(MathF.Cos(a) * (2f + finger), MathF.Sin(a * 1.3f) * 1.5f);
        }
        // Called directly and never turned into a delegate, so capturing the lines and the
        // geometry costs no allocation.
        void Frame(int frame)
        {
            geometry.Reset();
            for (int f = 0; f < 2; f++)
            {
                // Frame 0 begins both strokes and later frames only extend them. The measured loop
                // therefore continues at 120 instead of starting over, which would begin new
                // strokes.
                if (frame == 0) lines[f].OnTouchBegan(color, At(0, f), LineOptions.Default);
                else lines[f].OnTouchMoved(At(frame, f), 1f / 60f);
                lines[f].OnRender(geometry);
            }
        }
        for (int i = 0; i < 120; i++) Frame(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 120; i < 720; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(geometry.VertexCount > 0);
    }
}
