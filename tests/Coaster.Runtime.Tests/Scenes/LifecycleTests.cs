/*
 * Pins down when a world calls its behaviours and which objects its searches return. Most tests
 * attach a Probe, drive the world with Frame or SetActive, and compare the journal with the
 * expected order. Awake and OnEnable come as soon as a component is added to an active object,
 * whereas Start waits for a frame. Scene builders and destruction during a frame are the deferred
 * cases, and ConfigReader and Killer exist to trigger them.
 */
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// Filters without reordering or removing repeats, so a call made twice still fails an exact
    /// comparison. The dot matters: ".Update" does not match "p.FixedUpdate", but a bare "Update"
    /// would.
    /// </summary>
    private static List<string> Only(List<string> journal, params string[] kinds) =>
        journal.Where(j => kinds.Any(k => j.EndsWith("." + k, StringComparison.Ordinal))).ToList();

    [Fact]
    public void Order_within_a_frame_is_fixed_update_then_update_then_late_update()
    {
        var world = TestWorld.Create();
        var go = new GameObject(world, "A");
        var p = go.AddComponent<Probe>();
        Assert.Equal(["p.Awake", "p.OnEnable"], p.Journal);
        p.Journal.Clear();
        // The exact list below needs a frame with one fixed step in it, which 0.02 s gives. Start
        // comes even before FixedUpdate.
        world.Frame(0.02f);
        Assert.Equal(["p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], p.Journal);
    }

    [Fact]
    public void Start_runs_once_and_before_the_first_update_even_when_enabled_late()
    {
        var world = TestWorld.Create();
        var go = new GameObject(world, "A");
        var p = go.AddComponent<Probe>();
        // Awake has already run by now, but Start is still pending, so disabling here holds it
        // back until a frame in which the probe is enabled.
        p.Enabled = false;
        world.Frame(1 / 60f);
        Assert.DoesNotContain("p.Start", p.Journal);
        Assert.DoesNotContain("p.Update", p.Journal);

        p.Enabled = true;
        world.Frame(1 / 60f);
        // Switching off and on again must not queue a second Start; the count below covers all
        // three frames.
        p.Enabled = false;
        p.Enabled = true;
        world.Frame(1 / 60f);

        var starts = p.Journal.Count(j => j == "p.Start");
        Assert.Equal(1, starts);
        // IndexOf gives the first occurrence, or -1 if there is none, so a missing Update would
        // fail here too.
        Assert.True(p.Journal.IndexOf("p.Start") < p.Journal.IndexOf("p.Update"));
    }

    [Fact]
    public void Inactive_subtree_gets_no_calls_and_wakes_when_switched_on()
    {
        var world = TestWorld.Create();
        var parent = new GameObject(world, "Parent");
        parent.SetActive(false);
        var child = new GameObject(world, "Child", parent.Transform);
        // The child's own switch is on, but its parent is off, so adding the component does not
        // wake it.
        var p = child.AddComponent<Probe>();
        world.Frame(1 / 60f);
        Assert.Empty(p.Journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        world.Frame(1 / 60f);
        // Awake and OnEnable were held back until activation. The frame goes on to log its update
        // calls, hence just the first three entries are compared.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start"], p.Journal.Take(3));

        p.Journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["p.OnDisable"], p.Journal);
    }

    [Fact]
    public void A_built_scene_wakes_after_it_is_complete()
    {
        var world = TestWorld.Create();
        string? seenInAwake = null;
        world.Scenes.Register("S", w =>
        {
            var go = new GameObject(w, "Root");
            var probe = go.AddComponent<ConfigReader>();
            // Both assignments come after AddComponent. If Awake ran inside that call, as it does
            // outside a scene builder, OnAwake would still be null and seenInAwake would stay
            // null.
            probe.OnAwake = () => seenInAwake = probe.Setting;
            probe.Setting = "configured";
        });
        world.Scenes.LoadScene("S");
        Assert.Equal("configured", seenInAwake);
    }

    [Fact]
    public void Destroy_in_a_frame_waits_for_its_end_and_calls_disable_then_destroy()
    {
        var world = TestWorld.Create();
        var go = new GameObject(world, "A");
        var p = go.AddComponent<Probe>();
        var killer = new GameObject(world, "K").AddComponent<Killer>();
        killer.Target = go;
        // Killer calls Destroy from its Update, in the middle of this frame. The target is marked
        // destroyed by the time Frame returns, with no second frame needed.
        world.Frame(1 / 60f);
        Assert.True(go.IsDestroyed);
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], Only(p.Journal, "OnDisable", "OnDestroy"));
        // Destroyed during Update: its own LateUpdate of that frame still ran.
        Assert.Contains("p.LateUpdate", p.Journal);
        Assert.Null(world.Find("A"));
    }

    [Fact]
    public void Find_by_name_tag_and_type_sees_only_active_objects()
    {
        var world = TestWorld.Create();
        var a = new GameObject(world, "A") { Tag = "Coins" };
        var b = new GameObject(world, "B", a.Transform);
        b.AddComponent<Probe>();
        Assert.Same(b, world.Find("B"));
        Assert.Same(b, world.Find("A/B"));
        Assert.Same(a, world.FindWithTag("Coins"));
        Assert.Single(world.FindObjectsOfType<Probe>());
        // Switching off the parent hides B as well, although B itself was never changed.
        a.SetActive(false);
        Assert.Null(world.Find("B"));
        Assert.Null(world.FindWithTag("Coins"));
        Assert.Empty(world.FindObjectsOfType<Probe>());
        Assert.Single(world.FindObjectsOfType<Probe>(includeInactive: true));
        Assert.NotNull(a.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(a.GetComponentInChildren<Probe>());
    }

    [Fact]
    public void Components_in_children_come_in_hierarchy_order()
    {
        var world = TestWorld.Create();
        var root = new GameObject(world, "Root");
        var c1 = new GameObject(world, "C1", root.Transform);
        var c11 = new GameObject(world, "C11", c1.Transform);
        var c2 = new GameObject(world, "C2", root.Transform);
        // Probes are added in a different order from the hierarchy, so the result can't just echo
        // creation. The expected order is depth first: C11 comes before C2, where a level-by-level
        // walk would put it last.
        foreach (var go in new[] { c2, c11, c1 }) go.AddComponent<Probe>().Label = go.Name;
        var names = root.GetComponentsInChildren<Probe>().Select(p => p.Label);
        Assert.Equal(["C1", "C11", "C2"], names);
    }

    [Fact]
    public void Instantiate_makes_independent_copies_at_a_pose()
    {
        var world = TestWorld.Create();
        var prefab = new Prefab("Coin", w =>
        {
            var go = new GameObject(w, "tmp");
            new GameObject(w, "Child", go.Transform).Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
            go.AddComponent<Probe>();
            return go;
        });
        var a = world.Instantiate(prefab, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        var b = world.Instantiate(prefab, new System.Numerics.Vector3(-5, 0, 0), System.Numerics.Quaternion.Identity);
        // The builder named its root "tmp"; the copy takes the prefab's name instead.
        Assert.Equal("Coin", a.Name);
        Assert.NotSame(a.GetComponent<Probe>(), b.GetComponent<Probe>());
        // The child's local offset (0, 1, 0) adds to the root's position (5, 0, 0), giving (5, 1,
        // 0).
        Assert.Equal(new System.Numerics.Vector3(5, 1, 0), a.Transform.Find("Child")!.Position);
        Assert.Equal(new System.Numerics.Vector3(-5, 1, 0), b.Transform.Find("Child")!.Position);
    }

    private sealed class ConfigReader : Behaviour
    {
        public string Setting = "default";
        public Action? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke();
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? Target;
        protected internal override void Update() => Target?.Destroy();
    }
}
