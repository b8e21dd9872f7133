/*
 * Pins down the order and number of hook calls a World makes on its behaviours: creation,
 * enabling, start, physics, update and teardown. Most tests build a small scene through SceneOf,
 * whose Journal components append "id.Hook" lines to one shared list, then call World.Step by hand
 * and compare the list with the expected order. Clearing the list between steps confines an
 * assertion to the frames that follow. Tests about inherited hooks use counters or the HasUpdate
 * and HasFixedUpdate flags instead, and the throwing test reads the world's log and fault count.
 */
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Core;

public class HookOrderTests
{
    /// <summary>Writes every hook it gets into a shared journal.</summary>
    public sealed class Journal : Behaviour
    {
        /// <summary>
        /// Null until the test assigns it after AddComponent, so a hook that runs earlier leaves no
        /// entry instead of throwing.
        /// </summary>
        public List<string>? Entries;
        public string Id = "";
        public override void Awake() => Entries?.Add($"{Id}.Awake");
        public override void OnEnable() => Entries?.Add($"{Id}.OnEnable");
        public override void Start() => Entries?.Add($"{Id}.Start");
        public override void Update() => Entries?.Add($"{Id}.Update");
        public override void FixedUpdate() => Entries?.Add($"{Id}.Fixed");
        public override void OnDisable() => Entries?.Add($"{Id}.OnDisable");
        public override void OnDestroy() => Entries?.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// Returns a world whose scene is already loaded but not yet stepped, so the list holds only
    /// creation and enable entries. The order of the arguments is the creation order the tests rely
    /// on.
    /// </summary>
    private static (World, List<string>) SceneOf(params (string Id, bool Active)[] objects)
    {
        var world = new World(seed: 1);
        // Set so that a hook's exception fails the test. The throwing test builds its own world
        // without it, because there the frame has to carry on.
        world.Hooks.Rethrow = true;
        var log = new List<string>();
        world.Scenes.Register("S", w =>
        {
            foreach (var (id, active) in objects)
            {
                var o = w.CreateObject(id);
                var j = o.AddComponent<Journal>();
                j.Entries = log;
                j.Id = id;
                // Switched off only after the component is added: such an object still gets Awake,
                // but no OnEnable until it is activated.
                if (!active) o.SetActive(false);
            }
        });
        world.Scenes.LoadNow("S");
        return (world, log);
    }

    [Fact]
    public void Creation_runs_for_the_whole_scene_before_any_first_enable_and_first_enable_before_updates()
    {
        var (world, log) = SceneOf(("a", true), ("b", false), ("c", true));
        Assert.Equal(["a.Awake", "b.Awake", "c.Awake", "a.OnEnable", "c.OnEnable"], log);
        log.Clear();
        // 1/60 s is shorter than the 1/50 s physics step, so no Fixed entry is due in this first
        // frame.
        world.Step(1 / 60f);
        Assert.Equal(["a.Start", "c.Start", "a.Update", "c.Update"], log);
    }

    /// <summary>No frame hooks of its own; makes a journal in its first frame.</summary>
    public sealed class Maker : Behaviour
    {
        public List<string>? Entries;
        public override void Start()
        {
            // Created while the first frame's Start hooks run, so its own Start waits for the next
            // frame.
            var j = World.CreateObject("late").AddComponent<Journal>();
            j.Entries = Entries;
            j.Id = "late";
        }
    }

    [Fact]
    public void Frame_and_physics_hooks_keep_creation_order_through_quiet_behaviours_destroys_and_late_arrivals()
    {
        var (world, log) = SceneOf(("a", true), ("b", true), ("c", true));
        world.FindObject("a")!.AddComponent<Maker>().Entries = log;
        var d = world.CreateObject("d").AddComponent<Journal>();
        d.Entries = log;
        d.Id = "d";
        world.Step(1 / 60f);
        log.Clear();

        world.Destroy(world.FindObject("b")!);
        // A frame of 1/50 s brings exactly one physics step: 1/60 s left over plus 1/50 s is about
        // 0.037 s, which leaves 1/60 s again. The same holds for the next step.
        world.Step(1 / 50f);
        log.RemoveAll(static e => e.EndsWith(".OnDisable", StringComparison.Ordinal) || e.EndsWith(".OnDestroy", StringComparison.Ordinal));
        // The late one starts after this frame's physics step; b goes at the frame's end.
        Assert.Equal(["a.Fixed", "b.Fixed", "c.Fixed", "d.Fixed", "late.Start", "a.Update", "b.Update", "c.Update", "d.Update", "late.Update"], log);

        log.Clear();
        world.Step(1 / 50f);
        Assert.Equal(["a.Fixed", "c.Fixed", "d.Fixed", "late.Fixed", "a.Update", "c.Update", "d.Update", "late.Update"], log);
    }

    [Fact]
    public void Inactive_objects_get_no_updates_until_activated_and_then_start_first()
    {
        var (world, log) = SceneOf(("a", false));
        world.Step(1 / 60f);
        Assert.Equal(["a.Awake"], log);
        world.FindObject("a")!.SetActive(true);
        world.Step(1 / 60f);
        // The two frames add up to 1/30 s, so a physics step falls due in the second one. No
        // a.Fixed appears, because physics runs before Start and a behaviour that has not started
        // is passed over.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update"], log);
    }

