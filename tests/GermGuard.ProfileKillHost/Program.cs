using System.Globalization;
using GermGuard.Game.Platform;

// Opens the profile in the folder given, then writes one numbered frame after another, going on
// from the number stored: COUNTER n, NOTE "note-n", HALF n/2 and token "tok-n", then the frame's
// save. Only once the save has returned is n printed, one number a line: that is the
// acknowledgement the parent holds the store to after it kills this process.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: GermGuard.ProfileKillHost DATA_FOLDER [FRAMES]");
    return 2;
}
long limit = args.Length > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : long.MaxValue;
var prefs = JsonFilePrefs.Open(args[0], line => Console.Error.WriteLine(line));
int n = prefs.GetInt("COUNTER");
var stdout = Console.Out;
for (long i = 0; i < limit; i++)
{
    n++;
    prefs.SetInt("COUNTER", n);
    prefs.SetString("NOTE", "note-" + n.ToString(CultureInfo.InvariantCulture));
    prefs.SetFloat("HALF", n / 2f);
    prefs.SetString("token", "tok-" + n.ToString(CultureInfo.InvariantCulture));
    prefs.EndOfFrame();
    stdout.WriteLine(n.ToString(CultureInfo.InvariantCulture));
}
prefs.Flush();
return 0;
