using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Menu;

/// <summary>
/// The characters panel is also the stage the chosen character stands on in a level: its own flag
/// is what the collection's tabs switch, but the character under it must show while a level is in
/// play even after the collection closed the panel. Outside a level it leaves the panel alone.
/// </summary>
public sealed class CollectionStage : Behaviour
{
    public GameObject Character_Selection = null!;
    private Game_Hub _hub = null!;

    public override void Awake() => _hub = FindByType<Game_Hub>()!;

    public override void Update()
    {
        if (_hub?.Progressing_Level is { canstartlevel: true }) Character_Selection?.SetActive(true);
    }
}
