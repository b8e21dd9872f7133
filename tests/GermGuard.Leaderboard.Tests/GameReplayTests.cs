/*
 * Uploads recorded runs of the game to the service and checks which ones prove a level. MadeRuns
 * records two winning runs once and offers helpers that rewrite a header or a profile entry, so
 * forged files stay well formed apart from the change under test. GameReplayModeTests covers the
 * accepted path and the download on both stores, while GameReplayTests sends forged, damaged,
 * borrowed and randomly mutated files. Refusals are expected as status 422 with a reason, and the
 * score must stay as it was.
 */
using System.Buffers.Text;
using System.Net;
using System.Text.Json;
using Xunit.Abstractions;
using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Replays;
using GermGuard.Leaderboard.Replays;

namespace GermGuard.Leaderboard.Tests;

/// <summary>Runs the game's own bot played, made once for the tests that upload them.</summary>
internal static class MadeRuns
{
    /// <summary>
    /// Recorded at first use and then shared by the tests. Callers receive the same array each
    /// time, so a test that changes bytes must clone it first, as Damage does.
    /// </summary>
    private static readonly Lazy<byte[]> WonTwo = new(() => ReplayMaker.Level(2));
    private static readonly Lazy<byte[]> WonOne = new(() => ReplayMaker.Level(1, seed: 7));

    /// <summary>Level 2 won: the levels won after it are 2, the score it proves.</summary>
    public static byte[] Won2 => WonTwo.Value;

    /// <summary>
    /// A win of level 1, used where a second genuine run is needed: as the run of another player
    /// and as the other input for mutations.
    /// </summary>
    public static byte[] Won1 => WonOne.Value;

    public static string Encode(byte[] file) => Base64Url.EncodeToString(file);

    /// <summary>
    /// Builds the form body of an upload: the claimed score beside the run as Base64Url text. The
    /// two are independent, so a test can claim a score that the run does not prove.
    /// </summary>
    public static string Upload(int score, byte[] file) => TestService.Form(("score", score.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("replay", Encode(file)));

    /// <summary>The file with its header changed (the rest as recorded).</summary>
    public static byte[] WithHeader(byte[] file, Func<ReplayHeader, ReplayHeader> change)
    {
        // Only the header is replaced. The frames and the recorded end still belong to the
        // original run, so a changed start no longer has to lead to that end.
        var run = ReplayFile.Parse(file);
        return (run with { Header = change(run.Header) }).ToBytes();
    }

    /// <summary>The file with one profile entry set (added when missing).</summary>
    public static byte[] WithProfile(byte[] file, ProfileEntry entry) => WithHeader(file, h => h with
    {
        Profile = [.. h.Profile.Where(e => e.Key != entry.Key), entry],
    });
}

// Playing levels again takes every core it is given: these run on their own, after the others,
// so the writer's timing tests beside them keep their cores.
[CollectionDefinition("Game runs", DisableParallelization = true)]
public sealed class GameRunsCollection;

/// <summary>Real runs uploaded, played again by the game's own code, in both store modes.</summary>
[Collection("Game runs")]
public abstract class GameReplayModeTests : StoreModeCases
{
    [SkippableFact]
    public async Task A_won_level_with_its_run_is_verified_and_the_same_run_for_another_level_is_refused()
    {
        await using var service = await StartAsync();
        var ana = await service.CreateAsync("Ana");

        // The run proves exactly 2, so a claim above it and a claim below it are both refused, and
        // the reason names the level that the run did win.
        foreach (var (score, file, text) in new[]
                 {
                     (3, MadeRuns.Won2, ReplayTexts.OtherLevel(2)),
                     (1, MadeRuns.Won2, ReplayTexts.OtherLevel(2)),
                 })
        {
            using var refused = await service.PostAsync("/user/update", MadeRuns.Upload(score, file), ana);
            Assert.Equal(text, await TestService.AssertRefusedAsync(refused, HttpStatusCode.UnprocessableEntity));
        }
        // Ana is still at 0, so the verified 2 below can only come from the accepted upload.
        Assert.Equal(0, (await service.TopAsync())[0].Score);

        using (var won = await service.PostAsync("/user/update", MadeRuns.Upload(2, MadeRuns.Won2), ana))
        {
            var reply = await TestService.OkJsonAsync(won);
            Assert.Equal(2, reply.GetProperty("score").GetInt32());
            Assert.True(reply.GetProperty("verified").GetBoolean());
        }
        using var served = await service.GetAsync("/replay?name=Ana");
        var kept = await served.Content.ReadAsByteArrayAsync();
        // The run is served byte for byte as uploaded, not written anew from its parsed form.
        Assert.Equal(MadeRuns.Won2, kept);
        // What the Watch button downloads is a run the game plays again as recorded.
        Assert.True(ReplaySimulation.Run(kept).Matches);
    }
}

public sealed class GameReplayModeTestsOnSqlite : GameReplayModeTests
{
    internal override StoreMode Mode => StoreMode.Sqlite;
}

public sealed class GameReplayModeTestsOnShared : GameReplayModeTests
{
    internal override StoreMode Mode => StoreMode.Shared;
}

/// <summary>Forged and damaged runs against the game's verifier, through the upload path.</summary>
[Collection("Game runs")]
public sealed class GameReplayTests(ITestOutputHelper output)
{
    public static TheoryData<string> ForgedStarts => new()
    {
        "energy 101", "immunity -1", "proteins -5", "two million coins", "energy kept as a fraction", "the profile on another level",
    };

