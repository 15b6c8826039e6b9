using Engine;

namespace Dwellton.Benchmarks;

/// <summary>
/// Takes the car once to every upper floor, plays each window combo there and lets the window's loop reach a timeout,
/// then lets the idle call fire once, so the renderers' kept vertices, the draw lists, the windows' shuffle bags and
/// the machines' first calls are made before a case measures its steady state.
/// </summary>
static class BuildingWarmUp
{
    public static void VisitEveryFloor(HeadlessHost host, Elevator car)
    {
        // The tour takes longer than the idle call's wait, which would send the car elsewhere halfway.
        var idleCall = EngineObject.FindAll<Transform>().Find(t => t.SceneObject.Name == "IdleCallMachine")?.SceneObject;
        idleCall?.SetActive(false);
        for (int floor = 1; floor < car.Floors.Count; floor++)
        {
            car.FloorButtons[floor].TurnOn();
            StepUntil(host, () => car.AtFloor == floor && car.State == ElevatorState.Idle && car.Door is { IsOpen: true }, 1200);
            if (car.Floors[floor].FloorAnimation is not { MeshAnimator: { } animator } window) continue;
            // The window's own loop draws its first timeout combo only after a few seconds of idling.
            if (window.AnimationCombo_Timeout is { Length: > 0 } timeouts)
                StepUntil(host, () => Array.Exists(timeouts, c => c.MeshAnimation == animator.Animation), 1200);
            foreach (var combos in new[] { window.AnimationCombo_Enter, window.AnimationCombo_Exit, window.AnimationCombo_Idle, window.AnimationCombo_Timeout })
                foreach (var combo in combos ?? Array.Empty<MeshAnimationAndAudioCombo>())
                {
                    window.PlayAnimation(combo, false);
                    StepUntil(host, () => !animator.IsPlaying, 1200);
                }
        }
        if (idleCall == null) return;
        // Back on, the machine makes its first call once, as it did before the tour.
        idleCall.SetActive(true);
        StepUntil(host, () => car.State != ElevatorState.Idle, 2700);
        StepUntil(host, () => car.State == ElevatorState.Idle && car.Door is { IsOpen: true }, 1200);
    }

    static void StepUntil(HeadlessHost host, Func<bool> condition, int frames)
    {
        if (!host.StepUntil(condition, frames)) throw new InvalidOperationException("The warm-up ride did not finish.");
    }
}
