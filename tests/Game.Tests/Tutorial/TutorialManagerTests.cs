/*
 * Drives the tutorial over a small scripted list of rows and checks what is shown, what a touch
 * does and what reaches the server. A typical test builds its own fixture from rows, enters
 * through InitMainScene for the introduction or through Start for the rows, then alternates
 * touches with Settle so that the tutorial can react before the next assertion. StringCount is the
 * main gauge of progress: it runs one ahead of the row on show, so 1 means row 0. A click is aimed
 * at a control but can be caught by whatever covers it, which is how the blocking tests tell a
 * covered button from a free one.
 */
using Game.App;
using Game.Data;
using Protocol;
using Game.Tutorial;
using GameData;
using static Game.Tests.Tutorial.TutorialFixture;

namespace Game.Tests.Tutorial;

/// <summary>The tutorial's walk over a small script on a plain screen: the introduction, the rows' bubble, finger and mask, and the faults it must survive.</summary>
[Collection(HeadlessTutorial.Name)]
public class TutorialManagerTests
{
    [Fact]
    public void A_touch_while_a_page_is_typed_completes_it_and_the_next_touch_turns_it()
    {
        // The run of 0.1 seconds must end while the first page is still being typed. A page of
        // four characters or fewer might already be complete by then, so the length is checked
        // first to give a clear message instead of a puzzling failure below.
        var f = new TutorialFixture([Row("STR_A")]);
        f.Tutorial.InitMainScene();
        f.Host.Run(0.1f);
        var page = f.Tutorial.IntroPage(0);
        Assert.True(page.Length > 4, "the introduction's first page is too short to catch it being typed");
        Assert.NotEqual(page, f.Tutorial.Intro.Text.Text);
        Assert.False(f.Tutorial.Intro.Next.Visible);

        f.Tutorial.OnBtnIntroNext();
        // The first touch leaves the page number at 0 and only fills in the text. The arrow for
        // the next page appears with the completed text, and goes again once a new page starts
        // typing.
        Assert.Equal((0, page, true), (f.Tutorial.Page, f.Tutorial.Intro.Text.Text, f.Tutorial.Intro.Next.Visible));

        f.Tutorial.OnBtnIntroNext();
        Assert.Equal(1, f.Tutorial.Page);
        Assert.False(f.Tutorial.Intro.Next.Visible);

        // Page by page to the end: the sixth page's turn leaves the introduction for row 0.
        for (int i = 0; i < 2 * (TutorialManager.PageCount - 1); i++) f.Tutorial.OnBtnIntroNext();
        // Page 1 is being typed when the loop starts, and a page costs two touches, one to
        // complete it and one to turn it. With six pages that makes 2 * 5 = 10 touches, the last
        // of which closes the introduction.
        Assert.False(f.Tutorial.Intro.Visible);
        Assert.Equal((Tutorialstate.EnterStage, 1), (f.Tutorial.state, f.Tutorial.StringCount));
        Assert.True(f.Tutorial.Bubble.Visible);
    }

    /// <summary>
    /// Rotation 0 means no finger. From 1 upwards the angle is (rot - 1) * 90, so 1 gives 0 degrees
    /// and 3 gives 180; the angle is not checked for a hidden finger.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0f)]
    [InlineData(1, true, 0f)]
    [InlineData(2, true, 90f)]
    [InlineData(3, true, 180f)]
    public void The_finger_shows_and_turns_by_the_rows_rotation(int rot, bool shown, float degrees)
    {
        var f = new TutorialFixture([Row("STR_A", finger: rot)], checkpoint: 0);
        f.Start();
        Assert.Equal(shown, f.Tutorial.Finger.Visible);
        if (shown) Assert.Equal(degrees, f.Tutorial.Finger.Rotation);
    }

