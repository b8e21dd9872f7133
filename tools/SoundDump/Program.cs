using System.Diagnostics;
using GermGuard.Desktop.Audio;

// Writes every synthesised clip as a WAV file, to listen to or measure outside the game.
// Usage: dotnet run --project tools/SoundDump -- [folder]   (default: out/sounds)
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
