/*
 * Tests PersistentSingleton.Get through a small Behaviour that keeps its instance in a static
 * field. That field outlives a test while xUnit builds a new test object for each one, so the
 * constructor clears it first. The tests cover making, adopting and replacing the instance, and
 * getting null after shutdown.
 */
using Engine;
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class PersistentSingletonTests : WorldTest
{
    sealed class Service : Behaviour
    {
        static Service? s_Instance;
        public static Service? Instance => PersistentSingleton.Get(ref s_Instance);
        public static void Forget() => s_Instance = null;
        public Service? SeenInCreate;
        /// <summary>
        /// Asks for the instance while it is still being created, which must give this same object
        /// and not start a second one.
        /// </summary>
        protected override void OnCreate() => SeenInCreate = Instance;
    }

    public PersistentSingletonTests() => Service.Forget();

    [Fact]
    public void One_instance_is_made_on_first_use_kept_across_scenes_and_known_during_its_creation()
    {
        var first = Service.Instance;
        Assert.NotNull(first);
        Assert.Same(first, Service.Instance);
        Assert.Same(first, first!.SeenInCreate);
        Assert.Equal("KeepAcrossScenes", first.SceneObject.Scene.Name);
        Assert.Single(EngineObject.FindAll<Service>());

        // The static field still refers to the destroyed object here, so Get has to treat a
        // destroyed instance as missing.
        EngineObject.DestroyImmediate(first.SceneObject);
        var second = Service.Instance;
        Assert.NotSame(first, second);
    }

    [Fact]
    public void An_existing_one_is_adopted_and_none_is_made_while_quitting()
    {
        var placed = new SceneObject("placed").AddComponent<Service>();
        Assert.Same(placed, Service.Instance);
        EngineObject.DestroyImmediate(placed.SceneObject);
        Host.Shutdown();
        Assert.Null(Service.Instance);
        Assert.Empty(EngineObject.FindAll<Service>());
    }
}
