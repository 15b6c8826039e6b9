/*
 * Exercises taking a photo, the flash that follows, the preset overlays and the saving of files.
 * The constructor points the data folder and the pictures folder into one temp directory, so all
 * saves land there and Dispose can delete the whole tree. Camera tests build their view with
 * Scene, ask for a photo and then step Host, because the picture arrives only on a later frame.
 * Preset and saving tests call their code directly and read the outcome from Warnings, Logged or
 * the disk.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using WendlePhoto;
using WendlePhoto.Presets;

namespace Wendle.Animation.Tests.Animation;

public class PhotoTests : AnimationTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives every test its own folder and no
    /// saved file can leak into the next one.
    /// </summary>
    readonly string m_Temp = Path.Combine(Path.GetTempPath(), "wendle-photo-tests", Guid.NewGuid().ToString("N"));

    public PhotoTests()
    {
        Application.PersistentDataPath = Path.Combine(m_Temp, "data");
        Wendle.Native.SaveScreenshot.PicturesFolder = Path.Combine(m_Temp, "Pictures");
    }

    public override void Dispose()
    {
        base.Dispose();
        // Tests that never write leave no folder behind; DirectoryNotFoundException is an
        // IOException, so the catch covers that case too.
        try { Directory.Delete(m_Temp, true); }
        catch (IOException) { }
    }

    /// <summary>A photo camera looking at a red square on a blue background.</summary>
    static PhotoCamera Scene()
    {
        var go = new SceneObject("photo");
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        // The size is half the view height, so a photo 60 pixels high shows 2 units at 30 pixels
        // per unit. Pixel (50, 30) then looks at the origin, and pixel (2, 2) at about 1.6 units
        // to the side and 0.9 off the middle, on the background.
        camera.OrthographicSize = 1f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 1f, 1f);
        var photo = go.AddComponent<PhotoCamera>();
        var square = new SceneObject("square");
        square.AddComponent<MeshFilter>().SharedMesh = Square("red", 1f);
        square.AddComponent<MeshRenderer>().SharedMaterial = new Material { Shader = ShaderNames.TransparentColor, Color = new Color(1f, 0f, 0f, 1f) };
        return photo;
    }

    [Fact]
    public void A_photo_comes_back_at_its_size_one_frame_after_it_was_taken_showing_the_view()
    {
        var photo = Scene();
        Assert.False(photo.Camera.Enabled);   // it renders only for photos
        Texture2D? picture = null;
        int posted = 0;
        // The first callback has run by the time TakePhoto returns, while the picture waits for
        // the next step. RenderTarget is already null here because a picture callback was given.
        photo.TakePhoto(100, 60, (rt, _) => posted++, p => picture = p);
        Assert.Equal(1, posted);
        Assert.Null(picture);
        Assert.Null(photo.RenderTarget);
        Host.Step();
        Assert.NotNull(picture);
        Assert.Equal((100, 60), (picture!.Width, picture.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), picture.GetPixel32(50, 30));
        Assert.Equal(new Color32(0, 0, 255, 255), picture.GetPixel32(2, 2));
    }

    [Fact]
    public void A_photo_nobody_collects_lets_its_target_go_when_the_next_starts()
    {
        var photo = Scene();
        // With no picture callback the target stays on RenderTarget until the next TakePhoto or
        // the destruction of the component releases it.
        photo.TakePhoto(64, 64, null, null);
        var first = photo.RenderTarget;
        Assert.NotNull(first);
        photo.TakePhoto(64, 64, null, null);
        Assert.Same(first, photo.RenderTarget);   // the released target came back from the pool
        EngineObject.DestroyImmediate(photo);
        // Getting the same texture for the same size and depth shows that destroying the component
        // returned it to the pool.
        Assert.Same(first, RenderTexture.GetTemporary(64, 64, 24));
    }

    [Fact]
    public void The_flash_is_white_for_a_moment_then_fades_by_one_minus_t_cubed_and_goes()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        var other = new SceneObject("other").AddComponent<Camera>();
        // A quad sized by this camera would be 2 units high; the main camera gives 2 x 5 = 10, so
        // the two cannot be confused.
        other.OrthographicSize = 1f;
        other.Orthographic = true;
        bool done = false;
        var flash = PhotoFlash.Create(other, 1f, () => done = true);
        Host.Step();
        Assert.Equal(PhotoFlashState.White, flash.State);
        Assert.Equal(1f, flash.Alpha);
        var quad = flash.Transform.GetChild(0);
        Assert.Equal(2f * 5f * camera.Aspect, quad.LocalScale.X, 3);   // sized by the main camera
        Assert.Equal(10f, quad.LocalScale.Y, 3);

        // Alpha follows 1 - t cubed: 0.999 at t = 0.1, 0.875 at 0.5 and 0.271 at 0.9, so
        // neighbouring samples differ little early on and much near the end.
        var alphas = new List<(float Time, float Alpha)>();
        float start = Clock.Time;
        // Exists is asked first, so State is not read from a flash that has already been
        // destroyed.
        while (flash.Exists() && flash.State != PhotoFlashState.Complete)
        {
            Host.Step();
            if (flash.State == PhotoFlashState.Fade) alphas.Add((Clock.Time, flash.Alpha));
        }
        Assert.True(done);
        Host.Step();
        Assert.False(flash.Exists());
        // Slow at first, fastest at the end.
        Assert.True(alphas[1].Alpha - alphas[2].Alpha < alphas[^3].Alpha - alphas[^2].Alpha);
        Assert.All(alphas.Zip(alphas.Skip(1)), p => Assert.True(p.Second.Alpha <= p.First.Alpha));
        Assert.InRange(alphas.Count, 29, 31);
        Assert.InRange(alphas[^1].Alpha, 0f, 0.01f);
        Assert.True(alphas[0].Time - start >= 0.05f - 1e-4f);
    }

    /// <summary>
    /// The insets add up to 20 + 30 = 50 across and 10 + 0 = 10 upwards, with y counted from the
    /// bottom. Right is therefore 1000 - 50 = 950 and upper is 1000 - 10 = 990, while the centre
    /// ignores the insets.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.LowerRight, 950f, 10f)]
    [InlineData(TextAnchor.UpperLeft, 50f, 990f)]
    [InlineData(TextAnchor.MiddleCenter, 500f, 500f)]
    [InlineData((TextAnchor)12, 0f, 0f)]   // not one of the nine
    public void Presets_place_by_the_nine_way_anchor(TextAnchor anchor, float x, float y)
        => Assert.Equal(new Vector2(x, y), PresetDrawing.Place(anchor, 20f, 10f, 1000f, 1000f, 30f, 0f));

    [Fact]
    public void A_low_resolution_preset_warns_on_a_large_photo_and_still_reports_its_missing_logo()
    {
        var preset = new CameraRollPhotoPreset(PhotoPresetResolution.Low);
        Assert.Equal((512, 512), (preset.PhotoWidth, preset.PhotoHeight));
        var rt = RenderTexture.GetTemporary(1024, 1024);
        // A size mismatch only warns; the call carries on and reaches the check for the missing
        // mesh or material, so both messages appear.
        preset.OnPostRender(rt, new SceneObject("cam").Transform);
        Assert.Contains("Render textures width or height does not match the preset.", Warnings);
        Assert.Contains(Logged, m => m.Level == LogLevel.Error && m.Text == "Mesh or material couldn't be found.");
    }

    [Fact]
    public void A_multi_preset_sizes_its_presets_before_they_draw_so_they_never_warn()
    {
        var overlay = new MeshOverlayPreset(PhotoPresetResolution.Low) { Mesh = Square("logo"), Material = new Material() };
        var multi = new MultiPreset { Presets = { overlay, new MaterialPreset { Material = new Material() } } };
        var rt = RenderTexture.GetTemporary(1024, 1024);
        // On its own, the 512 wide overlay would warn about a 1024 target. The multi preset hands
        // the target's size down first.
        multi.OnPostRender(rt, new SceneObject("cam").Transform);
        Assert.Empty(Warnings);
        Assert.Equal(1024, overlay.PhotoWidth);

        // The crop applies as soon as PhotoWidth is read, with no new render: 1024 x 0.5 = 512.
        overlay.CropToMesh = true;
        overlay.MeshScale = 0.5f;
        Assert.Equal(512, overlay.PhotoWidth);   // the mesh at its scale frames the photo
    }

    [Fact]
    public void The_default_name_is_the_local_time_to_the_millisecond()
        => Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2}-\d{6}\.\d{3}\.png$"), CameraRoll.DefaultFilename);

    [Fact]
    public void Saving_writes_the_data_folder_copy_and_adds_to_the_pictures_folder_without_overwriting()
    {
        var picture = new Texture2D(4, 4);
        CameraRoll.Save(picture, "snap.png");
        CameraRoll.Save(picture, "snap.png");
        CameraRoll.Save(picture, "snap.png");

        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, "snap.png")));
        var gallery = Path.Combine(m_Temp, "Pictures", "Dwellton");
        // Sorted as text, the numbered names come before the plain one, so the last save, number
        // 3, stands in the middle.
        Assert.Equal(new[] { "snap (2).png", "snap (3).png", "snap.png" }, Directory.GetFiles(gallery).Select(Path.GetFileName).Order());
        Assert.Contains(Logged, m => m.Text.Contains(Path.Combine(gallery, "snap (3).png")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("/tmp/evil.png")]
    [InlineData("../evil.png")]
    [InlineData("sub/evil.png")]
    [InlineData("..")]
    public void Names_that_leave_the_data_folder_are_refused_before_anything_is_written(string name)
    {
        Assert.Throws<ArgumentException>(() => CameraRoll.Save(new Texture2D(2, 2), name));
        Assert.False(Directory.Exists(Path.Combine(m_Temp, "Pictures")));
        // From the data folder, "../evil.png" would land exactly here, one level up.
        Assert.False(File.Exists(Path.Combine(m_Temp, "evil.png")));
    }

    [Fact]
    public void The_gallery_takes_only_files_from_the_data_folder()
    {
        // This lies beside the data folder, not in it. The file is really written, so its absence
        // cannot be the cause of the exception.
        var outside = Path.Combine(m_Temp, "outside.png");
        Directory.CreateDirectory(m_Temp);
        File.WriteAllBytes(outside, new byte[] { 1 });
        Assert.Throws<ArgumentException>(() => Wendle.Native.SaveScreenshot.instance().SaveImage("outside.png", outside, null));
    }
}
