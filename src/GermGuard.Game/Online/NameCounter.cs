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

    // Counted when the name changes, not every frame: a count walks the name's letters.
    public override void Start()
    {
        Show();
        Field?.OnValueChanged(_ => Show());
    }

    private void Show()
    {
        if (Field is null || Count is null) return;
        int limit = Field.CharacterLimit, length = Field.Length;
        Count.Value = limit > 0 ? $"{length}/{limit}" : "";
        Count.Color = limit > 0 && length >= limit ? Palette.Bad : Palette.Muted;
    }
}
