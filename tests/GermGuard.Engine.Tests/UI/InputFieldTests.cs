/*
 * Checks how an InputField takes focus, accepts text, moves its caret and ends an edit. Tests
 * start from NameField, or from Focused when the field must already be clicked and perhaps filled,
 * then feed presses, text and keys that run a frame each and read the field afterwards. Two units
 * run side by side: the limit and the editing keys work in whole visible characters, while Caret
 * is an index into the UTF-16 string, so one step can move it by several.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Leaves the field without focus. A limit of 0 means no limit, as the last row of the limit
    /// test shows.
    /// </summary>
    private static (UiFixture, InputField) NameField(int limit = 0)
    {
        var ui = new UiFixture(1280, 720);
        var field = ui.Element<InputField>(null, "Username", new(0, 100), new(600, 90));
        field.CharacterLimit = limit;
        return (ui, field);
    }

    /// <summary>
    /// The start text is typed rather than assigned, so it passes through the limit and leaves the
    /// caret at its end.
    /// </summary>
    private static (UiFixture, InputField) Focused(int limit = 0, string text = "")
    {
        var (ui, field) = NameField(limit);
        ui.Click(field);
        if (text.Length > 0) ui.Type(text);
        return (ui, field);
    }

    [Fact]
    public void A_press_focuses_the_field_and_typed_text_goes_in()
    {
        var (ui, field) = NameField();
        ui.Type("ignored");
        Assert.Equal("", field.Text);
        ui.Click(field);
        Assert.True(field.Focused);
        Assert.Same(field, ui.Ui.Focused);
        ui.Type("Ali ");
        ui.Type("Veli");
        Assert.Equal("Ali Veli", field.Text);
        Assert.Equal(8, field.Caret);
    }

    /// <summary>
    /// In the second row "a👍🏽b" is three visible characters but six UTF-16 units (1 + 4 + 1), so a
    /// limit of 3 lets it in and the caret ends at 6. Characters past the limit are dropped, not
    /// the whole typed string.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { "héllo wörld" }, "héllo")]
    [InlineData(3, new[] { "a👍🏽b👨‍👩‍👧c" }, "a👍🏽b")]
    [InlineData(2, new[] { "👨‍👩‍👧", "👨‍👩‍👧", "👨‍👩‍👧" }, "👨‍👩‍👧👨‍👩‍👧")]
    [InlineData(2, new[] { "e\u0301", "a\u0308", "o" }, "e\u0301a\u0308")]
    [InlineData(4, new[] { "🇦🇿🇹🇷", "🇩🇪🇫🇷", "🇬🇧" }, "🇦🇿🇹🇷🇩🇪🇫🇷")]
    [InlineData(0, new[] { "no", " limit at all 😀" }, "no limit at all 😀")]
    public void The_limit_counts_characters_as_the_player_sees_them(int limit, string[] typed, string expected)
    {
        var (ui, field) = Focused(limit);
        foreach (var t in typed) ui.Type(t);
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected.Length, field.Caret);
    }

    [Theory]
    [InlineData("a\tb\nc\r\u0007d\u001b", "abcd")]
    [InlineData("x\u0000y\u007fz\u0085", "xyz")]
    [InlineData("\n", "")]
    public void Control_characters_and_broken_pairs_never_reach_the_text(string typed, string expected)
    {
        var (ui, field) = Focused();
        var changes = 0;
        field.OnValueChanged(_ => changes++);
        ui.Type(typed);
        Assert.Equal(expected, field.Text);
        // The text arrives in one frame and is reported once, however many characters were
        // filtered out. Input that filters down to nothing reports no change.
        Assert.Equal(expected.Length == 0 ? 0 : 1, changes);
    }

    public static TheoryData<string, Key[], string, string, int> Edits() => new()
    {
        // start text, keys, then typed, expected text and caret (index into the text)
        { "abc", [Key.Left, Key.Left], "X", "aXbc", 2 },
        { "abc", [Key.Home, Key.Delete], "", "bc", 0 },
        { "abc", [Key.Home, Key.Right, Key.Backspace], "", "bc", 0 },
        { "abc", [Key.Home, Key.End, Key.Backspace], "", "ab", 2 },
        { "abc", [Key.Home, Key.Backspace, Key.Left], "", "abc", 0 },
        { "abc", [Key.Delete, Key.Right], "", "abc", 3 },
        { "a👍🏽", [Key.Backspace], "", "a", 1 },
        { "a👨‍👩‍👧b", [Key.Left, Key.Left], "", "a👨‍👩‍👧b", 1 },
        { "a👨‍👩‍👧b", [Key.Home, Key.Right, Key.Delete], "", "ab", 1 },
        { "e\u0301x", [Key.Left, Key.Backspace], "", "x", 0 },
    };

    [Fact]
    public void Halves_of_broken_surrogate_pairs_are_dropped_and_whole_pairs_kept()
    {
        // Built in code: attribute strings cannot carry a lone surrogate.
        var (ui, field) = Focused();
        // The first high half is followed by "b" and the low half follows "b", so neither has a
        // partner; the last high half has nothing after it. Only the adjacent pair before it forms
        // a character.
        ui.Type("a" + (char)0xD83D + "b" + (char)0xDE00 + "c" + (char)0xD83D + (char)0xDE00 + (char)0xD83D);
        Assert.Equal("abc\U0001F600", field.Text);
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_keys_step_over_and_delete_whole_characters(string start, Key[] keys, string typed, string expected, int caret)
    {
        var (ui, field) = Focused(text: start);
        foreach (var k in keys) ui.Key(k);
        if (typed.Length > 0) ui.Type(typed);
        Assert.Equal(expected, field.Text);
        Assert.Equal(caret, field.Caret);
    }

    [Fact]
    public void Typing_in_the_middle_of_a_full_field_changes_nothing()
    {
        var (ui, field) = Focused(limit: 4, text: "abcd");
        ui.Key(Key.Left);
        ui.Key(Key.Left);
        // The field is full, so the new text is refused and pushes nothing off the end. The
        // Backspace below removes "b" and leaves "acd" with the caret at 1; X then fills the one
        // free place and Y is refused.
        ui.Type("XY");
        Assert.Equal("abcd", field.Text);
        Assert.Equal(2, field.Caret);
        ui.Key(Key.Backspace);
        ui.Type("XY");
        Assert.Equal("aXcd", field.Text);
    }

    [Fact]
    public void Enter_ends_the_edit_once_and_further_typing_goes_nowhere()
    {
        var (ui, field) = Focused(text: "Leyla");
        var ended = new List<string>();
        field.OnEndEdit(ended.Add);
        ui.Key(Key.Enter);
        Assert.False(field.Focused);
        Assert.Null(ui.Ui.Focused);
        Assert.Equal(["Leyla"], ended);
        ui.Type("x");
        // With no field focused, this second Enter must not report another end.
        ui.Key(Key.Enter);
        Assert.Equal("Leyla", field.Text);
        Assert.Single(ended);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_a_press_on_another_field_moves_the_focus()
    {
        var (ui, field) = Focused(text: "abc");
        var other = ui.Element<InputField>(null, "Other", new(0, -150), new(600, 90));
        var ended = 0;
        field.OnEndEdit(_ => ended++);
        // Had this press ended the edit, the count checked below would be 2 instead of 1.
        ui.Click(field); // a press on the focused field keeps it
        Assert.True(field.Focused);
        ui.Click(other);
        Assert.Equal((false, true, 1), (field.Focused, other.Focused, ended));
        // Both fields span x 660 to 1260 in canvas units, so this point hits neither.
        ui.Click(new Vector2(100, 100));
        Assert.Null(ui.Ui.Focused);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("made not interactable")]
    public void A_field_that_goes_away_ends_its_edit(string change)
    {
        var (ui, field) = Focused(text: "abc");
        var ended = 0;
        field.OnEndEdit(_ => ended++);
        if (change == "hidden") field.GameObject.SetActive(false);
        else field.Interactable = false;
        // Runs the frame after the change and also shows that the "d" no longer reaches the field.
        ui.Type("d");
        Assert.Equal((false, 1, "abc"), (field.Focused, ended, field.Text));
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus()
    {
        var (ui, field) = NameField();
        field.Interactable = false;
        ui.Click(field);
        // Focus asked for in code is refused just like a press.
        field.Focus();
        Assert.False(field.Focused);
    }

    [Fact]
    public void Setting_the_text_cuts_it_to_the_limit_and_keeps_the_caret_inside()
    {
        var (ui, field) = Focused(limit: 3, text: "ab");
        field.Text = "😀😀😀😀";
        Assert.Equal("😀😀😀", field.Text);
        // Length counts visible characters: three here, although the string holds six UTF-16
        // units.
        Assert.Equal(3, field.Length);
        field.Text = "x";
        // The caret is pulled back to the end of the shorter text, since an index beyond it would
        // point outside the string. No frame runs between these assignments and checks.
        Assert.Equal(1, field.Caret);
        Assert.False(field.ShowsPlaceholder);
        field.Text = "";
        Assert.True(field.ShowsPlaceholder);
        Assert.Equal(0, field.Caret);
    }
}
