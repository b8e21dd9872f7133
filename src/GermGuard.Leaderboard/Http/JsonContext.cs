using System.Text.Json.Serialization;

namespace GermGuard.Leaderboard.Http;

/// <summary>Compiled JSON for every reply; member names in snake case ("game_data").</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower)]
[JsonSerializable(typeof(TopReply))]
[JsonSerializable(typeof(CreatedReply))]
[JsonSerializable(typeof(StandingReply))]
[JsonSerializable(typeof(RankedReply))]
[JsonSerializable(typeof(WeekReply))]
[JsonSerializable(typeof(AroundReply))]
[JsonSerializable(typeof(WeekStandingReply))]
internal sealed partial class JsonContext : JsonSerializerContext;
