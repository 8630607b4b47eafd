/*
 * Checks what a scene load removes, what it keeps and when it takes effect. Scenes are registered
 * as builder callbacks, and loading one by name runs its builder against the world. Called between
 * frames, a load is finished on return; called from a behaviour's Update, it is carried out by the
 * end of that frame.
 */
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Tests.Scenes;

public class SceneLoadTests
{
    private sealed class Counter : Behaviour
    {
        // Class-wide state must survive loads, as the game's cross-scene fields rely on.
        public static int Loads;
        public static int Ticks;
        protected internal override void Awake() => Loads++;
        public void Tick() => Ticks++;
    }

    [Fact]
    public void Reload_destroys_scene_objects_and_their_calls_but_keeps_statics_and_kept_objects()
    {
        var world = TestWorld.Create();
        // Statics live as long as the process, so they are zeroed before anything wakes.
        Counter.Loads = 0;
        Counter.Ticks = 0;
        world.Scenes.Register("Level", w =>
        {
            var c = new GameObject(w, "Controller").AddComponent<Counter>();
            c.InvokeRepeating(nameof(Counter.Tick), 1f, 1f);
        });
        var keeper = new GameObject(world, "GameManager");
        world.DontDestroyOnLoad(keeper);
        world.Scenes.LoadScene("Level");
        var first = world.Find("Controller");
        var host = new Coaster.Runtime.Hosting.HeadlessHost(world, 0.1f);
        // Ticks fall due at 1 s and 2 s. Stopping midway at 1.5 s keeps rounding in the 0.1 s
        // steps from changing the count.
        host.RunFrames(15); // 1.5 s: one tick
        Assert.Equal(1, Counter.Ticks);

        world.Scenes.ReloadActiveScene();
        Assert.True(first!.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        // One Awake from the first load and one from the reload; a reset of statics would leave 1.
        Assert.Equal(2, Counter.Loads);
        Assert.Equal(1, world.Scheduler.PendingCount); // only the new controller's call
        Assert.Single(world.AllObjects, o => o.Name == "Controller");
        Assert.Equal("Level", world.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        var world = TestWorld.Create();
        var built = new List<string>();
        world.Scenes.Register("A", w => { built.Add("A"); new GameObject(w, "a").AddComponent<Loader>(); });
        world.Scenes.Register("B", w => built.Add("B"));
        world.Scenes.LoadScene("A");
        world.Frame(1 / 60f);
        Assert.Equal(["A", "B"], built);
        Assert.Equal("B", world.Scenes.ActiveSceneName);
        // An unregistered name fails in the LoadScene call itself.
        Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene("Nowhere"));
    }

    private sealed class Loader : Behaviour
    {
        protected internal override void Update() => World.Scenes.LoadScene("B");
    }
}
