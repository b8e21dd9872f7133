/*
 * Checks how a board's reply turns into the tick and Watch on a row and into the "verified"
 * achievement. The first test fills rows and places straight from JSON text; the others go through
 * Loaded, which stores the player's name, sets the fake answers, asks for the list and runs three
 * frames. That order matters, because rows and grants can be looked at only once the answers have
 * been handled.
 */
using GermGuard.Engine;
using GermGuard.Game.Achievements;
using GermGuard.Game.Network;
using GermGuard.Game.Online;

namespace GermGuard.Game.Tests.Online;

/// <summary>A verified best: the field on rows and places, read by old and new replies alike, its tick and Watch, and the achievement.</summary>
public class VerifiedBestTests
{
    // Replies as boards of every age send them: without the field, with it, with fields the game
    // does not know, and with a value of the wrong kind (which reads as not verified).
    [Theory]
    [InlineData("""{"username":"Ana","flag":4,"score":12,"game_data":""}""", false)]
    [InlineData("""{"username":"Ana","flag":4,"score":12,"game_data":"","verified":true}""", true)]
    [InlineData("""{"username":"Ana","flag":4,"score":12,"game_data":"","verified":false}""", false)]
    [InlineData("""{"verified":true,"replay_at":"2027-01-04","username":"Ana","badges":[1,2],"flag":4,"score":12,"game_data":"","extra":{"a":null}}""", true)]
    [InlineData("""{"username":"Ana","flag":4,"score":12,"game_data":"","verified":"yes"}""", false)]
    [InlineData("""{"username":"Ana","flag":4,"score":12,"game_data":"","verified":1}""", false)]
    [InlineData("""{"username":"Ana","flag":4,"score":12,"game_data":"","verified":null}""", false)]
    public void Rows_and_places_read_the_same_with_or_without_the_field_and_with_unknown_fields(string row, bool verified)
    {
        var list = new LeaderboardRoot();
        // The row is wrapped in a reply with an unknown "next" beside the list, so an unknown
        // field is also met outside the row.
        Assert.True(Json.TryFill("{\"list\":[" + row + "],\"next\":\"later\"}", list));
        var user = Assert.Single(list.list);
        Assert.Equal(("Ana", 4, 12, verified), (user.username, user.flag, user.score, user.verified));

        var place = new Rank_ing();
        // A place is the same object with a ranking put in just before the username; in the row
        // with unknown fields that is the middle, so the order of fields must not matter.
        Assert.True(Json.TryFill(row.Replace("\"username\"", "\"ranking\":3,\"username\"", StringComparison.Ordinal), place));
        Assert.Equal((3, verified), (place.ranking, place.verified));
    }

    private static OnlineFixture Loaded(string top, string rank)
    {
        var f = new OnlineFixture();
        f.World.Prefs.SetString("USERNAME", "Ana");
        // The address ending in "/top/100" gets the list; any other request gets the player's
        // place.
        f.Http.Answer = r => FakeHttp.Status(200, r.Url.EndsWith("/top/100", StringComparison.Ordinal) ? top : rank);
        f.Data.Get_List();
        f.Frames(3);
        return f;
    }

    private const string Mixed = """{"list":[{"username":"Bo","flag":1,"score":30,"verified":true},{"username":"Cy","flag":1,"score":20},{"username":"Ana","flag":1,"score":10,"verified":false}]}""";

    [Fact]
    public void Only_verified_rows_carry_the_tick_and_Watch()
    {
        var f = Loaded(Mixed, """{"ranking":3}""");
        var rows = f.Board.Content.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(["Bo", "Cy", "Ana"], rows.Select(r => r.Child(0).GetComponent<Text>()!.Value));
        // Cy's row lacks the field and Ana's says false; both must look the same, with the parts
        // present but inactive.
        Assert.Equal([true, false, false], rows.Select(r => r.FindDescendant("Verified")!.ActiveSelf));
        Assert.Equal([true, false, false], rows.Select(r => r.FindDescendant("Watch_But")!.ActiveSelf));
        Assert.Equal("icon.check", rows[0].FindDescendant("Verified")!.GetComponent<Image>()!.Picture);
        Assert.False(AchievementList.IsEarned(f.World.Prefs, AchievementList.Find("verified")!));
    }

    /// <summary>
    /// Either source is enough: the place alone earns it in the first case though Ana's row says
    /// false, and the row alone in the second, where "ana" matches the stored "Ana" in spite of its
    /// case. In the last case the text "true" does not count, nor does Bob's verified row.
    /// </summary>
    [Theory]
    [InlineData("""{"ranking":3,"verified":true}""", Mixed, 1)]
    [InlineData("""{"ranking":3}""", """{"list":[{"username":"ana","flag":1,"score":10,"verified":true}]}""", 1)]
    [InlineData("""{"ranking":3}""", Mixed, 0)]
    [InlineData("""{"ranking":3,"verified":"true"}""", """{"list":[{"username":"Bob","flag":1,"score":10,"verified":true}]}""", 0)]
    public void The_achievement_is_granted_when_the_players_own_best_comes_back_verified_and_never_sent_as_the_games(string place, string top, int earned)
    {
        var f = Loaded(top, place);
        var verified = AchievementList.Find("verified")!;
        Assert.Equal(earned == 1, AchievementList.IsEarned(f.World.Prefs, verified));
        Assert.Equal(earned == 1 ? [verified] : [], f.Data.granted.ToArray());
        // Holds in the earned cases too: the achievement is stored in the profile yet left out of
        // the form.
        Assert.DoesNotContain("verified", Get_user_data.EarnedForm(f.World.Prefs), StringComparison.Ordinal);
        // Granted once: a second verified reply changes nothing.
        f.Data.Get_List();
        f.Frames(3);
        Assert.Equal(earned, f.Data.granted.Count);
    }
}
