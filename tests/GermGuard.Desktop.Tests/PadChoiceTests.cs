using GermGuard.Desktop.Input;
using GermGuard.Engine;

namespace GermGuard.Desktop.Tests;

public sealed class PadChoiceTests
{
    [Fact]
    public void The_first_pad_plays_until_it_goes_and_another_is_named_once()
    {
        var choice = new PadChoice();
        var ignored = new List<int>();
        var connected = new List<int>();
        int Choose(params bool[] slots) => choice.Choose(slots, ignored.Add, connected.Add);

        Assert.Equal(-1, Choose(false, false, false, false));
        Assert.Equal(1, Choose(false, true, false, false));
        // A second pad: ignored, said once however long it stays.
        for (int i = 0; i < 5; i++) Assert.Equal(1, Choose(true, true, false, false));
        Assert.Equal([0], ignored);
        // The player's pad goes: no pad for a frame (the level pauses), then the other one plays.
        Assert.Equal(0, Choose(true, false, false, false));
        Assert.Equal([1, 0], connected);
        Assert.Equal([0], ignored);
    }

    [Fact]
    public void Every_pad_button_has_a_window_button_of_its_own()
    {
        Assert.Equal(Enum.GetValues<PadButton>().Order(), PadReader.Map.Select(m => m.Pad).Order());
        Assert.Equal(PadReader.Map.Length, PadReader.Map.Select(m => m.Raylib).Distinct().Count());
    }
}
