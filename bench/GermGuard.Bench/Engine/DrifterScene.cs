using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Bench.Engine;

/// <summary>
/// A busy scene: 300 objects in the play area, each with a behaviour that moves it a little
/// every frame and counts physics steps and contacts, and a sphere trigger, so contacts begin
/// and end all the time. A main camera looks at them, as in the game.
/// </summary>
public sealed class DrifterScene(float frameSeconds) : IFrameScene
{
    public const int Objects = 300;

    public string Name => $"{Objects} drifting triggers, {1f / FrameSeconds:F0} fps";
    public float FrameSeconds { get; } = frameSeconds;

    public World Build()
    {
        var world = new World(seed: 7);
        world.CreateObject("Main Camera").AddComponent<Camera>();
        var random = new Random(7);
        for (int i = 0; i < Objects; i++)
        {
            // Spread over the screen's span at the viruses' depth: a neighbour or so each.
            var home = new Vector3(random.NextSingle() * 48f - 24f, random.NextSingle() * 20f - 10f, 9.6f);
            var o = world.CreateObject($"Drifter {i}");
            o.Transform.LocalPosition = home;
            o.AddComponent<SphereCollider>().IsTrigger = true;
            var d = o.AddComponent<Drifter>();
            d.Home = home;
            d.Phase = random.NextSingle() * MathF.Tau;
            d.Speed = 1f + random.NextSingle() * 2f;
        }
        // Past the first starts and contacts, with every list at its working size.
        for (int i = 0; i < 600; i++) world.Step(FrameSeconds);
        return world;
    }
}

/// <summary>Drifts sideways around its home and counts what it hears.</summary>
public sealed class Drifter : Behaviour
{
    public Vector3 Home;
    public float Phase;
    public float Speed;
    public int Steps;
    public int Contacts;

    public override void Update()
    {
        float x = Home.X + 1.5f * MathF.Sin(Phase + (float)Time.Time * Speed);
        Transform.LocalPosition = Home with { X = x };
    }

    public override void FixedUpdate() => Steps++;
    public override void OnTriggerEnter(Collider other) => Contacts++;
    public override void OnTriggerExit(Collider other) => Contacts--;
}
