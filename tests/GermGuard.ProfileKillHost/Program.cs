using System.Globalization;
using GermGuard.Game.Storage;

// Opens the profile in the folder given, then writes one numbered frame after another, going on
// from the number stored: COUNTER n, NOTE "note-n", HALF n/2 and token "tok-n", then the frame's
// end, which hands the profile to the store's writer without waiting. Only once the writer has
// finished a save holding frame n is n printed, one number a line: that is the acknowledgement
// the parent holds the store to after it kills this process.
// With --settings it saves the settings instead: window x n and y -n, printing n once saved.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: GermGuard.ProfileKillHost [--settings|--token] DATA_FOLDER [FRAMES]");
    return 2;
}
if (args[0] == "--settings") return SaveSettings(args[1]);
// With --token it opens the profile as the game does and prints the token it reads (the keyring test).
if (args[0] == "--token")
{
    var profile = JsonFilePrefs.Open(args[1], line => Console.Error.WriteLine("W " + line), line => Console.Error.WriteLine("I " + line));
    Console.Out.WriteLine("token=" + profile.GetString("token"));
    // A token given after the folder is stored in place of the one read (a new registration).
    if (args.Length > 2)
    {
        profile.SetString("token", args[2]);
        profile.Flush();
    }
    return 0;
}
long limit = args.Length > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : long.MaxValue;
var prefs = JsonFilePrefs.Open(args[0], line => Console.Error.WriteLine(line));
int n = prefs.GetInt("COUNTER");
var stdout = Console.Out;
// Frames not yet acknowledged, with the profile version each one ended at.
var waiting = new Queue<(long Version, int Frame)>();
for (long i = 0; i < limit; i++)
{
    n++;
    prefs.SetInt("COUNTER", n);
    prefs.SetString("NOTE", "note-" + n.ToString(CultureInfo.InvariantCulture));
    prefs.SetFloat("HALF", n / 2f);
    prefs.SetString("token", "tok-" + n.ToString(CultureInfo.InvariantCulture));
    prefs.EndOfFrame();
    waiting.Enqueue((prefs.Version, n));
    Acknowledge(prefs.SavedVersion);
    // A frame's pace, roughly: the writer is not raced by a loop far faster than any game.
    Thread.Sleep(1);
}
prefs.Flush();
Acknowledge(prefs.SavedVersion);
return 0;

void Acknowledge(long saved)
{
    int last = -1;
    while (waiting.Count > 0 && waiting.Peek().Version <= saved) last = waiting.Dequeue().Frame;
    if (last >= 0) stdout.WriteLine(last.ToString(CultureInfo.InvariantCulture));
}

static int SaveSettings(string folder)
{
    var settings = SettingsFile.Load(folder, line => Console.Error.WriteLine(line));
    int n = settings.Window.X ?? 0;
    while (true)
    {
        n++;
        settings.Window = settings.Window with { X = n, Y = -n };
        settings.Save();
        Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    }
}
