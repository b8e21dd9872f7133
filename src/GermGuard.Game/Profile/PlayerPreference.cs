using GermGuard.Engine;

namespace GermGuard.Game.Profile;

/// <summary>First-run defaults and the developer wipe (being written in the profile branch).</summary>
public sealed class PlayerPreference : Behaviour
{
    public bool DELETE_PREFS;
}
