/*
 * Checks which enter and exit messages overlapping colliders cause, and when the physics world
 * counts two of them as in contact. A typical test builds spheres in a PhysicsFixture, attaches
 * listeners that record messages as text such as "enter Virus", runs frames and compares the whole
 * list, so a repeated or stray message fails as surely as a missing one. The cases cover passing
 * through, rigidbodies above a collider, switching off and on, late arrival, destruction, paused
 * time and hooks that throw. Listeners are attached before the frame that should produce the
 * contact, because they hold just what they were sent.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>
    /// The sphere moves from -5 to 5 in 41 frames. The step of 0.25 is exact in a float, so the
    /// loop really reaches 5 and ends well outside the zone.
    /// </summary>
    [Fact]
    public void A_pass_through_reports_one_enter_and_one_exit_on_each_side()
    {
        var f = new PhysicsFixture();
        var zone = f.Sphere("Zone", Vector3.Zero, radius: 1f);
        var virus = f.Sphere("Virus", new Vector3(-5f, 0f, 0f));
        var zoneHeard = PhysicsFixture.Listen(zone);
        var virusHeard = PhysicsFixture.Listen(virus);

        // Cross the zone in small steps, staying inside for several of them.
        for (float x = -5f; x <= 5f; x += 0.25f)
        {
            virus.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            f.Frame();
        }

        // Several frames pass with the two overlapping, so comparing the full list proves that
        // staying inside repeats nothing.
        Assert.Equal(["enter Virus", "exit Virus"], zoneHeard.Heard);
        Assert.Equal(["enter Zone", "exit Zone"], virusHeard.Heard);
        Assert.Equal(0, f.World.Physics.ContactCount);
    }

    /// <summary>
    /// The four rows are the truth table of a logical or: two solid colliders are the one pair that
    /// reports nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_contact_needs_at_least_one_trigger(bool firstTrigger, bool secondTrigger, bool expected)
    {
        var f = new PhysicsFixture();
        var a = f.Sphere("A", Vector3.Zero, trigger: firstTrigger);
        f.Sphere("B", new Vector3(0.5f, 0f, 0f), trigger: secondTrigger);
        var heard = PhysicsFixture.Listen(a);

        f.Frame();

        Assert.Equal(expected, heard.Heard.Contains("enter B"));
    }

    /// <summary>
    /// Root carries the rigidbody, Body carries the collider below it, and Holder sits above both
    /// with neither. A message goes to the collider's own object and to the nearest rigidbody above
    /// it, and climbs no further.
    /// </summary>
    [Fact]
    public void The_nearest_body_above_hears_its_childs_contacts_once_and_a_plain_parent_hears_nothing()
    {
        var f = new PhysicsFixture();
        var holder = f.World.CreateObject("Holder");
        var root = f.World.CreateObject("Root", holder);
        root.AddComponent<Rigidbody>();
        var body = f.Sphere("Body", Vector3.Zero, parent: root);
        var zone = f.Sphere("Zone", new Vector3(0.3f, 0f, 0f));
        var holderHeard = PhysicsFixture.Listen(holder);
        var rootHeard = PhysicsFixture.Listen(root);
        var bodyHeard = PhysicsFixture.Listen(body);
        var zoneHeard = PhysicsFixture.Listen(zone);

        f.Frame();

        Assert.Equal(["enter Zone"], rootHeard.Heard);
        Assert.Equal(["enter Zone"], bodyHeard.Heard);
        // The other side is named by the collider that touched, so Zone hears of Body and not of
        // Root.
        Assert.Equal(["enter Body"], zoneHeard.Heard);
        Assert.Empty(holderHeard.Heard);
    }

    /// <summary>
    /// Here the collider's object and the rigidbody's object are the same one. Sending to both
    /// without noticing that would record "enter Zone" twice.
    /// </summary>
    [Fact]
    public void A_body_on_the_colliders_own_object_hears_each_contact_once()
    {
        var f = new PhysicsFixture();
        var virus = f.Sphere("Virus", Vector3.Zero);
        virus.AddComponent<Rigidbody>();
        f.Sphere("Zone", new Vector3(0.3f, 0f, 0f));
        var heard = PhysicsFixture.Listen(virus);

        f.Frame();

        Assert.Equal(["enter Zone"], heard.Heard);
    }

    [Fact]
    public void Colliders_of_one_body_do_not_touch_each_other()
    {
        // Spheres of this default size touch at 0.4 apart in other tests, so at 0.2 these two do
        // overlap. The silence comes from their shared rigidbody, not from distance.
        var f = new PhysicsFixture();
        var root = f.World.CreateObject("Root");
        root.AddComponent<Rigidbody>();
        var left = f.Sphere("Left", Vector3.Zero, parent: root);
        f.Sphere("Right", new Vector3(0.2f, 0f, 0f), parent: root);
        var heard = PhysicsFixture.Listen(left);

        f.Frame();

        Assert.Empty(heard.Heard);
    }

    public static TheoryData<string> WaysToSwitchOff => new() { "collider", "object", "parent" };

    /// <summary>
    /// Turns a case name into an on/off action for one of three levels: the collider, its object or
    /// the parent. The last arm takes any other name and needs an object that has a parent.
    /// </summary>
    private static Action<bool> Switch(string how, GameObject o) => how switch
    {
        "collider" => on => o.GetComponent<Collider>()!.Enabled = on,
        "object" => o.SetActive,
        _ => o.Parent!.SetActive,
    };

    [Theory]
    [MemberData(nameof(WaysToSwitchOff))]
    public void Switching_off_ends_contacts_silently_and_switching_on_inside_reports_a_fresh_enter(string how)
    {
        var f = new PhysicsFixture();
        var holder = f.World.CreateObject("Holder");
        var character = f.Sphere("Character", Vector3.Zero, parent: holder);
        var virus = f.Sphere("Virus", new Vector3(0.4f, 0f, 0f));
        var virusHeard = PhysicsFixture.Listen(virus);
        var switchCharacter = Switch(how, character);
        f.Frame();

        switchCharacter(false);
        // Three frames give a late exit time to show up. None may come, since a contact ended by
        // switching off is dropped without a message.
        f.Frame(3);
        Assert.Equal(["enter Character"], virusHeard.Heard);

        switchCharacter(true);
        f.Frame(3);
        // The second enter has no exit before it, and the extra frames show that it is sent once.
        Assert.Equal(["enter Character", "enter Character"], virusHeard.Heard);
    }

    /// <summary>
    /// No frame runs between the two assignments, so the overlap looks the same at both steps.
    /// Comparing overlaps alone would miss the change; switching off has to end the old contact by
    /// itself for a second enter to follow.
    /// </summary>
    [Fact]
    public void Switching_off_and_on_between_two_steps_still_counts_as_a_new_contact()
    {
        var f = new PhysicsFixture();
        var character = f.Sphere("Character", Vector3.Zero);
        var virusHeard = PhysicsFixture.Listen(f.Sphere("Virus", new Vector3(0.4f, 0f, 0f)));
        f.Frame();

        var collider = character.GetComponent<Collider>()!;
        collider.Enabled = false;
        collider.Enabled = true;
        f.Frame();

        Assert.Equal(["enter Character", "enter Character"], virusHeard.Heard);
    }

    /// <summary>
    /// These texts are also the case labels in the test below. The last one has no label of its own
    /// and is handled by the default branch, so a new entry without a label would silently run that
    /// branch.
    /// </summary>
    public static TheoryData<string> WaysToArrive => new()
    {
        "copy of a template", "copy of an inactive template, then activated", "added to an inactive object, then activated",
        "added disabled, then enabled", "moved under an active parent from an inactive one",
    };

    [Theory]
    [MemberData(nameof(WaysToArrive))]
    public void A_collider_that_becomes_live_any_way_takes_part(string how)
    {
        // Each branch leaves a live collider named Virus over the zone with no frame run since it
        // went live. The shared ending then runs one frame and expects exactly one enter.
        var f = new PhysicsFixture();
        var zoneHeard = PhysicsFixture.Listen(f.Sphere("Zone", Vector3.Zero));
        GameObject made;
        switch (how)
        {
            case "copy of a template":
                // The template waits far away; its copy is made inside the zone.
                made = f.World.Instantiate(f.Sphere("Virus", new Vector3(30f, 0f, 0f)));
                // No frame has run yet, so the copy is already in place when the first step sees
                // it.
                made.Transform.LocalPosition = new Vector3(0.4f, 0f, 0f);
                break;
            case "copy of an inactive template, then activated":
            {
                var template = f.Sphere("Virus", new Vector3(0.4f, 0f, 0f));
                template.SetActive(false);
                made = f.World.Instantiate(template);
                // The frame passes while both template and copy are inactive, which proves that an
                // inactive copy is ignored before its activation is tested. The template stays
                // inactive, so a single Virus can enter.
                f.Frame();
                made.SetActive(true);
                break;
            }
            case "added to an inactive object, then activated":
                made = f.World.CreateObject("Virus");
                made.SetActive(false);
                made.AddComponent<SphereCollider>().IsTrigger = true;
                f.Frame();
                made.SetActive(true);
                break;
            case "added disabled, then enabled":
            {
                made = f.World.CreateObject("Virus");
                var c = made.AddComponent<SphereCollider>();
                // Disabled before any frame runs, so the brief time it was enabled after being
                // added must not count as an arrival.
                c.Enabled = false;
                f.Frame();
                c.Enabled = true;
                break;
            }
            default:
            {
                // Neither parent is given a position and the child sits at zero, so the overlap
                // with the zone does not hinge on how a change of parent treats the child's
                // position.
                var hidden = f.World.CreateObject("Hidden");
                hidden.SetActive(false);
                made = f.Sphere("Virus", Vector3.Zero, parent: hidden);
                f.Frame();
                made.SetParent(f.World.CreateObject("Shown"));
                break;
            }
        }
        // Catches a collider that took part too early, during the frame some branches run before
        // it goes live.
        Assert.Empty(zoneHeard.Heard);

        f.Frame();

        Assert.Equal(["enter Virus"], zoneHeard.Heard);
        Assert.True(f.World.Physics.AreTouching(f.World.FindObject("Zone")!.GetComponent<Collider>()!, made.GetComponent<Collider>()!));
    }

    /// <summary>
    /// Destroying Root takes its child Body with it while Body is inside the zone. Neither the zone
    /// nor the destroyed side may hear an exit, even five frames later.
    /// </summary>
    [Fact]
    public void A_destroyed_object_leaves_no_exit_behind_now_or_later()
    {
        var f = new PhysicsFixture();
        var zone = f.Sphere("Zone", Vector3.Zero, radius: 2f);
        var zoneHeard = PhysicsFixture.Listen(zone);
        var root = f.World.CreateObject("Root");
        root.AddComponent<Rigidbody>();
        var body = f.Sphere("Body", Vector3.Zero, parent: root);
        var rootHeard = PhysicsFixture.Listen(root);
        f.Frame();

        f.World.Destroy(root);
        f.Frame(5);
        // A newcomer in the same spot is a contact of its own, not the old one coming back.
        f.Sphere("Body", Vector3.Zero);
        f.Frame(2);

        // The first enter belongs to the destroyed Body and the second to the newcomer of the same
        // name. A contact matched by name or place would give one entry.
        Assert.Equal(["enter Body", "enter Body"], zoneHeard.Heard);
        Assert.Equal(["enter Zone"], rootHeard.Heard);
        Assert.True(body.IsDestroyed);
        Assert.Equal(1, f.World.Physics.ContactCount);
    }

    /// <summary>
    /// Both sides are due an enter in the same step, but Zone's hook deactivates Virus first.
    /// Whether a peer is still live must therefore be checked just before it is told, not once for
    /// the pair. The test relies on Zone's side being told before Virus's.
    /// </summary>
    [Fact]
    public void A_hook_that_switches_its_peer_off_stops_that_peer_hearing_the_enter()
    {
        var f = new PhysicsFixture();
        var zone = f.Sphere("Zone", Vector3.Zero);
        var virus = f.Sphere("Virus", new Vector3(0.4f, 0f, 0f));
        var virusHeard = PhysicsFixture.Listen(virus);
        zone.AddComponent<SwitchOffOnEnter>().Target = virus;

        f.Frame(3);

        Assert.Empty(virusHeard.Heard);
        Assert.Equal(0, f.World.Physics.ContactCount);
    }

    /// <summary>
    /// Target must be set before the first contact: the null-forgiving mark checks nothing at run
    /// time, and a null would throw inside the hook.
    /// </summary>
    private sealed class SwitchOffOnEnter : Behaviour
    {
        public GameObject? Target;
        public override void OnTriggerEnter(Collider other) => Target!.SetActive(false);
    }

    /// <summary>
    /// Contacts are found in physics steps, and scaled time drives those. Ten frames at scale zero
    /// give no step, and the first frame at scale one must already contain one.
    /// </summary>
    [Fact]
    public void No_steps_at_time_scale_zero_means_no_contacts_until_time_runs_again()
    {
        var f = new PhysicsFixture();
        var zoneHeard = PhysicsFixture.Listen(f.Sphere("Zone", Vector3.Zero));
        f.World.Time.TimeScale = 0f;
        f.Sphere("Virus", new Vector3(0.4f, 0f, 0f));

        f.Frame(10);
        Assert.Empty(zoneHeard.Heard);

        f.World.Time.TimeScale = 1f;
        f.Frame();
        Assert.Equal(["enter Virus"], zoneHeard.Heard);
    }

    [Fact]
    public void A_collider_made_and_switched_over_and_over_while_paused_waits_once_and_enters_once()
    {
        var f = new PhysicsFixture();
        var zoneHeard = PhysicsFixture.Listen(f.Sphere("Zone", Vector3.Zero));
        // Lets Zone finish arriving before time stops, so the count checked below is about Virus
        // alone.
        f.Frame();
        f.World.Time.TimeScale = 0f;
        var virus = f.Sphere("Virus", new Vector3(0.4f, 0f, 0f)).GetComponent<Collider>()!;

        for (int i = 0; i < 100; i++)
        {
            virus.Enabled = false;
            virus.Enabled = true;
            f.Frame();
        }
        // A hundred switches leave one waiting entry. A queue that added an entry per enable would
        // grow for as long as the pause lasts.
        Assert.Equal(1, f.World.Physics.ArrivingCount);

        f.World.Time.TimeScale = 1f;
        f.Frame();
        Assert.Equal(["enter Virus"], zoneHeard.Heard);
        Assert.Equal(0, f.World.Physics.ArrivingCount);
    }

    /// <summary>
    /// The listener has its own Enabled, separate from the collider's, so the contact still forms
    /// and just this behaviour stays silent.
    /// </summary>
    [Fact]
    public void A_disabled_behaviour_hears_no_contacts()
    {
        var f = new PhysicsFixture();
        var zone = f.Sphere("Zone", Vector3.Zero);
        var heard = PhysicsFixture.Listen(zone);
        heard.Enabled = false;
        f.Sphere("Virus", new Vector3(0.4f, 0f, 0f));

        f.Frame();

        Assert.Empty(heard.Heard);
    }

    [Fact]
    public void A_faulty_contact_hook_is_logged_and_the_other_side_still_hears()
    {
        var f = new PhysicsFixture();
        // With rethrowing off, the exception is counted in Faults instead of ending the frame,
        // which lets the other side's message be checked.
        f.World.Hooks.Rethrow = false;
        f.Sphere("Zone", Vector3.Zero).AddComponent<Faulty>();
        var virusHeard = PhysicsFixture.Listen(f.Sphere("Virus", new Vector3(0.4f, 0f, 0f)));

        f.Frame();

        Assert.Equal(1, f.World.Hooks.Faults);
        Assert.Equal(["enter Zone"], virusHeard.Heard);
    }

    private sealed class Faulty : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