    /// <summary>
    /// Turns a name from ForgedStarts into a file. The last name has no arm of its own and lands in
    /// the default, so a new name needs its own arm or it would silently test the level entry
    /// again. A ProfileEntry carries its value in the slot of its kind: whole number, fraction or
    /// text.
    /// </summary>
    private static byte[] Forge(string forgery) => forgery switch
    {
        "energy 101" => MadeRuns.WithHeader(MadeRuns.Won2, h => h with { Energy = 101 }),
        "immunity -1" => MadeRuns.WithHeader(MadeRuns.Won2, h => h with { Immunity = -1 }),
        "proteins -5" => MadeRuns.WithProfile(MadeRuns.Won2, new ProfileEntry(ProfileKeys.PROTEIN, PrefKind.Int, -5, 0, "")),
        "two million coins" => MadeRuns.WithProfile(MadeRuns.Won2, new ProfileEntry(ProfileKeys.COIN, PrefKind.Int, 2_000_000, 0, "")),
        "energy kept as a fraction" => MadeRuns.WithProfile(MadeRuns.Won2, new ProfileEntry(ProfileKeys.ENERGYLEVEL, PrefKind.Float, 0, 99.5f, "")),
        _ => MadeRuns.WithProfile(MadeRuns.Won2, new ProfileEntry(ProfileKeys.LEVELNUM, PrefKind.Int, 40, 0, "")),
    };

    [SkippableTheory]
    [MemberData(nameof(ForgedStarts))]
    public async Task A_run_from_a_start_no_profile_holds_is_refused(string forgery)
    {
        await using var service = await TestService.StartAsync();
        var ana = await service.CreateAsync("Ana");
        // The claimed score 2 is the one the untouched run proves, so the forged start is the only
        // cause for a refusal.
        using var reply = await service.PostAsync("/user/update", MadeRuns.Upload(2, Forge(forgery)), ana);
        var text = await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity);
        // The shared beginning of the reason shows that the start itself was rejected. A check of
        // the status alone would also pass if the run had merely played out differently.
        Assert.StartsWith("The replay starts from", text, StringComparison.Ordinal);
        Assert.Equal(0, (await service.TopAsync())[0].Score);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        // what, a word the reason holds
        { "another version", "version" },
        { "cut short", "truncated" },
        { "not a replay", "GGRP" },
        { "larger than any run", "larger than any level's run" },
    };

    /// <summary>
    /// Makes the file for a name in BadFiles. Names without a case fall into the default and give
    /// the oversized file.
    /// </summary>
    private static byte[] Damage(string what)
    {
        // The recorded run is shared between tests, so the bytes are changed in a copy.
        var file = (byte[])MadeRuns.Won2.Clone();
        switch (what)
        {
            case "another version":
                // The byte right after the four characters of the GGRP mark. The mark stays
                // intact, so the file is still taken for a replay and refused for its version.
                file[4] = 2;
                return file;
            case "cut short":
                return file[..^10];
            case "not a replay":
                file[0] = (byte)'X';
                return file;
            default:
                // One byte over the limit and all zeros, so it lacks the GGRP mark too. The
                // expected reason speaks of the size, which means that the size is judged before
                // the content.
                return new byte[ReplayFormat.MaxFileBytes + 1];
        }
    }

