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
    /// <summary>Closes the popup and lets the player play unregistered; the ranking button brings it back.</summary>
    public GameObject Later = null!;
    /// <summary>Turns on the Enter button while a registration is out, in the caption's place.</summary>
    public GameObject Enter_Spinner = null!;
    /// <summary>The Enter button's caption, hidden while the spinner turns.</summary>
    public GameObject? Enter_Caption;
    /// <summary>A registration is out and not answered yet; Enter waits for it.</summary>
    public bool sending;

    /// <summary>Seconds of frame time a registration may go unanswered before the popup says so.</summary>
    public const float AnswerWait = 8f;

    public const string Unreadable = "The server gave no answer we understand. Please try again.";
    public const string NoAnswer = "No answer from the leaderboard. Try again, or play now with Later.";
    public const string NotReached = "The leaderboard cannot be reached. Try again, or play now with Later.";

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
        ShowSending();
    }

    private void ShowSending()
    {
        if (Enter_Spinner is not null && Enter_Spinner.ActiveSelf != sending) Enter_Spinner.SetActive(sending);
        if (Enter_Caption is { } caption && caption.ActiveSelf == sending) caption.SetActive(!sending);
    }

    /// <summary>The Enter button's click: stores the choice and sends the registration.</summary>
    public void Enter_User_Data()
    {
        // One registration at a time: the spinner on Enter says one is out.
        if (sending) return;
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
        SetResponse("");
        if (NetworkMainClass.Of(World) is { } client)
            _registration = StartRoutine(AwaitAnswer(client.SendJsonToServer("/user/create", form, OnCreated, body => OnRefused(body, score))));
    }

    private Routine? _registration;
    private bool _answered;
    private int _attempt;

    // The request ends one of three ways, each said in the popup: an answer (read by the
    // handlers), no way to the service, or no answer in time, after which a late reply is not
    // read, so nothing changes behind a message that has already told the player the outcome.
    // A refusal can send the registration again from inside its handler: the newer request then
    // owns the spinner and the message, and the older one ends without a word.
    private IEnumerator<Wait> AwaitAnswer(IEnumerator<Wait> send)
    {
        int attempt = ++_attempt;
        sending = true;
        _answered = false;
        double giveUp = World.Time.RealTime + AnswerWait;
        while (send.MoveNext())
        {
            if (attempt != _attempt) yield break;
            if (World.Time.RealTime >= giveUp)
            {
                sending = false;
                Log.Info("registration not answered in time");
                SetResponse(NoAnswer);
                yield break;
            }
            yield return send.Current;
        }
        if (attempt != _attempt) yield break;
        sending = false;
        // Without a network the frame check above says so in its own words.
        if (!_answered && World.Services.Get<IReachability>() is not { IsReachable: false }) SetResponse(NotReached);
    }

    /// <summary>"Later": the popup closes and the player plays now, unregistered; a request still out is let go.</summary>
    public void Register_Later()
    {
        if (_registration is { } out_) StopRoutine(out_);
        _registration = null;
        sending = false;
        clicked_enter = false;
        SetResponse("");
        RegistrationLater.Choose(World);
        Log.Info("registration later");
        if (GameHub?.Menu_Control is { } menu)
        {
            menu.popup = false;
            MenuSound.Play(menu, menu.click);
        }
        Ranking_Popup.SetActive(false);
    }

    /// <summary>The same upload as <see cref="Get_user_data.Send_User_Info"/>, for a control to bind.</summary>
    public void Send_User_Data() => Data_from_Server?.Send_User_Info();

    private void OnCreated(string body)
    {
        _answered = true;
        var created = new UserCreate();
        // A 200 that is no object, or an object without a token, registers nobody: the popup stays.
        if (!Json.TryFill(body, created) || string.IsNullOrEmpty(created.token))
        {
            SetResponse(Unreadable);
            return;
        }
        Prefs.SetString(ProfileKeys.token, created.token);
        Prefs.SetInt(ProfileKeys.LOGIN, 1);
        Data_from_Server?.Get_List();
        // Levels won before registering reach the board now.
        Data_from_Server?.Send_Pending();
        if (GameHub?.Menu_Control is { } menu) menu.popup = false;
        Ranking_Popup.SetActive(false);
    }

    private void OnRefused(string body, int score)
    {
        _answered = true;
        Log.Info("Error: " + body);
        // A board that times every level takes none won before registering: register at level 0
        // and let the pending upload bring the level, which that board counts from now on.
        if (score > 0 && OnlyScoreRefused(body))
        {
            Prefs.SetInt(Get_user_data.UploadPendingKey, 1);
            Register(0);
            return;
        }
        // A refusal in no shape we read still ends the spinner with a word, not in silence.
        SetResponse(Json.Walk(body, "errors", "", "") ?? Unreadable);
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
