using System.Text.Json.Serialization;

namespace GermGuard.Leaderboard.Achievements;

/// <summary>One achievement a player holds: "first_win", "2027-01-04".</summary>
internal sealed record HeldEntry(string Id, string Date);

/// <summary>"/user/achievements": every achievement the player holds on the board, in the catalogue's order.</summary>
internal sealed record HeldReply(IReadOnlyList<HeldEntry> List);

/// <summary>One row of "/achievements": holders, and their share of the registered players in percent (one decimal).</summary>
internal sealed record ShareEntry(string Id, long Players, double Share);

/// <summary>"/achievements": the registered players and each achievement's holders, in the catalogue's order.</summary>
internal sealed record SharesReply(long Players, IReadOnlyList<ShareEntry> List);

/// <summary>Compiled JSON of the achievement replies, named like the others.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower)]
[JsonSerializable(typeof(HeldReply))]
[JsonSerializable(typeof(SharesReply))]
internal sealed partial class AchievementJson : JsonSerializerContext;