    /// <summary>
    /// Row 0 has a control, so the mask is up first and its disappearance on row 1 is a real
    /// change. StringCount is 2 on row 1; the bubble touch makes it 3, or leaves it at 2 when the
    /// row is disabled.
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void A_row_without_a_control_hides_the_mask_and_a_bubble_touch_advances_unless_disabled(bool disabled, int next)
    {
        var f = new TutorialFixture([Row("STR_A", "Panel/Go", disabled: true), Row("STR_B", disabled: disabled), Row("STR_C")]);
        f.Start();
        f.Settle();
        Assert.True(f.Tutorial.Mask.Visible);
        f.Click(f.Go);
        f.Settle();
        Assert.Equal(2, f.Tutorial.StringCount);
        Assert.False(f.Tutorial.Mask.Visible);

        f.TouchBubble();
        f.Settle();
        Assert.Equal(next, f.Tutorial.StringCount);
    }

    /// <summary>
    /// The paths fail at different depths: a missing child of a panel that exists, a missing root,
    /// and a child sought beneath the button itself.
    /// </summary>
    [Theory]
    [InlineData("Panel/Nope")]
    [InlineData("Nowhere/Go")]
    [InlineData("Panel/Go/Deeper")]
    public void A_row_whose_control_cannot_be_found_is_logged_and_a_bubble_touch_goes_on(string wrong)
    {
        using var log = new Game.Tests.Support.LogCapture();
        var f = new TutorialFixture([Row("STR_A", wrong, disabled: true), Row("STR_B")]);
        // With no patience the row gives up on its control at once instead of waiting for it to
        // appear.
        f.Tutorial.ControlPatienceSeconds = 0;
        f.Start();
        f.Settle();
        Assert.Equal([(0, wrong)], f.Tutorial.Missing);
        Assert.Contains(log.Lines, l => l.Contains($"row 0: no usable control at \"{wrong}\"", StringComparison.Ordinal));
        Assert.False(f.Tutorial.Mask.Visible);
        // The row was set to disable its bubble because its control should carry it on. Without
        // that control the bubble has to be enabled again, or the player would be stuck on this
        // row.
        Assert.False(f.Tutorial.Bubble.Disabled);
        f.TouchBubble();
        f.Settle();
        Assert.Equal(2, f.Tutorial.StringCount);
        Assert.Equal("STR_B", f.Tutorial.tutorials[1].STR_ID);
    }

    [Fact]
    public void The_row_check_names_a_path_that_finds_nothing_and_a_control_outside_the_canvas()
    {
        var f = new TutorialFixture([Row("STR_A", "Panel/Go", disabled: true), Row("STR_B", "Panel/Nope"), Row("STR_C", "Panel/Other", disabled: true)]);
        f.Tutorial.ControlPatienceSeconds = 0;
        // Moves the control of row 2 off the canvas while leaving it visible and enabled, so the
        // check has to report its place and not its absence.
        f.Other.Position = new System.Numerics.Vector2(2000, 0);
        var check = new RowControlCheck(f.Tutorial);
        void Run()
        {
            // The check learns about a row only by looking while that row is on show, so it looks
            // after every step, and Run is repeated before and after each advance.
            for (int i = 0; i < 30; i++) { f.Host.Step(); check.Look(); }
        }
        f.Start();
        Run();
        f.Click(f.Go);
        Run();
        f.TouchBubble();   // the row without its control goes on by the bubble
        Run();
        // StringCount is 3 here, so row 2 is on show. It is never completed, yet its fault is
        // listed; row 0, whose control was fine, is not.
        Assert.Equal(2, f.Tutorial.StringCount - 1);
        Assert.Equal(["row 1 (STR_B) \"Panel/Nope\": no visible, enabled control there", "row 2 (STR_C) \"Panel/Other\": outside the canvas"], check.Faults());
    }

    /// <summary>
    /// The patience keeps its default here, unlike in the tests that set it to 0. The empty Missing
    /// list at the end shows that waiting is not recorded as a fault when the control turns up in
    /// time.
    /// </summary>
    [Fact]
    public void A_control_that_appears_late_is_waited_for()
    {
        var f = new TutorialFixture([Row("STR_A", "Panel/Go", disabled: true), Row("STR_B")]);
        f.Go.Visible = false;
        f.Start();
        f.Settle();
        Assert.True(f.Tutorial.AwaitingControl);
        f.Go.Visible = true;
        f.Settle();
        Assert.False(f.Tutorial.AwaitingControl);
        Assert.True(f.Tutorial.Mask.Visible);
        Assert.Empty(f.Tutorial.Missing);
    }

