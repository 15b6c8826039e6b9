/*
 * On start, places Amount notes evenly round its own position, each at a random distance and
 * parented to it, then turns the whole ring and leaves the timed destroy to remove what remains.
 */
using System.Numerics;
using Dwellton.Depth;
using Engine;

namespace Dwellton;

/// <summary>A ring of music notes bursting from the radio, turned to a random angle; gone after <see cref="Duration"/>.</summary>
public class ElevatorRadioParticleSystem : Behaviour
{
    public SceneObject? Prefab_ElevatorRadioParticle;
    public int Amount = 5;
    public float Min_DistanceFromCenter = 0.5f;
    public float Max_DistanceFromCenter = 0.8f;
    public float Duration = 5f;
    Layer? m_Layer;

    /// <summary>The burst's own depth layer, found on first use.</summary>
    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();

    protected override void OnStart()
    {
        Destroy(SceneObject, Duration);
        var center = Transform.Position;
        if (Prefab_ElevatorRadioParticle.Exists())
        {
            for (int i = 0; i < Amount; i++)
            {
                // Equal steps round the circle: with Amount 5 the notes stand at 0, 72, 144, 216
                // and 288 degrees.
                float angle = 2f * MathF.PI / Amount * i;
                var direction = Vector3.Normalize(new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f));
                float distance = RandomSource.Range(Min_DistanceFromCenter, Max_DistanceFromCenter);
                var note = Instantiate(Prefab_ElevatorRadioParticle);
                note.Transform.Position = center + direction * distance;
                note.Transform.Up = direction;
                note.Transform.SetParent(Transform, true);
                if (!note.ActiveSelf) note.SetActive(true);
            }
        }
        // Turned only after the notes are children, so the random angle carries them along; turned
        // earlier, it would not affect the world positions they are given.
        Transform.EulerAngles = new Vector3(0f, 0f, RandomSource.Range(0f, 360f));
    }
}
