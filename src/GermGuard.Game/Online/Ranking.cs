using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Network;
using GermGuard.Game.Profile;
using GermGuard.Naming;

namespace GermGuard.Game.Online;

/// <summary>The registration popup: a name, a country and Enter; the service answers with a token.</summary>
public sealed class Ranking : Behaviour
{
    public GameObject Ranking_Popup = null!;
    public GameObject Flag_Name = null!;
    public GameObject Country = null!;
    public GameObject Username = null!;
    public GameObject Enter = null!;
    public GameObject resp = null!;
    public bool clicked_enter;
    public Get_user_data Data_from_Server = null!;
    public Game_Hub GameHub = null!;

    /// <summary>Shown for a name that nobody could read on the board (the service says the same).</summary>
    public const string InvisibleName = "The user name must contain a letter, digit or symbol that can be seen.";

    private static readonly Color Undecided = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color Decided = new(0.2f, 0.2f, 0.2f, 1f);

    public override void Awake()
    {
        Data_from_Server = FindByType<Get_user_data>()!;
        GameHub = FindByType<Game_Hub>()!;
    }

    public override void Start() => Log.Info("Ranking is ready");

    public override void Update()
    {
        int v = Country.GetComponent<Dropdown>()?.Value ?? 0;
        if (Flag_Name.GetComponent<Text>() is { } caption) caption.Color = v <= 0 ? Undecided : Decided;
        // A name of fillers and blanks alone is no name: it does not wake the Enter button.
        if (v >= 1 && VisibleText.HasVisible(Username.GetComponent<InputField>()?.Text ?? "") && Enter.GetComponent<Button>() is { } enter)
            enter.Interactable = true;
        if (clicked_enter && World.Services.Get<IReachability>() is { IsReachable: false })
        {
            Log.Info("enter clicked and there is no internet");
            SetResponse("No Network Connection");
            clicked_enter = false;
        }
    }

    /// <summary>The Enter button's click: stores the choice and sends the registration.</summary>
    public void Enter_User_Data()
    {
        // Enter stays on once woken, so a name cleared to blanks afterwards is stopped here.
        var typed = Username.GetComponent<InputField>()?.Text ?? "";
        if (typed.Length > 0 && !VisibleText.HasVisible(typed))
        {
            SetResponse(InvisibleName);
            return;
        }
        Prefs.SetInt(ProfileKeys.FLAG, Country.GetComponent<Dropdown>()?.Value ?? 0);
        Prefs.SetString(ProfileKeys.USERNAME, Username.GetComponent<InputField>()?.Text ?? "");
        Register(Prefs.GetInt(ProfileKeys.LEVELNUM));
        clicked_enter = true;
    }

    private void Register(int score)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("username", Prefs.GetString(ProfileKeys.USERNAME)),
            new("flag", Prefs.GetInt(ProfileKeys.FLAG).ToString(CultureInfo.InvariantCulture)),
            new("score", score.ToString(CultureInfo.InvariantCulture)),
        };
        if (NetworkMainClass.Of(World) is { } client)
            StartRoutine(client.SendJsonToServer("/user/create", form, OnCreated, body => OnRefused(body, score)));
    }

    /// <summary>The same upload as <see cref="Get_user_data.Send_User_Info"/>, for a control to bind.</summary>
    public void Send_User_Data() => Data_from_Server?.Send_User_Info();

    private void OnCreated(string body)
    {
        var created = new UserCreate();
        // A 200 that is no object, or an object without a token, registers nobody: the popup stays.
        if (!Json.TryFill(body, created) || string.IsNullOrEmpty(created.token))
        {
            SetResponse("The server gave no answer we understand. Please try again.");
            return;
        }
        Prefs.SetString(ProfileKeys.token, created.token);
        Prefs.SetInt(ProfileKeys.LOGIN, 1);
        Data_from_Server?.Get_List();
        if (GameHub?.Menu_Control is { } menu) menu.popup = false;
        Ranking_Popup.SetActive(false);
    }

    private void OnRefused(string body, int score)
    {
        Log.Info("Error: " + body);
        // A board that times every level takes none won before registering: register at level 0
        // and let the pending upload bring the level, which that board counts from now on.
        if (score > 0 && OnlyScoreRefused(body))
        {
            Prefs.SetInt(Get_user_data.UploadPendingKey, 1);
            Register(0);
            return;
        }
        var message = Json.Walk(body, "errors", "", "");
        if (message is not null) SetResponse(message);
    }

    private static bool OnlyScoreRefused(string body) =>
        Json.Walk(body, "errors", "score", "") is not null
        && Json.Walk(body, "errors", "username", "") is null && Json.Walk(body, "errors", "flag", "") is null;

    private void SetResponse(string text)
    {
        if (resp.GetComponent<Text>() is { } label) label.Value = text;
    }
}

/// <summary>A successful registration reply.</summary>
public sealed class UserCreate
{
    public string token = "";
}
