using System.Numerics;
using BenchmarkDotNet.Attributes;
using GermGuard.Engine;

namespace GermGuard.Bench.Engine;

/// <summary>
/// One engine frame of a busy scene: 300 objects in the play area, each with a behaviour that
/// moves it a little every frame and counts physics steps and contacts, and a sphere trigger, so
/// contacts begin and end all the time.
/// </summary>
[Config(typeof(FrameConfig))]
public class FrameBenchmarks
{
    private const int Objects = 300;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 7);
        var camera = _world.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        var random = new Random(7);
        for (int i = 0; i < Objects; i++)
        {
            // Spread over the screen's span at the viruses' depth: a few neighbours each.
            var home = new Vector3(random.NextSingle() * 48f - 24f, random.NextSingle() * 20f - 10f, 9.6f);
            var o = _world.CreateObject($"Drifter {i}");
            o.Transform.LocalPosition = home;
            o.AddComponent<SphereCollider>().IsTrigger = true;
            var d = o.AddComponent<Drifter>();
            d.Home = home;
            d.Phase = random.NextSingle() * MathF.Tau;
            d.Speed = 1f + random.NextSingle() * 2f;
        }
        // Past the first starts and the first contacts, and lists at their working sizes.
        for (int i = 0; i < 600; i++) _world.Step(1f / 60f);
    }

    /// <summary>A frame at 60 frames a second: a physics step in five frames of six.</summary>
    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);

    /// <summary>A frame exactly one physics step long, so every frame pays for a step.</summary>
    [Benchmark]
    public void FrameWithStep() => _world.Step(0.02f);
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
