using Engine;

namespace Dwellton.Benchmarks;

/// <summary>
/// Takes the car once to every upper floor and plays each window combo there, so the renderers' kept vertices and
/// the draw lists have grown to what the building needs before a case measures its steady state.
/// </summary>
static class BuildingWarmUp
{
    public static void VisitEveryFloor(HeadlessHost host, Elevator car)
    {
        for (int floor = 1; floor < car.Floors.Count; floor++)
        {
            car.FloorButtons[floor].TurnOn();
            StepUntil(host, () => car.AtFloor == floor && car.State == ElevatorState.Idle && car.Door is { IsOpen: true }, 1200);
            if (car.Floors[floor].FloorAnimation is not { MeshAnimator: { } animator } window) continue;
            foreach (var combos in new[] { window.AnimationCombo_Enter, window.AnimationCombo_Exit, window.AnimationCombo_Idle, window.AnimationCombo_Timeout })
                foreach (var combo in combos ?? Array.Empty<MeshAnimationAndAudioCombo>())
                {
                    window.PlayAnimation(combo, false);
                    StepUntil(host, () => !animator.IsPlaying, 1200);
                }
        }
    }

    static void StepUntil(HeadlessHost host, Func<bool> condition, int frames)
    {
        if (!host.StepUntil(condition, frames)) throw new InvalidOperationException("The warm-up ride did not finish.");
    }
}
