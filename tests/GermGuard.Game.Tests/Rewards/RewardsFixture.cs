using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Menu;
using GermGuard.Game.Network;
using GermGuard.Game.Online;
using GermGuard.Game.Profile;
using GermGuard.Game.Rewards;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Rewards;

/// <summary>
/// The rewards' part of "Home" on a small scene: the hub, a menu whose own steps do not run (it
/// only lends its sound source, flags and main-screen group), the coin burst, the advert
/// behaviours, the time source and the daily reward with its popup.
/// </summary>
public sealed class RewardsFixture
{
    public const float Frame = 1f / 60f;

    public readonly World World = new(seed: 1);
    public readonly ServiceClock Service = new();
    public MainMenu Menu = null!;
    public Game_Hub Hub = null!;

    public RewardsFixture(Action<World>? services = null, Action<IPrefs>? profile = null)
    {
        World.Hooks.Rethrow = true;
        World.Services.Set<IHttp>(Service);
        World.Services.Set(new NetworkMainClass(Service, World.Prefs, World.Log) { url = "http://svc/api" });
        services?.Invoke(World);
        profile?.Invoke(World.Prefs);
        World.Scenes.Register("Rewards", Build);
        World.Scenes.LoadNow("Rewards");
    }

    public Rewards_Ads Ads => World.FindByType<Rewards_Ads>()!;
    public DailyReward Daily => World.FindByType<DailyReward>()!;
    public DailyRewardPopup DailyPopup => World.FindByType<DailyRewardPopup>()!;
    public Gold_Anim Gold => World.FindByType<Gold_Anim>()!;
    public TimeManager? Clock => TimeManager.Of(World);
    public int Coins => World.Prefs.GetInt(ProfileKeys.COIN);

    /// <summary>Coins of the burst now flying.</summary>
    public int FlyingCoins => Gold.ParentObj.Children.Count(static c => c.ActiveSelf && c.GetComponent<Coin_Flow>() is not null);

    public Button ClaimButton => Daily.timerButton.GetComponent<Button>()!;
    public float ClaimAlpha => Daily.timerButton.GetComponent<Image>()!.Color.A;

    private void Build(World w)
    {
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Hub = w.CreateObject("Game_Hub").AddComponent<Game_Hub>();
        var menuObj = w.CreateObject("MainMenu");
        menuObj.SetActive(false);
        Menu = menuObj.AddComponent<MainMenu>();
        Menu.sound = w.CreateObject("Sound", menuObj).AddComponent<AudioSource>();
        Menu.volume_sound = 1f;
        Menu.Screen_Buttons = Ui.Stretch(canvas, "Screen_Buttons");
        Hub.Menu_Control = Menu;
        var ctx = new HomeContext
        {
            World = w, Camera = w.CreateObject("Camera").AddComponent<Camera>(), Canvas = canvas, Hub = Hub, Stage = w.CreateObject("Stage"),
        };
        RewardsScene.Build(ctx);
        EffectsScene.Build(ctx);
        RewardsScene.Wire(ctx);
        EffectsScene.Wire(ctx);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Run(double seconds) => Step((int)Math.Ceiling(seconds / Frame));

    /// <summary>Runs frames until the condition holds; fails after the given seconds.</summary>
    public void RunUntil(Func<bool> condition, double seconds, string what)
    {
        for (int i = 0; i < seconds / Frame; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"{what} did not happen within {seconds} s");
    }

    /// <summary>A press and a release at the middle of a canvas object, through the real input path.</summary>
    public void Click(GameObject o)
    {
        var at = o.GetComponent<RectTransform>()!.ScreenRect.Center;
        World.Input.SetMouse(at, true);
        Step();
        World.Input.SetMouse(at, false);
        Step();
    }

    public bool Logged(string line) => World.Log.Contains(line);

    public int CountLogged(string line) => World.Log.Lines.Count(l => l.Text == line);
}

/// <summary>
/// The leaderboard service's "/datetime" as the test sets it: a reply body (status 200), any
/// other reply, or answers held back until released.
/// </summary>
public sealed class ServiceClock : IHttp
{
    private readonly List<TaskCompletionSource<HttpReply>> _held = new();

    public readonly List<HttpRequestSpec> Requests = new();

    /// <summary>What the service answers now.</summary>
    public HttpReply Reply = Body("2025-03-14/10:00:00");

    /// <summary>While set, requests stay unanswered until <see cref="Release"/>.</summary>
    public bool Hold;

    public static HttpReply Body(string text) => Status(200, text);

    public static HttpReply Status(int status, string text) => new(status, text, System.Text.Encoding.UTF8.GetBytes(text), null);

    public void Say(string text) => Reply = Body(text);

    public Task<HttpReply> SendAsync(HttpRequestSpec request)
    {
        Requests.Add(request);
        if (!Hold) return Task.FromResult(Reply);
        var pending = new TaskCompletionSource<HttpReply>();
        _held.Add(pending);
        return pending.Task;
    }

    /// <summary>Answers every held request with the current reply.</summary>
    public void Release()
    {
        Hold = false;
        foreach (var p in _held) p.SetResult(Reply);
        _held.Clear();
    }
}
