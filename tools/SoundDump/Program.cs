using System.Diagnostics;
using GermGuard.Desktop.Audio;
using GermGuard.Engine;

// Writes every synthesised clip as a WAV file, to listen to or measure outside the game.
// Usage: dotnet run --project tools/SoundDump -- [folder]   (default: out/sounds)
//        dotnet run --project tools/SoundDump -- --play     (plays a few clips on the device)
if (args is ["--play", ..])
{
    Play();
    return;
}

var folder = args.Length > 0 ? args[0] : Path.Combine("out", "sounds");
Directory.CreateDirectory(folder);
var bank = new SoundBank();
var clock = Stopwatch.StartNew();
bank.MakeAll();
Console.WriteLine($"synthesised {bank.Names.Count} clips in {clock.Elapsed.TotalMilliseconds:F0} ms");
foreach (var name in bank.Names)
{
    var samples = bank.Samples(name);
    var path = Path.Combine(folder, name + ".wav");
    File.WriteAllBytes(path, WavFile.Build(samples));
    var peak = samples.Max(s => Math.Abs((int)s)) / 32768.0;
    Console.WriteLine($"{name,-14} {bank.Length(name),7:F3} s  peak {20 * Math.Log10(Math.Max(peak, 1e-9)),6:F1} dBFS{(bank.IsLoop(name) ? "  loop" : "")}");
}

// Drives the real backend the way the game does: music on a looping source, effects as one-shots.
static void Play()
{
    var world = new World(seed: 1);
    using var audio = new AudioBackend(new SoundBank(), Console.WriteLine);
    Console.WriteLine(audio.IsSilent ? "silent" : "device open");
    var music = world.CreateObject("Music").AddComponent<AudioSource>();
    music.Clip = "background";
    music.Loop = true;
    music.Volume = 0.6f;
    var sound = world.CreateObject("Sound").AddComponent<AudioSource>();
    music.Play();
    string[] effects = ["click", "coin", "buy_coin", "spray", "virus.smash", "sneeze.girl", "level_up"];
    for (var frame = 0; frame < 60 * 8; frame++)
    {
        if (frame % 60 == 30) sound.PlayOneShot(effects[frame / 60 % effects.Length]);
        world.Step(1f / 60);
        audio.Update(world);
        if (frame % 60 == 30) Console.WriteLine($"{frame / 60.0:F1} s: {audio.PlayingVoices} voices");
        Thread.Sleep(16);
    }
    Console.WriteLine($"music playing: {music.IsPlaying}");
}
