/*
 * Checks what survives a scene load and what a copied object takes with it. The load tests
 * register builders by name, ask for a load and step the world, because a requested load is
 * carried out at the end of a frame, unlike LoadNow. The copy tests set up a template, instantiate
 * it and look at both sides, so that shared state between template and copy would show. Counter
 * supplies fields of different kinds for the copying to handle.
 */
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Core;

public class SceneAndCopyTests
{
    public sealed class Counter : Behaviour
    {
        /// <summary>
        /// Being a field, the count is itself copied with the object, and the copy's own Awake then
        /// adds to it.
        /// </summary>
        public int awakes;
        public GameObject? Target;
        public Counter? Peer;
        public List<GameObject> Parts = new();
        public object? Anything;
        public string Label = "";
        public System.Numerics.Vector3 Offset;
        public override void Awake() => awakes++;
    }

    [Fact]
    public void A_reload_keeps_only_the_survivors_and_the_profile()
    {
        var world = new World();
        world.Hooks.Rethrow = true;
        int builds = 0;
        world.Scenes.Register("Home", w =>
        {
            builds++;
            w.CreateObject("Thing").AddComponent<Counter>();
        });
        world.Scenes.LoadNow("Home");
        var keeper = world.CreateObject("Keeper");
        // Marks the object to outlive the reload below, which replaces the rest of the scene.
        keeper.KeepAcrossLoads();
        world.Prefs.SetInt("COIN", 7);
        var first = world.FindObject("Thing")!;

        world.Scenes.Reload();
        Assert.False(first.IsDestroyed);   // loads happen at the end of the frame
        world.Step(1 / 60f);

        Assert.Equal(2, builds);
        Assert.True(first.IsDestroyed);
        Assert.Same(keeper, world.FindObject("Keeper"));
        // A count of 1 shows a newly built Thing, not the old one woken a second time.
        Assert.Equal(1, world.FindByType<Counter>()!.awakes);
        Assert.Equal(7, world.Prefs.GetInt("COIN"));
        // The old Counter has left the world's list, and Keeper has no behaviour of its own to
        // add.
        Assert.Single(world.Behaviours);
    }

    [Fact]
    public void A_background_load_waits_until_allowed()
    {
        var world = new World();
        world.Scenes.Register("Start", w => w.CreateObject("Splash"));
        world.Scenes.Register("Home", w => w.CreateObject("Menu"));
        world.Scenes.LoadNow("Start");
        var load = world.Scenes.LoadInBackground("Home");
        for (int i = 0; i < 5; i++) world.Step(1 / 60f);
        // Progress stands at 0.9 while activation is held back, and the old scene stays in place
        // meanwhile.
        Assert.Equal(0.9f, load.Progress);
        Assert.NotNull(world.FindObject("Splash"));
        load.AllowActivation = true;
        world.Step(1 / 60f);
        Assert.True(load.IsDone);
        Assert.Null(world.FindObject("Splash"));
        Assert.NotNull(world.FindObject("Menu"));
    }

    [Fact]
    public void A_copy_carries_the_current_state_and_points_inside_itself()
    {
        var world = new World();
        world.Hooks.Rethrow = true;
        var outside = world.CreateObject("Outside");
        var template = world.CreateObject("Virus");
        var body = world.CreateObject("Body", template);
        var counter = template.AddComponent<Counter>();
        var bodyCounter = body.AddComponent<Counter>();
        counter.Target = body;
        counter.Peer = bodyCounter;
        // One object from inside the template and one from outside: the copy must point to its own
        // body but keep the very same outside object.
        counter.Parts = [body, outside];
        counter.Anything = body;
        counter.Label = "spiky";
        counter.Offset = new(1, 2, 3);
        template.Transform.LocalPosition = new(3, 4, 0);
        // Switched off before copying, to show that the copy takes the present active state.
        body.SetActive(false);

        var copy = world.Instantiate(template);
        var copyCounter = copy.GetComponent<Counter>()!;
        var copyBody = copy.Child(0);

        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), copy.Transform.LocalPosition);
        Assert.False(copyBody.ActiveSelf);
        Assert.Same(copyBody, copyCounter.Target);
        Assert.Same(copyBody.GetComponent<Counter>(), copyCounter.Peer);
        Assert.Equal([copyBody, outside], copyCounter.Parts);
        // The list is a new one, so adding to the copy's parts leaves the template's alone.
        Assert.NotSame(counter.Parts, copyCounter.Parts);
        // A field of any reference type is remapped; values and texts come across as they are.
        Assert.Same(copyBody, copyCounter.Anything);
        Assert.Equal("spiky", copyCounter.Label);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copyCounter.Offset);
        Assert.Equal(2, copyCounter.awakes);   // the template's 1, plus its own creation
        // Remapping writes to the copy; the template still points to its own body.
        Assert.Same(body, counter.Target);
    }

    [Fact]
    public void A_copied_animator_keeps_the_states_and_numbers_then_goes_its_own_way()
    {
        var world = new World();
        var template = world.CreateObject("Kid");
        var anim = template.AddComponent<Animator>();
        anim.DefineState("sneeze", 0.5f, next: "idle");
        anim.SetInteger("mood", 3);
        anim.SetBool("masked", true);

        var copy = world.Instantiate(template).GetComponent<Animator>()!;
        Assert.Equal((3, true), (copy.GetInteger("mood"), copy.GetBool("masked")));
        copy.SetInteger("mood", 7);
        copy.SetBool("masked", false);
        // Parameters are held separately, so the changes made to the copy don't reach the
        // template.
        Assert.Equal((3, true), (anim.GetInteger("mood"), anim.GetBool("masked")));
        Assert.Equal((7, false), (copy.GetInteger("mood"), copy.GetBool("masked")));

        copy.Play("sneeze");
        world.Step(0.3f);
        // 0.3 s of a 0.5 s state is 0.6. The step also stays below the cap of a third of a second
        // per frame.
        Assert.Equal(0.6f, copy.NormalizedTime, 3);
        world.Step(0.3f);
        // After 0.6 s in total the state has run out and its next one has taken over.
        Assert.Equal("idle", copy.CurrentState);
    }
}