    [Fact]
    public void The_hole_is_the_controls_rectangle_and_touches_outside_it_are_blocked()
    {
        var f = new TutorialFixture([Row("STR_A", "Panel/Go", disabled: true), Row("STR_B")]);
        f.Start();
        f.Settle();
        var hole = f.Tutorial.Mask.Hole;
        Assert.Equal((-110f, 250f, 220f, 100f), (hole.X, hole.Y, hole.Width, hole.Height));
        // Other lies outside the hole, so this touch must neither reach it nor move the row on.
        f.Click(f.Other);
        f.Settle();
        Assert.Equal(1, f.Tutorial.StringCount);
        f.Click(f.Go);
        f.Settle();
        // A touch through the hole reaches the real button, which counts its click, and the same
        // click advances the row by one.
        Assert.Equal((1, 2), (f.GoClicks, f.Tutorial.StringCount));
    }

    /// <summary>
    /// Rows 0 and 2 both highlight Go. If the wait from row 0 were still attached, the click on row
    /// 2 would advance twice and StringCount would reach 5 instead of 4; the rows after it are
    /// there so that such a double step would show.
    /// </summary>
    [Fact]
    public void A_wait_fires_once_when_the_same_control_is_highlighted_again()
    {
        var f = new TutorialFixture([Row("STR_A", "Panel/Go", disabled: true), Row("STR_B"), Row("STR_C", "Panel/Go", disabled: true), Row("STR_D"), Row("STR_E")]);
        f.Start();
        f.Settle();
        f.Click(f.Go);
        f.Settle();
        f.TouchBubble();
        f.Settle();
        Assert.Equal(3, f.Tutorial.StringCount);
        f.Click(f.Go);
        f.Settle();
        Assert.Equal(4, f.Tutorial.StringCount);
    }

    [Fact]
    public void Checkpoint_rows_post_their_checkpoint_and_the_end_posts_minus_one_and_hides_the_layer()
    {
        var f = new TutorialFixture([Row(TutorialManager.FamiliarText0), Row(TutorialManager.UpgradeText6), Row(TutorialManager.FamiliarText4), Row(TutorialManager.TeamText0)]);
        f.Start();
        // One touch for each of the four rows; the last one runs past the end of the script, which
        // posts -1 after the four checkpoints. Settle comes first so that the row is on show
        // before it is touched.
        for (int i = 0; i < 4; i++) { f.Settle(); f.TouchBubble(); }
        f.Settle();
        Assert.Equal(["1", "2", "3", "4", "-1"], f.Checkpoints);
        Assert.Equal(-1, f.Store.Account.Tutorial);
        Assert.False(f.Store.IsTutorial());
        Assert.False(f.Tutorial.Visible);
        Assert.False(f.Tutorial.RefusesBackKey(GameState.Main));
    }

    /// <summary>
    /// Start is not called: a tutorial that has not ended already refuses the key.
    /// </summary>
    [Fact]
    public void The_back_key_is_refused_while_the_tutorial_runs()
    {
        var f = new TutorialFixture([Row("STR_A")]);
        Assert.True(f.Tutorial.RefusesBackKey(GameState.Prison));
    }

    [Fact]
    public void Skipping_asks_first_and_yes_ends_the_tutorial()
    {
        var f = new TutorialFixture([Row("STR_A")]);
        f.Tutorial.InitMainScene();
        f.Settle();
        f.Click(f.Tutorial.Intro.Skip);
        // The click on Skip has only opened the question, so the account is still in the tutorial.
        // Answering No must leave the introduction as it was, and Skip must work a second time.
        Assert.True(f.Store.IsTutorial());
        f.Host.Click("TutorialCanvas/SkipQuestion/Frame/Box/No");
        Assert.True(f.Tutorial.Intro.Visible);
        f.Click(f.Tutorial.Intro.Skip);
        f.Host.Click("TutorialCanvas/SkipQuestion/Frame/Box/Yes");
        Assert.Equal(["-1"], f.Checkpoints);
        // What the tutorial would have paid is the server's to pay; the claim asks for it.
        Assert.Equal(["1"], f.Frame.Server.FormsOf(ServerName.StageReward).Select(x => x!.Get(DataManager.TutorialRewardField)));
        Assert.False(f.Store.IsTutorial());
    }

