using System.Collections;
using Engine;

namespace WendleEngine;

/// <summary>
/// The older, simpler flip-book: one mesh per frame through this object's mesh filter, frames at a fixed interval,
/// repeats counted by <see cref="Loop"/>, and a delegate told of each frame (that is how frame sounds play). The
/// animation may be left unloaded and fetched by identifier through the <see cref="MeshLoader"/>.
/// </summary>
public class MeshAnimator : Behaviour
{
    static Material? _defaultMaterial;

    static MeshAnimator() => EngineHost.RegisterStaticReset(static () => _defaultMaterial = null);

    float _accumulatedTime;
    MeshAnimationAsset? _animation;
    [Serialized] MeshAnimationAsset? _animationAsset;
    [Serialized] string? _animationAssetPath;
    [Serialized] string? _animationAssetGuid;
    [Serialized] bool _autoPlay;
    int _currentFrame;
    [Serialized] int _defaultFrame;
    [Serialized] Component? _delegate;
    [Serialized] bool _isAsync;
    bool _isPlaying;
    [Serialized] int _loop;
    MeshFilter? _meshFilter;
    MeshRenderer? _meshRenderer;
    MeshAnimatorCropMediator? _cropMediator;

    /// <summary>The material every animator's renderer gets when it has none: opaque vertex colour.</summary>
    public static Material DefaultMaterial
        => _defaultMaterial.Exists() ? _defaultMaterial! : _defaultMaterial = new Material(VertexColorOpaqueShader.ShaderName) { Name = "Default" };

    public float AccumulatedTime
    {
        get => _accumulatedTime;
        set => _accumulatedTime = value;
    }

    public MeshAnimationAsset? Animation
    {
        get => _animation;
        set => _animation = value;
    }

    public MeshAnimationAsset? AnimationAsset
    {
        get => _animationAsset;
        set => _animationAsset = value;
    }

    public string? AnimationAssetPath
    {
        get => _animationAssetPath;
        set => _animationAssetPath = value;
    }

    public string? AnimationAssetGuid
    {
        get => _animationAssetGuid;
        set => _animationAssetGuid = value;
    }

    public bool AutoPlay
    {
        get => _autoPlay;
        set => _autoPlay = value;
    }

    public int CurrentFrame
    {
        get => _currentFrame;
        set => _currentFrame = value;
    }

    public int DefaultFrame
    {
        get => _defaultFrame;
        set => _defaultFrame = value;
    }

    /// <summary>Only a component or asset is stored; anything else clears it.</summary>
    public IMeshAnimatorDelegate? Delegate
    {
        get => _delegate.Exists() ? _delegate as IMeshAnimatorDelegate : null;
        set => _delegate = value as Component;
    }

    public bool IsAsync
    {
        get => _isAsync;
        set => _isAsync = value;
    }

    public bool IsPlaying
    {
        get => _isPlaying;
        set => _isPlaying = value;
    }

    public bool IsComplete { get; set; }

    /// <summary>-1 loops forever, 0 plays once, n plays n + 1 passes.</summary>
    public int Loop
    {
        get => _loop;
        set => _loop = Math.Max(value, -1);
    }

    public MeshLoadOperation? LoadOperation { get; private set; }

    public bool IsLoading { get; private set; }

    public MeshAnimatorCropMediator CropMediator
    {
        get => _cropMediator ??= new MeshAnimatorCropMediator(this);
        set => _cropMediator = value;
    }

    public MeshFilter MeshFilter => _meshFilter.Exists() ? _meshFilter! : _meshFilter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();

    public MeshRenderer MeshRenderer => _meshRenderer.Exists() ? _meshRenderer! : _meshRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();

    int FrameCount => _animation?.Meshes?.Length ?? 0;

    public bool IsLoaded => FrameCount > 0;

    public int CurrentIndex => IsLoaded ? _currentFrame % FrameCount : 0;

    public int LastIndex => IsLoaded ? FrameCount - 1 : 0;

    /// <summary>The last value of the frame counter, counting repeats.</summary>
    public int LastFrame => !IsLoaded ? 0 : _loop <= 0 ? FrameCount - 1 : FrameCount * (_loop + 1) - 1;

    public float Duration => _animation != null ? _animation.Duration : -1f;

    public float Progress
    {
        get
        {
            if (_animation == null || _animation.Duration <= 0f) return 0f;
            // One frame has nowhere to go: its index term is 0.
            float index = LastIndex > 0 ? CurrentIndex / (float)LastIndex : 0f;
            return Math.Clamp(index + _accumulatedTime / _animation.Duration, 0f, 1f);
        }
    }

    public MeshAsset? SharedMesh => IsLoaded ? _animation!.Meshes![CurrentIndex] : null;

    public Bounds Bounds => MeshRenderer.Bounds;

    public Bounds Crop => CropMediator.Crop;

