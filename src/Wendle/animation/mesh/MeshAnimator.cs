using System.Collections;
using System.Numerics;
using Engine;
using WendleUI;

namespace WendleMesh;

/// <summary>
/// Shows a flip-book one frame at a time: each layer's mesh of the current frame goes to a child layer object,
/// frames advance at the animation's rate forward or backward, looping or stopping at the end, and the observer
/// components on this object hear of every jump, start and stop. The animation comes from the source component
/// on this object, asked on every use.
/// </summary>
public partial class MeshAnimator : Behaviour
{
    [Serialized] bool m_AutoPlay;
    [Serialized] int m_CurrentIndex;
    [Serialized] MeshAnimatorDirection m_Direction;
    [Serialized] MeshAnimatorFramerate m_Framerate;
    [Serialized] bool m_IsLoop;
    [Serialized] AbstractMeshAnimatorLayer?[]? m_Layers;
    [Serialized] bool m_Locked;
    [Serialized] string? m_Version;
    [Serialized] MeshAnimatorRenderMode m_RenderMode;
    [Serialized] bool m_EnableCanvasOptimization;
    [Serialized] bool m_RaycastTarget;

    public float ElapsedTime { get; protected set; }
    public bool IsComplete { get; protected set; }
    public bool IsPlaying { get; protected set; }
    public bool IsStepping { get; protected set; }

    /// <summary>The animation of the first source component on this object, or null.</summary>
    public MeshAnimation? Animation
    {
        get
        {
            var obj = SceneObject;
            for (int i = 0, n = obj.ComponentCount; i < n; i++)
                if (obj.GetComponentAt(i) is IMeshAnimatorSource source && !((Component)source).IsDestroyed)
                    return source.Animation;
            return null;
        }
    }

    public bool AutoPlay
    {
        get => m_AutoPlay;
        internal set => m_AutoPlay = value;
    }

    public int CurrentIndex => m_CurrentIndex;

    public MeshAnimatorDirection Direction
    {
        get => m_Direction;
        set { if (m_Direction != value) m_Direction = value; }
    }

    public MeshAnimatorFramerate Framerate
    {
        get => m_Framerate;
        set { if (m_Framerate != value) m_Framerate = value; }
    }

    public bool IsLoop
    {
        get => m_IsLoop;
        set { if (m_IsLoop != value) m_IsLoop = value; }
    }

    public bool Locked
    {
        get => m_Locked;
        set { if (m_Locked != value) m_Locked = value; }
    }

    public AbstractMeshAnimatorLayer?[]? Layers => m_Layers;

    public string? Version => m_Version;

    public MeshAnimatorRenderMode RenderMode
    {
        get => m_RenderMode;
        internal set => m_RenderMode = value;
    }

    public bool EnableCanvasOptimization
    {
        get => m_EnableCanvasOptimization;
        internal set => m_EnableCanvasOptimization = value;
    }

    public bool RaycastTarget
    {
        get => m_RaycastTarget;
        internal set => m_RaycastTarget = value;
    }

    public int LastIndex => Math.Max(0, (Animation?.FrameCount ?? 0) - 1);

    /// <summary>Seconds for one pass; -1 without an animation.</summary>
    public float Duration => Animation is { } a ? a.Duration : -1f;

    /// <summary>True while the layer objects were built for another version than the animation's.</summary>
    public bool Dirty => m_Version != Animation?.Version;

    public bool IsVisible
    {
        get
        {
            if (m_Layers == null) return false;
            foreach (var layer in m_Layers)
                if (layer.Exists() && layer!.IsVisible) return true;
            return false;
        }
    }

    /// <summary>0 to 1 through the animation, counting the time carried toward the next frame while stepping.</summary>
    public float Progress
    {
        get
        {
            var animation = Animation;
            if (animation == null) return 0f;
            float duration = animation.Duration;
            if (duration <= 0f) return 0f;
            int last = Math.Max(0, animation.FrameCount - 1);
            // One frame has nowhere to go: its index term is 0.
            float progress = last > 0 ? m_CurrentIndex / (float)last : 0f;
            if (IsStepping) progress += ElapsedTime / duration;
            return Math.Clamp(progress, 0f, 1f);
        }
    }