    [SkippableTheory]
    [MemberData(nameof(BadFiles))]
    public async Task A_file_that_is_no_run_this_service_reads_is_refused_with_its_reason(string what, string reason)
    {
        await using var service = await TestService.StartAsync();
        var ana = await service.CreateAsync("Ana");
        using var reply = await service.PostAsync("/user/update", MadeRuns.Upload(2, Damage(what)), ana);
        Assert.Contains(reason, await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task An_edited_end_and_a_run_longer_than_its_level_are_refused()
    {
        await using var service = await TestService.StartAsync();
        var ana = await service.CreateAsync("Ana");
        var run = ReplayFile.Parse(MadeRuns.Won2);
        // Flipping the lowest bit of the final digest leaves the frames playable, but they now end
        // in a state other than the one the file claims.
        var claimsMore = (run with { End = run.End with { FinalDigest = run.End.FinalDigest ^ 1 } }).ToBytes();
        // Repeats the last frame 60 * 600 = 36,000 times after the recorded ones and keeps the
        // recorded end, so the input goes on long after the level was won.
        var longer = (run with { Frames = [.. run.Frames, .. Enumerable.Repeat(run.Frames[^1], 60 * 600)] }).ToBytes();
        foreach (var file in new[] { claimsMore, longer })
        {
            using var reply = await service.PostAsync("/user/update", MadeRuns.Upload(2, file), ana);
            await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity);
        }
        Assert.Equal(0, (await service.TopAsync())[0].Score);
    }

    [SkippableFact]
    public async Task A_run_a_registered_player_recorded_is_that_players_alone()
    {
        await using var service = await TestService.StartAsync();
        var ana = await service.CreateAsync("Ana");
        var bo = await service.CreateAsync("Bo");
        // Writes Bo's name into the profile the run started from. This entry is what ties a run to
        // a registered player.
        var bosRun = MadeRuns.WithProfile(MadeRuns.Won1, new ProfileEntry(ProfileKeys.USERNAME, PrefKind.Text, 0, 0, "Bo"));

        using (var copied = await service.PostAsync("/user/update", MadeRuns.Upload(1, bosRun), ana))
            Assert.Equal(ReplayTexts.OthersRun, await TestService.AssertRefusedAsync(copied, HttpStatusCode.UnprocessableEntity));
        // The same bytes that were refused from Ana pass for Bo, so the refusal came from who
        // uploaded them and not from the changed profile.
        using (var own = await service.PostAsync("/user/update", MadeRuns.Upload(1, bosRun), bo))
            Assert.True((await TestService.OkJsonAsync(own)).GetProperty("verified").GetBoolean());
    }

    [SkippableFact]
    public async Task Damaged_runs_are_refused_with_a_reason_never_a_failure()
    {
        await using var service = await TestService.StartAsync(o => o.VerifyWorkers = 4);
        var ana = await service.CreateAsync("Ana");
        // A fixed seed, so the sequence of mutations can be repeated when one of them fails.
        var random = new Random(11);
        var answers = new Dictionary<string, int>();
        for (var i = 0; i < 320; i++)
        {
            // Takes the kinds in turn, so 320 uploads spread evenly over them.
            var kind = i % ReplayMutations.Kinds.Length;
            var file = ReplayMutations.Mutate(MadeRuns.Won2, MadeRuns.Won1, kind, random);
            using var reply = await service.PostAsync("/user/update", MadeRuns.Upload(2, file), ana);
            // Read before the assertion so that a failure message can show the body along with the
            // kind of mutation.
            var body = await reply.Content.ReadAsStringAsync();
            // A change the run does not feel (a bit of a text the level never reads) may still win.
            Assert.True(reply.StatusCode is HttpStatusCode.UnprocessableEntity or HttpStatusCode.OK, $"{ReplayMutations.Kinds[kind]}: {(int)reply.StatusCode} {body}");
            // Refusals are tallied by the first reason given for the replay field. A refusal
            // without that field would throw here and fail the test, which is how the promised
            // reason is enforced.
            var answer = reply.StatusCode == HttpStatusCode.OK ? "won" : JsonDocument.Parse(body).RootElement.GetProperty("errors").GetProperty("replay")[0].GetString()!;
            answers[answer] = answers.GetValueOrDefault(answer) + 1;
        }
        foreach (var (answer, count) in answers.OrderByDescending(a => a.Value))
            output.WriteLine($"{count,4} {answer}");
        // At least four different answers must occur. Otherwise the mutations would all be stopped
        // by the same few checks and say little about the rest.
        Assert.True(answers.Count > 3, string.Join("; ", answers));
    }
}