    /// <summary>A frame counter in range: wrapped within a pass when looping forever, else up to <see cref="LastFrame"/>.</summary>
    public int ClampFrame(int frame)
    {
        if (!IsLoaded) return 0;
        if (_loop == -1)
        {
            int r = frame % FrameCount;
            return r < 0 ? r + FrameCount : r;
        }
        return Math.Clamp(frame, 0, LastFrame);
    }

    public void Jump(int frame)
    {
        if (_animation == null)
        {
            MeshFilter.SharedMesh = null;
            return;
        }
        _accumulatedTime = 0f;
        _currentFrame = ClampFrame(frame);
        Show();
    }

    void Show() => MeshFilter.SharedMesh = SharedMesh?.Mesh;

    public void Play()
    {
        if (!Application.IsPlaying || _isPlaying) return;
        IsComplete = false;
        _accumulatedTime = 0f;
        _isPlaying = true;
        Jump(_currentFrame == LastFrame ? 0 : _currentFrame);
        var d = Delegate;
        d?.OnMeshAnimatorPlay(this);
        d?.OnMeshAnimatorFrame(this);
    }

    public void Play(int frame)
    {
        Jump(frame);
        Play();
    }

    public void Stop()
    {
        if (!Application.IsPlaying || !_isPlaying) return;
        _isPlaying = false;
        _accumulatedTime = 0f;
        Delegate?.OnMeshAnimatorStop(this);
    }

    public void Stop(int frame)
    {
        Stop();
        Jump(frame);
    }

    /// <summary>Advances by <paramref name="time"/> seconds, showing and reporting every frame passed.</summary>
    public void Step(float time)
    {
        if (!_isPlaying || !IsLoaded || FrameCount == 1 || !MeshRenderer.Enabled)
        {
            _accumulatedTime = 0f;
            return;
        }
        float interval = _animation!.Duration / FrameCount;
        if (!(interval > 0f))
        {
            // A duration of 0 or less would step for ever; such an animation stays where it is.
            if (!_animation.m_WarnedDuration)
            {
                _animation.m_WarnedDuration = true;
                Log.Warning($"Mesh animation '{_animation.Name}' lasts {_animation.Duration} s; it does not advance.", this);
            }
            _accumulatedTime = 0f;
            return;
        }
        _accumulatedTime += time;
        int n = (int)MathF.Floor(_accumulatedTime / interval);
        for (int i = 0; i < n; i++)
        {
            if (_loop >= 0 && _currentFrame == LastFrame)
            {
                IsComplete = true;
                Stop();
                break;
            }
            _currentFrame = ClampFrame(_currentFrame + 1);
            Show();
            Delegate?.OnMeshAnimatorFrame(this);
        }
        _accumulatedTime -= n * interval;
    }

    /// <summary>Starts fetching the animation by its identifier; returns what to wait on, or nothing when there is nothing to fetch.</summary>
    public Routine? Load(int priority)
    {
        var loader = MeshLoader.Instance;
        if (loader == null || !_isAsync || IsLoaded || string.IsNullOrEmpty(_animationAssetGuid)) return null;
        var operation = loader.Load(_animationAssetGuid!, priority);
        LoadOperation ??= operation;
        if (!IsLoading)
        {
            IsLoading = true;
            StartRoutine(LoadRoutine());
        }
        return LoadOperation.Wait();
    }

    public Routine? Load() => Load(0);

    IEnumerator LoadRoutine()
    {
        try
        {
            var wait = LoadOperation?.Wait();
            if (wait != null) yield return wait;
            _animation = LoadOperation?.Asset;
        }
        finally
        {
            IsLoading = false;
        }
    }

    /// <summary>Lets go of a fetched animation (only for an animator that fetches one).</summary>
    public void Unload()
    {
        if (!_isAsync) return;
        _animation = null;
        MeshFilter.SharedMesh = null;
        IsLoading = false;
        LoadOperation = null;
    }

    protected override void OnCreate()
    {
        var renderer = MeshRenderer;
        if (!renderer.SharedMaterial.Exists() || string.IsNullOrEmpty(renderer.SharedMaterial!.Shader)) renderer.SharedMaterial = DefaultMaterial;
        if (Delegate == null)
        {
            var obj = SceneObject;
            for (int i = 0; i < obj.ComponentCount; i++)
                if (obj.GetComponentAt(i) is IMeshAnimatorDelegate d and Component c && c != this)
                {
                    _delegate = c;
                    break;
                }
        }
        if (_animation == null && _animationAsset.Exists())
        {
            _animation = _animationAsset;
            _animation!.Path = _animationAssetPath;
        }
        Jump(_defaultFrame);
    }

    protected override void OnStart()
    {
        if (_autoPlay) Play();
    }

    protected override void OnUpdate() => Step(Clock.DeltaTime);
}
