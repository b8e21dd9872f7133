using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Online;

/// <summary>
/// "7/24" in the name box: how much of the name's room is used. At the limit it turns red, so a
/// name that stops growing (or a paste that was cut) says why.
/// </summary>
public sealed class NameCounter : Behaviour
{
    public InputField Field = null!;
    public Text Count = null!;

    public override void Update()
    {
        if (Field is null || Count is null) return;
        int limit = Field.CharacterLimit;
        Count.Value = limit > 0 ? $"{Field.Length}/{limit}" : "";
        Count.Color = limit > 0 && Field.Length >= limit ? Palette.Bad : Palette.Muted;
    }
}
