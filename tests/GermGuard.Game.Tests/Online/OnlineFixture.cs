/*
 * Gives the online tests a world they step by hand, with HTTP, reachability and the menu under
 * their control. The constructor sets the services, registers a scene named T, loads it and then
 * picks the built components out of the world. A test fills the fields, calls a component, lets
 * Frames carry the replies through and reads what FakeHttp recorded.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Menu;
using GermGuard.Game.Network;
using GermGuard.Game.Online;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Tests.Online;

/// <summary>Answers requests from a table the test fills; records what was asked.</summary>
public sealed class FakeHttp : IHttp
{
    public readonly List<HttpRequestSpec> Requests = new();
    public Func<HttpRequestSpec, HttpReply> Answer = _ => new HttpReply(200, "{}", [], null);

    /// <summary>When set, replies come when the test completes the task it gives.</summary>
    public Func<HttpRequestSpec, Task<HttpReply>>? AnswerLater;

    public Task<HttpReply> SendAsync(HttpRequestSpec request)
    {
        Requests.Add(request);
        // Without AnswerLater the reply is an already completed task. The request is recorded
        // first, so it stays in the list even when the answer function throws.
        return AnswerLater?.Invoke(request) ?? Task.FromResult(Answer(request));
    }

    public static HttpReply Status(int status, string body) => new(status, body, System.Text.Encoding.UTF8.GetBytes(body), null);
}

/// <summary>A world with the hub, a menu, the list holder, the registration popup and the ranking list.</summary>
public sealed class OnlineFixture
{
    public readonly World World = new(seed: 1);
    public readonly FakeHttp Http = new();
    public readonly FixedReachability Reach = new(true);
    public Ranking Ranking = null!;
    public Get_user_data Data = null!;
    public Leaderboard Board = null!;
    public MainMenu Menu = null!;

    public OnlineFixture()
    {
        World.Hooks.Rethrow = true;
        // The services go in before the scene is loaded, so its components find them as soon as
        // they run.
        World.Services.Set<IReachability>(Reach);
        World.Services.Set(new NetworkMainClass(Http, World.Prefs, World.Log) { url = "http://svc/leaderboard/api" });
        World.Scenes.Register("T", w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var hub = w.CreateObject("Game_Hub").AddComponent<Game_Hub>();
            var menuObj = w.CreateObject("MainMenu");
            menuObj.SetActive(false);   // the menu's own steps are not under test here
            Menu = menuObj.AddComponent<MainMenu>();
            hub.Menu_Control = Menu;
            Menu.LOGIN_popup = GermGuard.Game.Menu.MenuScene.Popup(canvas, "LOGIN_popup");
            Menu.RANKING_popup = GermGuard.Game.Menu.MenuScene.Popup(canvas, "RANKING_popup");
            Menu.Ranking_But = GermGuard.Game.Scenes.Ui.Rect(canvas, "Ranking_But", Vector2.Zero, new Vector2(340, 130));
            GermGuard.Game.Scenes.Ui.Rect(Menu.Ranking_But, "Rank", Vector2.Zero, new Vector2(110, 64));
            var ctx = new GermGuard.Game.Scenes.HomeContext
            {
                World = w, Camera = w.CreateObject("cam").AddComponent<Camera>(), Canvas = canvas, Hub = hub, Stage = w.CreateObject("Stage"),
            };
            OnlineScene.Build(ctx);
            OnlineScene.Wire(ctx);
        });
        World.Scenes.LoadNow("T");
        // Looked up once, after the first load. Loading T again sets Menu anew through the
        // callback but leaves these three references as they are.
        Ranking = World.FindByType<Ranking>()!;
        Data = World.FindByType<Get_user_data>()!;
        Board = World.FindByType<Leaderboard>()!;
        // The menu object is inactive, so the popups are opened by hand and the flag raised with
        // them; tests can then see both go down.
        Menu.LOGIN_popup.SetActive(true);
        Menu.RANKING_popup.SetActive(true);
        Menu.popup = true;
    }

    public void Frames(int n)
    {
        // Sixty steps make one second of world time, which is how tests turn waits into frame
        // counts.
        for (int i = 0; i < n; i++) World.Step(1 / 60f);
    }

    public InputField NameField => Ranking.Username.GetComponent<InputField>()!;
    public Dropdown CountryList => Ranking.Country.GetComponent<Dropdown>()!;
    public Button EnterButton => Ranking.Enter.GetComponent<Button>()!;
    public string Response => Ranking.resp.GetComponent<Text>()!.Value;
}
