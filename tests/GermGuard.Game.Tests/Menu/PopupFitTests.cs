using System.Numerics;
using GermGuard.Game.Menu;

namespace GermGuard.Game.Tests.Menu;

public sealed class PopupFitTests
{
    [Theory]
    // 16:9 and wider: as designed
    [InlineData(1920, 1080, 1300, 820, 1f)]
    [InlineData(2520, 1080, 1300, 820, 1f)]
    // 4:3: with the height
    [InlineData(1920, 1440, 1300, 820, 1.3333f)]
    // portrait 3:4: the width stops it before the height would
    [InlineData(1920, 2560, 1300, 820, 1.3846f)]
    // a wide card on a very tall canvas: never past the bound
    [InlineData(1920, 4000, 900, 400, 1.5f)]
    // a card that already fills a tall canvas never shrinks
    [InlineData(1920, 1440, 1900, 820, 1f)]
    public void A_card_grows_with_a_canvas_taller_than_16_9_as_far_as_the_width_allows(float w, float h, float cardW, float cardH, float growth) =>
        Assert.Equal(growth, PopupFit.Growth(w, h, new Vector2(cardW, cardH)), 3);

    // How to play is a wide card: it grows as far as the width allows, less than the others.
    [Fact]
    public void In_a_portrait_window_the_open_popup_grows_and_its_buttons_answer_where_they_are_drawn()
    {
        HomePlay.Passed("""
            profile LOGIN int 1
            until active MainMenu.Screen_Buttons within 30
            click MainMenu.Start_But
            until active MainMenu.WashHands_popup within 5
            expect field Transform.localScale.x at WashHands_popup/Card > 1.3
            click MainMenu.back_wash
            expect inactive MainMenu.WashHands_popup
            click MainMenu.Info_But
            expect field Transform.localScale.x at INFO_popup/Card > 1.05
            click MainMenu.Back_But
            expect inactive MainMenu.INFO_popup
            """, setUp: w => (w.ScreenWidth, w.ScreenHeight) = (1080, 1440));
    }
}