    [Fact]
    public void A_parent_switched_off_stops_its_childrens_updates()
    {
        var (world, log) = SceneOf(("p", true));
        var child = world.CreateObject("c", world.FindObject("p"));
        var j = child.AddComponent<Journal>();
        j.Entries = log; j.Id = "c";
        world.Step(1 / 60f);
        world.FindObject("p")!.SetActive(false);
        // Cleared after the switch-off, so OnDisable entries written by then do not count against
        // the empty list below.
        log.Clear();
        world.Step(1 / 60f);
        Assert.Empty(log);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Physics_steps_come_at_a_fixed_rate_and_stop_at_time_scale_zero()
    {
        var (world, log) = SceneOf(("a", true));
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        // 60 frames of 1/60 s make one second, which holds 50 steps of 1/50 s.
        Assert.Equal(50, log.Count(l => l == "a.Fixed"));
        world.Time.TimeScale = 0;
        log.Clear();
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        Assert.DoesNotContain("a.Fixed", log);
        Assert.Equal(60, log.Count(l => l == "a.Update"));
    }

    /// <summary>Its frame hooks come from the class between it and Behaviour.</summary>
    public abstract class Middle : Behaviour
    {
        public int Updates, Fixed;
        public override void Update() => Updates++;
        public override void FixedUpdate() => Fixed++;
    }

    public sealed class FromMiddle : Middle { }

    /// <summary>Overrides only Update and counts what it gets.</summary>
    public sealed class UpdateOnly : Behaviour
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    [Fact]
    public void Frame_hooks_reach_behaviours_that_inherit_them_and_those_that_have_only_one()
    {
        var world = new World(seed: 1);
        world.Hooks.Rethrow = true;
        var inherited = world.CreateObject("m").AddComponent<FromMiddle>();
        var only = world.CreateObject("u").AddComponent<UpdateOnly>();
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        Assert.Equal((60, 50), (inherited.Updates, inherited.Fixed));
        Assert.Equal(60, only.Updates);
    }

    [Fact]
    public void A_long_stall_is_capped_at_a_third_of_a_second()
    {
        var (world, log) = SceneOf(("a", true));
        // Lets a start first; otherwise it would miss the physics steps of the stalled frame,
        // which run before Start.
        world.Step(1 / 60f);
        log.Clear();
        world.Step(5f);
        Assert.Equal(1 / 3f, world.Time.DeltaTime, 5);
        // 1/60 s left over from the first frame plus the capped 1/3 s: 0.35 s, 17 steps.
        Assert.Equal(17, log.Count(l => l == "a.Fixed"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var (world, log) = SceneOf(("a", true), ("b", true));
        world.Step(1 / 60f);
        var a = world.FindObject("a")!;
        world.Destroy(a);
        Assert.False(a.IsDestroyed);
        log.Clear();
        world.Step(1 / 60f);
        // Physics entries are filtered out because the second frame reaches 1/30 s and brings a
        // step. What remains shows that a still gets its last Update before it is disabled and
        // destroyed.
        Assert.Equal(["a.Update", "b.Update", "a.OnDisable", "a.OnDestroy"], log.Where(l => !l.EndsWith(".Fixed", StringComparison.Ordinal)));
        Assert.True(a.IsDestroyed);
        Assert.Null(world.FindObject("a"));
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_once_and_the_frame_goes_on()
    {
        var world = new World();
        var o = world.CreateObject("bad");
        // Created before the good object, so its exception comes earlier in the frame than the
        // Update that must still run.
        o.AddComponent<Thrower>();
        var j = world.CreateObject("good").AddComponent<Journal>();
        j.Entries = new List<string>(); j.Id = "g";
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);
        Assert.Equal(3, j.Entries!.Count(l => l == "g.Update"));
        // Three frames throw three times: the log keeps one error line, while Faults counts all
        // three.
        Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Thrower.Update"));
        Assert.Equal(3, world.Hooks.Faults);
    }

    public sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    private abstract class Stepper : Behaviour
    {
        public override void Update() { }
    }

    private sealed class InheritsUpdate : Stepper;

    private sealed class OnlyFixed : Behaviour
    {
        public override void FixedUpdate() { }
    }

    private sealed class NoFrameHooks : Behaviour
    {
        public override void Start() { }
    }

    [Fact]
    public void A_behaviour_has_the_frame_hooks_it_or_a_base_overrides_and_no_others()
    {
        var o = new World(seed: 1).CreateObject("o");
        // Reads the flags right after AddComponent, with no step run, so they must be known by
        // then.
        string Hooks(Behaviour b) => $"{b.GetType().Name}: {b.HasUpdate}/{b.HasFixedUpdate}";
        Assert.Equal("InheritsUpdate: True/False", Hooks(o.AddComponent<InheritsUpdate>()));
        Assert.Equal("OnlyFixed: False/True", Hooks(o.AddComponent<OnlyFixed>()));
        Assert.Equal("NoFrameHooks: False/False", Hooks(o.AddComponent<NoFrameHooks>()));
        Assert.Equal("Journal: True/True", Hooks(o.AddComponent<Journal>()));
        // A second of a kind takes the answer kept for the first.
        Assert.Equal("OnlyFixed: False/True", Hooks(o.AddComponent<OnlyFixed>()));
    }
}
