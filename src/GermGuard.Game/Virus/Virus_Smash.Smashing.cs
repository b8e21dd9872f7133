using GermGuard.Engine;
using GermGuard.Game.Level;
using GermGuard.Game.Profile;
using static GermGuard.Game.Profile.ProfileKeys;

namespace GermGuard.Game.Virus;

/// <summary>Smashing by touch, the level's count, and the check that ends the level.</summary>
public sealed partial class Virus_Smash
{
    /// <summary>Seconds between the last virus of a level going and the level's result.</summary>
    public const float LevelEndDelay = 1.6f;

    /// <summary>Tag of the virus bodies, the part a touch, a zone and the character meet.</summary>
    public const string VirusTag = "Virus";

    // Spent roots taken out of the scene since immunity last ran out; see RootRetired.
    private int _retiredRoots;

    private GamePlay_Control? GamePlay => GameHub?.GamePlay;

    private bool LevelRunning => GameHub?.Progressing_Level is { canstartlevel: true };

    public override void Update()
    {
        if (Mobile) SmashTouches();
        CheckLevelEnd();
    }

    private void SmashTouches()
    {
        var camera = World.MainCamera;
        if (camera is null) return;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (!World.Physics.Raycast(camera.ScreenPointToRay(touch.Position), out var hit)) continue;
            var body = hit.Collider.GameObject;
            if (!CanSmash(touch, body)) continue;
            // Two fingers on one virus, or a burst in the same frame, end it only once.
            if (body.Parent?.GetComponent<Moving>() is { } moving && !moving.TrySpend()) continue;
            HurtInDamageZone(touch);
            Destroy(body);
            smashed++;
            Achievements.Stats.Add(Prefs, Achievements.Stats.Smashed);
            if (body.Parent is { } root) VirusCopy.Pop(root, Prefs.GetFloat(VOLUMESOUND));
        }
    }

    private bool CanSmash(in Touch touch, GameObject hit) =>
        touch.Phase == TouchPhase.Began
        && hit.Tag == VirusTag
        && GamePlay is { energy: >= 1, immunitet: >= 1, booster: false }
        && Time.TimeScale == 1f;

    /// <summary>A smash close to the character costs immunity, as a hit would.</summary>
    private void HurtInDamageZone(in Touch touch)
    {
        if (damage_zone is null || !damage_zone.ActiveSelf || !Press.Inside(damage_zone, touch.Position)) return;
        var gp = GamePlay!;
        gp.damage = GamePlay_Control.HitDamage(Prefs.GetInt(LEVELNUM));
        gp.Damage();
    }

    private void CheckLevelEnd()
    {
        // Without the hub there is no level controller to tell, so no end to wait for.
        if (2 * VIRUS_TOTAL_COUNT - smashed <= 0 && !routinefinish && GameHub is not null)
        {
            StartRoutine(last_destroyed_virus_Timer());
            routinefinish = true;
        }
        if (!LevelRunning)
        {
            routinefinish = false;
            smashed = 0;
        }
    }

    private IEnumerator<Wait> last_destroyed_virus_Timer()
    {
        yield return Wait.Seconds(LevelEndDelay);
        if (GamePlay is not { } gp) yield break;
        if (Prefs.GetInt(IMMUNITETLEVEL) >= 1) gp.levelup = true;
        else gp.gameover = true;
    }

    /// <summary>
    /// A spent virus root (body gone, burst finished) has left the scene early. Such roots used to
    /// linger until immunity ran out, and the first physics step at immunity 0 with any of them
    /// around put the mask controls away; that step is kept here so the player sees the same.
    /// </summary>
    internal void RootRetired() => _retiredRoots++;

    public override void FixedUpdate()
    {
        if (_retiredRoots == 0 || Prefs.GetInt(IMMUNITETLEVEL) != 0) return;
        _retiredRoots = 0;
        VirusCopy.HideMaskControls(GamePlay);
    }
}