    /// <summary>The box around every layer in scene space, flat in depth; the animator's position where there is nothing.</summary>
    public Bounds Bounds
    {
        get
        {
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            if (m_Layers != null)
                foreach (var layer in m_Layers)
                {
                    if (!layer.Exists()) continue;
                    var b = layer!.Bounds;
                    if (b.Size == Vector3.Zero) b.Center = layer.Transform.Position;
                    min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Y));
                    max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Y));
                }
            var p = Transform.Position;
            if (float.IsInfinity(min.X)) min.X = p.X;
            if (float.IsInfinity(min.Y)) min.Y = p.Y;
            if (float.IsInfinity(max.X)) max.X = p.X;
            if (float.IsInfinity(max.Y)) max.Y = p.Y;
            var center = (min + max) * 0.5f;
            var size = max - min;
            return new Bounds(new Vector3(center, p.Z), new Vector3(size, 0f));
        }
    }

    public float IndexToRatio(int index)
    {
        var animation = Animation;
        if (animation == null) return 0f;
        return Math.Clamp(index / (float)animation.FrameCount, 0f, 1f);
    }

    public int RatioToIndex(float ratio)
    {
        var animation = Animation;
        if (animation == null) return 0;
        int count = animation.FrameCount;
        return Math.Clamp((int)MathF.Floor(count * ratio), 0, Math.Max(count - 1, 0));
    }

    /// <summary>An index as it would be stored: wrapped when looping, clamped otherwise, 0 without an animation.</summary>
    public int Normalize(int index)
    {
        var animation = Animation;
        if (animation == null) return 0;
        int count = animation.FrameCount;
        if (m_IsLoop)
        {
            if (count == 0) return 0;
            int r = index % count;
            return r < 0 ? r + count : r;
        }
        return Math.Clamp(index, 0, Math.Max(count - 1, 0));
    }

    public void Forward() => Direction = MeshAnimatorDirection.Forward;

    public void Reverse() => Direction = MeshAnimatorDirection.Reverse;

    /// <summary>Starts playing; from the end of a pass it starts over. Revives a stepping routine that was lost.</summary>
    public void Play()
    {
        if (!IsPlaying)
        {
            if (m_Direction == MeshAnimatorDirection.Forward && m_CurrentIndex == LastIndex) Jump(0);
            if (m_Direction == MeshAnimatorDirection.Reverse && m_CurrentIndex == 0) Jump(LastIndex);
            IsComplete = false;
            IsPlaying = true;
            OnPlay();
        }
        if (!IsStepping && IsActiveAndEnabled) StartStepping();
    }

    public void Play(int index)
    {
        Jump(index);
        Play();
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        OnStop();
    }

    /// <summary>Stops and parks on a frame.</summary>
    public void Stop(int frameIndex)
    {
        Stop();
        Jump(frameIndex);
    }

    /// <summary>Shows the current frame's meshes again.</summary>
    public void Jump() => Jump(m_CurrentIndex);

    /// <summary>Moves to a frame and shows its meshes; observers hear of it only when the frame changed.</summary>
    public void Jump(int index)
    {
        int old = m_CurrentIndex;
        m_CurrentIndex = Normalize(index);
        ApplyMeshes();
        if (m_CurrentIndex != old) OnJump();
    }

    void ApplyMeshes()
    {
        if (m_Layers == null) return;
        var animation = Animation;
        for (int i = 0; i < m_Layers.Length; i++)
        {
            var layer = m_Layers[i];
            if (layer.Exists()) layer!.ApplyMesh(MeshAnimation.GetMesh(animation, m_CurrentIndex, i));
        }
    }

    // The stepping routine outlives a pass: once playback stops it waits, parked, for the next Play, since a routine
    // started at every play allocated each time a window or face changed its loop. When the object goes off the
    // routine ends; switching it on again restarts the same handle, so a window coming back allocates nothing either.
    bool m_HasStepper;
    int m_SteppingFrom;
    Stepper? m_Stepper;
    Routine? m_StepRoutine;

    void StartStepping()
    {
        if (!m_HasStepper)
        {
            if (m_StepRoutine is { IsDone: true } kept && m_Stepper is { InStep: false }) RestartRoutine(kept);
            else m_StepRoutine = StartRoutine(m_Stepper = new Stepper(this));
            return;
        }
        BeginStepping();
        if (!CheckPlayable()) IsStepping = false;
    }

    void BeginStepping()
    {
        ElapsedTime = 0f;
        IsStepping = true;
        m_SteppingFrom = Clock.FrameCount;
    }

    // False when there is nothing to step: not playing, or no animation (which stops playback).
    bool CheckPlayable()
    {
        if (Animation == null && IsPlaying)
        {
            IsPlaying = false;
            OnStop();
        }
        return IsPlaying;
    }

    void FirstStep()
    {
        m_HasStepper = true;
        BeginStepping();
        if (!CheckPlayable()) IsStepping = false;
    }

    void NextStep()
    {
        // Parked, or (re)started in this frame: the first step comes in the next frame, as for a fresh start.
        if (!IsStepping || Clock.FrameCount <= m_SteppingFrom) return;
        if (!IsPlaying)
        {
            IsStepping = false;
            return;
        }
        var animation = Animation;
        int fps = animation?.FramesPerSecond ?? 0;
        if (animation != null && fps < 1)
        {
            // A rate below 1 cannot be stepped by; such an animation stays where it is.
            if (animation.ShouldWarnAboutRate())
                Log.Warning($"Mesh animation '{animation.Name}' has {fps} frames per second; it does not advance.", this);
            ElapsedTime = 0f;
        }
        else if (animation != null)
        {
            ElapsedTime += TimeStep();
            float frames = MathF.Floor(ElapsedTime * fps);
            ElapsedTime -= frames / fps;
            int n = (int)frames;
            if (m_Direction == MeshAnimatorDirection.Forward) StepForward(n);
            else StepReverse(n);
        }
        if (!CheckPlayable()) IsStepping = false;
    }

    void EndStepper()
    {
        IsStepping = false;
        m_HasStepper = false;
    }

    /// <summary>The stepping routine's body, kept per animator: it never finishes by itself and can be reset.</summary>
    sealed class Stepper : IEnumerator, IDisposable
    {
        readonly MeshAnimator m_Animator;
        bool m_Begun;
        bool m_Ended;

        public Stepper(MeshAnimator animator) => m_Animator = animator;

        public bool InStep { get; private set; }

        public object? Current => null;

        public bool MoveNext()
        {
            if (m_Ended) return false;
            InStep = true;
            try
            {
                if (!m_Begun)
                {
                    m_Begun = true;
                    m_Animator.FirstStep();
                }
                else m_Animator.NextStep();
                return true;
            }
            catch
            {
                Dispose();
                throw;
            }
            finally
            {
                InStep = false;
            }
        }

        public void Reset()
        {
            m_Begun = false;
            m_Ended = false;
        }

        public void Dispose()
        {
            if (m_Ended || !m_Begun) return;
            m_Ended = true;
            m_Animator.EndStepper();
        }
    }

    float TimeStep()
    {
        if (m_Framerate == MeshAnimatorFramerate.Variable) return Clock.DeltaTime;
        int target = Application.TargetFrameRate;
        return target < 0 ? 1f / 60f : target == 0 ? 0f : 1f / target;
    }

    void StepForward(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!m_IsLoop && m_CurrentIndex == LastIndex)
            {
                if (Complete()) return;
                break;
            }
            Jump(m_CurrentIndex + 1);
        }
    }

    void StepReverse(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (m_IsLoop || m_CurrentIndex != 0)
            {
                Jump(m_CurrentIndex - 1);
                continue;
            }
            if (Complete()) return;
            break;
        }
    }

    // True when playback was on and has now stopped.
    bool Complete()
    {
        IsComplete = true;
        if (!IsPlaying) return false;
        IsPlaying = false;
        OnStop();
        return true;
    }

    protected override void OnCreate()
    {
        Pull(false);
        if (m_AutoPlay) Play();
    }

    protected override void OnEnable()
    {
        if (IsPlaying && !IsStepping) StartStepping();
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        IsStepping = false;
        m_HasStepper = false;
    }

    protected override void OnDestroy() => m_Doomed?.Clear();
}
