/*
 * Picks one helper by the first command-line word and makes the number it returns the process's
 * exit code. The match is exact and case-sensitive, and the chosen helper gets the whole argument
 * list parsed, command word included. With no arguments the word is null, which falls to the
 * default arm and prints the usage, as an unknown word does.
 */
using GermGuard.Leaderboard.Bench;

// Load-test helpers for the leaderboard service: seeding, a latency probe, registrations, fuzzing, the writer alone.
return args.FirstOrDefault() switch
{
    "seed" => Seeder.Run(Args.Parse(args)),
    "seed-postgres" => await PostgresSeeder.RunAsync(Args.Parse(args)),
    "latency" => await LatencyProbe.RunAsync(Args.Parse(args)),
    "create" => await CreateProbe.RunAsync(Args.Parse(args)),
    "fuzz" => await Fuzzer.RunAsync(Args.Parse(args)),
    "writer" => await WriterProbe.RunAsync(Args.Parse(args)),
    "replay-verify" => ReplayProbe.Verify(Args.Parse(args)),
    "replay-load" => await ReplayProbe.LoadAsync(Args.Parse(args)),
    "replay-fuzz" => await ReplayProbe.FuzzAsync(Args.Parse(args)),
    "replay-bot" => await ReplayProbe.BotAsync(Args.Parse(args)),
    _ => Usage(),
};

// Reached only from the default arm above, so no helper has run and nothing has been parsed.
static int Usage()
{
    // This text is kept by hand: a new command needs both a switch arm and a line here.
    Console.Error.WriteLine("""
        usage:
          seed    --db PATH --players N [--tokens FILE --token-count K] [--week-percent P]
          seed-postgres --postgres CONN --players N [--streams S] [--weeks W] [--tokens FILE --token-count K]   (an empty shared-mode record)
          latency --base URL[,URL...] --path /user/ranking|/top/100|/user/update [--tokens FILE] [--connections C] [--seconds S]
          create  --base URL [--count N] [--connections C]
          fuzz    --base URL [--count N] [--seed S] [--connections C]
          replay-verify --level L [--count N] [--runs FOLDER]   (runs made by the game's bot are kept in FOLDER)
          replay-load   --base URL --level L --replay true|false [--rate R] [--seconds S] [--players P]
          replay-fuzz   --base URL [--count N] [--seed S]
          replay-bot    --base URL[,URL...] [--levels N]
          writer  --db PATH [--tokens K] [--connections C] [--seconds S] [--lookup 0|1] [--fold-ms M] [--journal-pages P]   (a copy of a seeded file: it is changed)
        """);
    // Differs from the 1 that a probe such as the latency one returns after a failed run, so a
    // script can tell a mistyped command from a bad result.
    return 2;
}
