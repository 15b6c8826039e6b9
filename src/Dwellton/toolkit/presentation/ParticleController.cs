/*
 * Drives a reusable particle whose object is switched on by Emit and off when its time runs out.
 * Emit places it, sets its velocity, draws a random lifetime and spin, and runs one Step at once;
 * after that OnUpdate steps it each frame. Position is left to the 2D body, while Step handles
 * ageing, orientation and scale.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>One pooled particle: a 2D body flung from an emitter, scaled along its life and switched off at its end.</summary>
public class ParticleController : Behaviour
{
    public Transform? Asset;
    public float LifeTimeMin = 1f;
    public float LifeTimeMax = 1f;
    public float LifeTime;
    public float ScaleMaxVelocity = 1f;
    public AnimationCurve? ScalePercentAnimationCurve;
    public bool AlignToMovementDirection;
    public bool ScaleRelativeToVelocity;
    public Vector3 Scale_Min = Vector3.One;
    public Vector3 Scale_Max = Vector3.One;
    public bool RandomRotation;
    public float RandomRotation_Min;
    public float RandomRotation_Max;
    public float RotationSpeen_Min;
    public float RotationSpeed_Max;
    public float CurrentTime;

    Rigidbody2D? m_Body;

    public float RotationSpeed { get; set; }

    Rigidbody2D? Body => m_Body.Exists() ? m_Body : m_Body = GetComponent<Rigidbody2D>();

    public void Emit(Vector3 position, Vector3 velocity)
    {
        SceneObject.SetActive(true);
        Transform.Position = position;
        if (Body != null) Body.Velocity = new Vector2(velocity.X, velocity.Y);
        CurrentTime = 0f;
        LifeTime = RandomSource.Range(LifeTimeMin, LifeTimeMax);
        RotationSpeed = RandomSource.Range(RotationSpeen_Min, RotationSpeed_Max);
        if (RandomRotation) Transform.EulerAngles = new Vector3(0f, 0f, RandomSource.Range(RandomRotation_Min, RandomRotation_Max));
        Step();
    }

    protected override void OnUpdate() => Step();

    void Step()
    {
        float dt = Engine.Clock.DeltaTime;
        CurrentTime += dt;
        // There is no return here: the rest of the step still runs, so t can end slightly above 1.
        if (CurrentTime >= LifeTime) SceneObject.SetActive(false);
        var velocity = Body?.Velocity ?? Vector2.Zero;
        // The turn covers a share of the way that grows with frame time: 0.02 s gives about 0.17.
        if (AlignToMovementDirection)
            Transform.Up = Vector3.Lerp(Transform.Up, new Vector3(velocity, 0f), Math.Clamp(dt * 8.43f, 0f, 1f));
        // A zero lifetime counts as fully aged, which avoids a division by zero.
        float t = LifeTime > 0f ? CurrentTime / LifeTime : 1f;
        float c = ScalePercentAnimationCurve?.Evaluate(t) ?? 1f;
        // With scales 1 and 3, ScaleMaxVelocity 10, speed 5 and a curve value of 0.5, the result
        // is 2 * 0.5 = 1 per axis. Without the velocity option, Scale_Min and Scale_Max are
        // ignored.
        var scale = ScaleRelativeToVelocity
            ? Vector3.Lerp(Scale_Min, Scale_Max, Math.Clamp(ScaleMaxVelocity > 0f ? velocity.Length() / ScaleMaxVelocity : 1f, 0f, 1f)) * c
            : new Vector3(c);
        if (Asset.Exists()) Asset.LocalScale = scale;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, e.Z + RotationSpeed * dt);
    }
}