    /// <summary>
    /// StringCount stays at 1 for a disabled row and becomes 2 otherwise. OtherClicks is 0 in both
    /// cases, because the cover takes the touch even when that touch advances the row.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void A_row_without_a_control_covers_the_screen_and_a_touch_beside_the_bubble_goes_on_unless_disabled(bool disabled, int next)
    {
        var f = new TutorialFixture([Row("STR_A", disabled: disabled), Row("STR_B")]);
        f.Start();
        f.Settle();
        Assert.True(f.Tutorial.Blocker.Visible);
        f.Click(f.Other);
        f.Settle();
        Assert.Equal((0, next), (f.OtherClicks, f.Tutorial.StringCount));
    }

    [Fact]
    public void A_popup_the_row_did_not_expect_over_its_control_is_closed_and_the_row_goes_on_by_its_control()
    {
        var f = new TutorialFixture([Row("STR_A", "Panel/Go", disabled: true), Row("STR_B")]);
        f.Start();
        f.Settle();
        f.Cover.Open();
        Assert.Equal(GameState.NormalPopup, f.Frame.States.GetState());
        // The extra 0.2 seconds carry the run past the moment when the patience ends. The game
        // state must also return to Main, and the click on Go then proves that nothing is left
        // lying over the control.
        f.Host.Run(TutorialManager.CoverPatience + 0.2f);
        Assert.False(f.Cover.IsOpen);
        Assert.Equal(GameState.Main, f.Frame.States.GetState());
        f.Click(f.Go);
        f.Settle();
        Assert.Equal((1, 2), (f.GoClicks, f.Tutorial.StringCount));
    }

    [Fact]
    public void A_control_not_there_yet_is_waited_for_with_the_screen_covered()
    {
        var f = new TutorialFixture([Row("STR_A", "Panel/Go", disabled: true), Row("STR_B")]);
        f.Go.Visible = false;
        f.Start();
        f.Settle();
        Assert.True(f.Tutorial.AwaitingControl && f.Tutorial.Blocker.Visible);
        f.Click(f.Other);
        f.Settle();
        // While the control is awaited, a touch neither reaches the button underneath nor skips
        // the row.
        Assert.Equal((0, 1), (f.OtherClicks, f.Tutorial.StringCount));
    }

    [Fact]
    public void The_finger_points_into_the_hole_and_the_bubble_keeps_off_it_whatever_the_table_says()
    {
        // The table puts the finger far away and the bubble right over the control.
        var row = Row("STR_A", "Panel/Go", disabled: true, finger: 3);
        row.Finger_pos = new System.Numerics.Vector2(-300, -600);
        row.ExplainPos = 300;
        var f = new TutorialFixture([row, Row("STR_B")]);
        f.Start();
        f.Settle();
        var hole = f.Tutorial.Mask.Hole;
        // The tip is compared with the hole the mask really cut, so the finger has to follow the
        // control and not the position in the row.
        Assert.True(RowGeometry.StrictlyInside(f.Tutorial.FingerTip.WorldCenter, hole), $"tip {f.Tutorial.FingerTip.WorldCenter}, hole {hole}");
        Assert.False(RowGeometry.Meets(f.Tutorial.BubbleRect, hole));
        Assert.True(RowGeometry.Inside(f.Tutorial.BubbleRect));
    }

    /// <summary>
    /// The row has a control and a disabled bubble, the strictest case: the mask blocks touches
    /// outside the hole, yet Skip on the bubble must still be visible and take its click.
    /// </summary>
    [Fact]
    public void Skipping_is_offered_on_every_row()
    {
        var f = new TutorialFixture([Row("STR_A", "Panel/Go", disabled: true), Row("STR_B")]);
        f.Start();
        f.Settle();
        Assert.True(f.Tutorial.Bubble.Skip.VisibleInTree);
        f.Click(f.Tutorial.Bubble.Skip);
        f.Host.Click("TutorialCanvas/SkipQuestion/Frame/Box/Yes");
        Assert.Equal(["-1"], f.Checkpoints);
        Assert.False(f.Store.IsTutorial() || f.Tutorial.Visible);
    }
}
