namespace Dwellton;

/// <summary>Has the key of the scene it belongs to.</summary>
public interface ISceneKey
{
    Type? SceneKey { get; }
}

/// <summary>The marker of a scene; only the key types' identities are used.</summary>
public abstract class SceneKey { }

public sealed class ElevatorScene : SceneKey { }
public sealed class ExerciseScene : SceneKey { }
public sealed class MusicScene : SceneKey { }
public sealed class PuzzlesScene : SceneKey { }
public sealed class SandwichScene : SceneKey { }
public sealed class VacuumScene : SceneKey { }
public sealed class IceCreamScene : SceneKey { }
public sealed class CardsScene : SceneKey { }
public sealed class GardenScene : SceneKey { }
