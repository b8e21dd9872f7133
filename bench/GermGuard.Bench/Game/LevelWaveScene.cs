using GermGuard.Engine;

namespace GermGuard.Bench.Game;

/// <summary>
/// The level-100 wave for the frame sampler, which only steps the world: a small behaviour plays
/// the player's side inside each frame, so its taps are timed with the game here (a few objects'
/// walk); <see cref="LevelWaveBenchmarks"/> and <see cref="LevelRun"/> time the game alone.
/// </summary>
public sealed class LevelWaveScene : IFrameScene
{
    public string Name => "level-100 wave, smash-on";
    public float FrameSeconds => LevelWave.FrameSeconds;

    public World Build()
    {
        var wave = new LevelWave(100);
        wave.World.CreateObject("Player").AddComponent<Player>().Wave = wave;
        for (int i = 0; i < 600; i++) wave.Step();
        return wave.World;
    }

    /// <summary>Feeds the next frame's taps at the end of this one.</summary>
    public sealed class Player : Behaviour
    {
        public LevelWave Wave = null!;

        public override void Update() => Wave.Feed();
    }
}
