using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Effects;

/// <summary>
/// The start-up splash: the picture fades in and out while "Home" loads in the background, and
/// "Home" takes over once the picture has faded away.
/// </summary>
public sealed class Image_Fade : Behaviour
{
    /// <summary>Alpha gained or lost per second of frame time: about two seconds each way.</summary>
    public const float FadeSpeed = 0.5f;

    /// <summary>The splash picture.</summary>
    public Image img = null!;
    /// <summary>Set once the picture has been fully shown; set from the start, the fade-in is skipped.</summary>
    public bool fadeAway;
    /// <summary>The background load of "Home", held until the fade-out ends.</summary>
    public SceneLoad? async;

    public override void Start()
    {
        async = World.Scenes.LoadInBackground(GameSetup.HomeScene);
        async.AllowActivation = false;
        StartRoutine(Fade());
    }

    private IEnumerator<Wait> Fade()
    {
        if (!fadeAway)
        {
            for (float a = 0f; a <= 1f; a += Time.DeltaTime * FadeSpeed)
            {
                Show(a);
                if (a > 0.99f) fadeAway = true;
                yield return Wait.Frame;
            }
            // A long frame may carry the alpha past the mark in one step.
            fadeAway = true;
        }
        for (float a = 1f; a >= 0f; a -= Time.DeltaTime * FadeSpeed)
        {
            Show(a);
            if (a < 0.01f) Allow();
            yield return Wait.Frame;
        }
        Allow();
    }

    private void Show(float alpha) => img.Color = Color.White.WithAlpha(alpha);

    private void Allow()
    {
        if (async is not null) async.AllowActivation = true;
    }
}
