using Engine;
using WendleAudio;
using WendlePhoto;
using WendlePhoto.Presets;

namespace Dwellton.Content.Placeholder;

/// <summary>The check scene's camera button: a click, a flash, a photo with the logo in its corner, saved to the gallery.</summary>
internal sealed class PhotoButton : Behaviour
{
    public PhotoCamera? Photo;
    public AudioClip? Click;

    Button? m_Button;

    protected override void OnCreate()
    {
        m_Button = GetComponent<Button>();
        m_Button?.OnClick.AddListener(TakePhoto);
    }

    protected override void OnDestroy() => m_Button?.OnClick.RemoveListener(TakePhoto);

    void TakePhoto()
    {
        if (Photo == null) return;
        AudioManager.Instance?.Play(Click);
        var main = Camera.Main;
        if (main != null) PhotoFlash.Create(main, 1f, null);
        var preset = new CameraRollPhotoPreset(PhotoPresetResolution.Low);
        Photo.TakePhoto(preset.PhotoWidth, preset.PhotoHeight, preset.OnPostRender, Save);
    }

    static void Save(Texture2D picture)
    {
        try { CameraRoll.Save(picture); }
        catch (Exception ex) when (FileWrites.IsExpected(ex))
        {
            // A full or read-only disk is said once; the camera goes on working.
            if (FileWrites.FirstFailure("photos")) Log.Warning($"The photo could not be saved: {ex.Message}");
        }
        catch (Exception ex) when (ex is ArgumentException or NativeException)
        {
            Log.Error($"The photo could not be saved: {ex.Message}");
        }
        finally { DestroyImmediate(picture); }
    }
}
