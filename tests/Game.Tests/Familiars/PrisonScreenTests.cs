/*
 * Drives the prison panel by clicking node paths and running frames, then checks the nodes, the
 * store, the posts and the notices. Most tests go through the same path: Prison builds the
 * fixture, Open plays the opening to its end, and OpenTaming selects the first prisoner and brings
 * up the popup whose slider sets the number of items. Use then starts the feeding, whose flight of
 * hearts needs further Run calls. Item 119 gives one heart and item 120, the jewel, gives five,
 * and the expected numbers rest on these two values. Clock and login times have to be set before
 * Open, which acts on them.
 */
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.Familiars;
using Protocol;

namespace Game.Tests.Familiars;

/// <summary>The prison through the real input routing: touches, the slider, the hearts and the server's answers.</summary>
public class PrisonScreenTests
{
    private const string Info = "PrisonPopup/Panel/targetinfo";
    private const string Popup = "PrisonPopup/UseTamingItemPopup/Box";

    /// <summary>
    /// Three prisoners: the first with the hearts given, the second empty, the third already tamed.
    /// Stocks default to 20 plain items and 6 jewels, so six jewels, or 30 hearts, is the most a
    /// jewel feeding can give. Every covered post is accepted.
    /// </summary>
    private static FamiliarScreensFixture Prison(uint now, uint max, uint plain = 20, uint jewel = 6) =>
        new FamiliarScreensFixture().Own((10008, 3)).Hold(119, plain).Hold(120, jewel)
            .Prisoners((10016, now, max, false), (10060, 0, 10, false), (10100, 10, 10, true))
            .Answering(0).Build();

    private static void Open(FamiliarScreensFixture f)
    {
        f.Prison.Open();
        // Long enough for the opening animation; the check below stops a test here if the panel
        // has not settled, before its clicks could miss.
        f.Run(1.2f);
        // The opening ends with the fence risen to its place.
        Assert.Equal(-419f, f.Find("PrisonPopup/Panel/Fence")!.Y, 1);
    }

    /// <summary>The first prisoner chosen and its taming popup opened by the cake (left) or jewel (right) button.</summary>
    private static void OpenTaming(FamiliarScreensFixture f, string side)
    {
        // The taming buttons belong to the target info, which is hidden while no prisoner is
        // selected, so the picture has to be clicked first. Each Run gives the appearing part time
        // to come in.
        f.Click("PrisonPopup/Panel/prisoner0");
        f.Run(0.5f);
        f.Click(Info + "/taming" + side);
        f.Run(0.3f);
    }

    /// <summary>
    /// A missing node and a node of another type both end in the exception, so a changed path fails
    /// with a clear message.
    /// </summary>
    private static Slider Slider(FamiliarScreensFixture f) => f.Find(Popup + "/UseTamingItemSlider") as Slider ?? throw new InvalidOperationException("no slider");

    /// <summary>
    /// At 7 of 10 three hearts are missing, so 20 plain items settle at 3. Two jewels there settle
    /// at 1, since the first already reaches 12 and the second adds nothing. From 0 of 30 the sixth
    /// jewel brings 25 to 30 and is needed, so 6 stays.
    /// </summary>
    [Theory]
    // plain items stop at the hearts missing; jewels go back while the last adds nothing needed
    [InlineData(119u, 7u, 10u, 20f, 3f)]
    [InlineData(120u, 7u, 10u, 1f, 1f)]
    [InlineData(120u, 7u, 10u, 2f, 1f)]
    [InlineData(120u, 0u, 30u, 6f, 6f)]
    public void Slider_stops_where_the_prisoner_is_full(uint item, uint now, uint max, float moved, float settles)
    {
        var f = Prison(now, max);
        Open(f);
        f.Click("PrisonPopup/Panel/prisoner0");
        f.Run(0.5f);
        f.Click(Info + (item == 119 ? "/tamingleft" : "/tamingright"));
        f.Run(0.3f);
        Assert.Equal(GameState.UseTamingItem, f.Context.Current);
        var slider = Slider(f);
        // Assigning the value stands for dragging the handle; the panel corrects it at once, so
        // reading it back gives the settled number.
        slider.Value = moved;
        Assert.Equal(settles, slider.Value);
        Assert.Contains(((int)settles).ToString(), ((Label)f.Find(Popup + "/UseTamingItemText")!).Text);
        // The preview gauge shows the fill the slider's items would give, from the popup's opening on, and blinks.
        var preview = (Image)f.Find(Popup + "/gaugeframe/Tempgauge")!;
        f.Run(0.3f);
        Assert.True(preview.Visible);
        // One jewel at 7 of 10 would give 12 / 10, which both the gauge and the figures cap at
        // full: a fill of 1 and "7 → 10 / 10".
        Assert.Equal(Math.Min(1f, (now + settles * (item == 120 ? 5 : 1)) / max), preview.FillAmount, 3);
        // ...and in figures, since a small share hides under the gauge's heart.
        Assert.Equal($"{now} → {Math.Min(max, now + (uint)settles * (item == 120 ? 5u : 1u))} / {max}", ((Label)f.Find(Popup + "/PreviewText")!).Text);
        // It blinks, but never out of sight.
        float seen = preview.Opacity;
        f.Run(0.1f);
        Assert.NotEqual(seen, preview.Opacity);
        float dimmest = preview.Opacity;
        // Twelve samples over 0.6 seconds catch the low point of the blink. It must fall below
        // 0.9, so that the dimming is visible, yet not under PreviewDimmest; the 0.01 is
        // tolerance.
        for (int i = 0; i < 12; i++) { f.Run(0.05f); dimmest = MathF.Min(dimmest, preview.Opacity); }
        Assert.InRange(dimmest, PrisonerManager.PreviewDimmest - 0.01f, 0.9f);
    }

    /// <summary>
    /// Both rows feed a prisoner who needs 40, so neither 30 nor 25 hearts tames him and no claim
    /// or new familiar popup mixes into the counts.
    /// </summary>
    [Theory]
    [InlineData(6u, true)]
    [InlineData(5u, false)]
    public void Thirty_hearts_gather_into_one_big_heart_and_fewer_fly_one_by_one(uint jewels, bool big)
    {
        var f = Prison(0, 40);
        Open(f);
        OpenTaming(f, "right");
        Slider(f).Value = jewels;
        f.Click(Popup + "/Use");
        // Short enough to look at the hearts while they are still on their way; the blind in front
        // is up for that time.
        f.Run(0.15f);
        var hearts = f.Find("PrisonPopup/Hearts")!.Children;
        // The big path stands one heart of scale 0.4 at the start; the single path has one node per heart only.
        Assert.Equal(big, hearts.Any(h => h.Scale.X is > 0.39f and < 0.41f && h.Visible));
        // Six jewels make 30 small hearts and the big one, 31 nodes; five jewels make 25 and no
        // big one.
        Assert.Equal(big ? 31 : 25, hearts.Count);
        Assert.True(f.Find("PrisonPopup/FrontBlind")!.Visible);
        f.Run(3f);
        Assert.False(f.Find("PrisonPopup/FrontBlind")!.Visible);
        Assert.Equal(jewels * 5, f.Store.PrisonerData[0].now_like);
        Assert.Equal(6 - jewels, f.Store.GetInvenItemDataByID(120).amount);
        // However many jewels and hearts are involved, a feeding is one post and one sound.
        Assert.Single(f.Context.Server.FormsOf(ServerName.Prisoner));
        Assert.Single(f.Context.Sound.Effects, e => e == "Heart_Eat_FX");
    }

    [Fact]
    public void One_jewel_at_9_of_10_tames_the_prisoner_and_the_familiar_is_claimed_after_the_feeding()
    {
        // The slider is left alone, so the popup must open with at least one jewel chosen. Five
        // hearts on 9 of 10 are capped, and now_like ends at 10 rather than 14.
        var f = Prison(9, 10);
        Open(f);
        OpenTaming(f, "right");
        f.Click(Popup + "/Use");
        f.Run(2f);
        var p = f.Store.PrisonerData[0];
        Assert.Equal((10u, true), (p.now_like, p.isGet));
        Assert.Equal(1f, ((Image)f.Find(Info + "/gaugeframe/Gauge")!).FillAmount, 3);
        Assert.Equal(FamiliarUi.DarkTint, ((Image)f.Find("PrisonPopup/Panel/prisoner0/Picture")!).Tint);
        // The feeding goes first; the familiar is claimed on its answer and joins the working copy on the claim's.
        Assert.Equal([ServerName.Prisoner, ServerName.FamiliarUpdate], f.Posts);
        // The new familiar gets the next index after the single one owned, which is 2, and starts
        // at level 1 without experience.
        var added = f.Store.own_familiar[^1];
        Assert.Equal((2u, 10016u, (byte)1, 0u), (added.index, added.Familiar_ID, added.Lv, added.Exp));
        Assert.True(f.NewFamiliar.IsOpen);
        Assert.Equal(GameState.PrisonerGetPopup, f.Context.Current);
        Assert.Equal(f.Text("STR_UI_NEW_FAMILIAR"), ((Label)f.Find("PrisonerGetPopup/Popup/Title/Text")!).Text);
    }

    [Fact]
    public void The_prison_and_its_taming_popup_read_at_a_readable_size()
    {
        var f = Prison(3, 10);
        Open(f);
        OpenTaming(f, "left");
        Game.Tests.Stages.ReadableText.Check(f.Prison);
    }

    /// <summary>
    /// Seven plain items on 0 of 10 leave the prisoner untamed at 0.7, and the small gauge in the
    /// grid has to agree with the large one in the target info.
    /// </summary>
    [Fact]
    public void The_grids_small_gauge_shows_a_feeding_that_does_not_tame()
    {
        var f = Prison(0, 10);
        Open(f);
        var grid = (Image)f.Find("PrisonPopup/Panel/prisoner0/Like/Fill")!;
        Assert.Equal(0f, grid.FillAmount);
        OpenTaming(f, "left");
        Slider(f).Value = 7;
        f.Click(Popup + "/Use");
        f.Run(2f);
        Assert.Equal((7u, false), (f.Store.PrisonerData[0].now_like, f.Store.PrisonerData[0].isGet));
        Assert.Equal(0.7f, grid.FillAmount, 3);
        Assert.Equal(0.7f, ((Image)f.Find(Info + "/gaugeframe/Gauge")!).FillAmount, 3);
    }

    [Fact]
    public void A_refused_feeding_leaves_no_familiar_and_reloads_the_prison()
    {
        // Code 2 refuses the feeding, although a jewel on 9 of 10 would have tamed the prisoner.
        var f = new FamiliarScreensFixture().Own((10008, 3)).Hold(120, 6).Prisoners((10016, 9, 10, false)).Answering(2).Build();
        // The reload after the refusal asks for prisoners and items, so both answers are scripted
        // before the feeding. They repeat the starting values, and the store must end with 9
        // hearts and 6 jewels.
        f.Context.Server.Answer(ServerName.GetAllPrisoners, _ => new Prisoner_Response_List_Data
            { json = [new Prisoner_Response { familiar_id = 10016, now_like = 9, max_like = 10 }] });
        f.Context.Server.Answer(ServerName.GetAllItems, _ => new Item_Response_List_Data { json = [new Item_Response { id = 120, amount = 6 }] });
        Open(f);
        OpenTaming(f, "right");
        f.Click(Popup + "/Use");
        f.Run(2f);
        Assert.DoesNotContain(ServerName.FamiliarUpdate, f.Posts);
        Assert.Single(f.Store.own_familiar);
        Assert.Equal((9u, false), (f.Store.PrisonerData[0].now_like, f.Store.PrisonerData[0].isGet));
        Assert.Equal(6u, f.Store.GetInvenItemDataByID(120).amount);
        Assert.False(f.NewFamiliar.IsOpen);
    }

    /// <summary>
    /// The third prisoner of the helper is the tamed one. Selected stays at -1, its value for no
    /// choice, and the target info stays hidden.
    /// </summary>
    [Fact]
    public void Touching_a_tamed_prisoner_says_so_and_selects_nothing()
    {
        var f = Prison(0, 10);
        Open(f);
        f.Click("PrisonPopup/Panel/prisoner2");
        f.Run(0.5f);
        Assert.Equal([f.Text("STR_CANT_GET_PRISONER_BEFORE_REFRESH")], f.Notices);
        Assert.Equal(-1, f.Prison.Model.Selected);
        Assert.False(f.Find(Info)!.Visible);
    }

    [Fact]
    public void Pictures_keep_to_their_prisoners_when_one_without_a_picture_is_skipped()
    {
        var f = new FamiliarScreensFixture().Own((10008, 3)).Hold(119, 5)
            .Prisoners((10016, 0, 10, false), (10060, 0, 10, false), (10100, 0, 10, false));
        // Emptied before the panels are built and opened, so the first prisoner is already without
        // a picture when the grid is filled.
        f.Store.GetFamiliarByID(10016)!.Character_path = "";
        f.Answering(0).Build();
        Open(f);
        f.Click("PrisonPopup/Panel/prisoner1");
        f.Run(0.5f);
        // The second picture shows the third prisoner, and feeding it feeds that one.
        Assert.Equal(2, f.Prison.Model.Selected);
        Assert.Equal(f.Store.GetFamiliarByID(10100)!.Character_path, ((Image)f.Find(Info + "/iconframe/targetimage")!).PicturePath);
        Assert.False(f.Find("PrisonPopup/Panel/prisoner2")!.Visible);
    }

    /// <summary>
    /// The first row is 22 hours after the last reset and before noon, so it waits. The second is
    /// only 23 hours after it but past noon. The third comes before noon with exactly 48 hours
    /// gone, which shows that the limit itself counts.
    /// </summary>
    [Theory]
    // last reset yesterday 13:00: not at 11:00 today, yes at 12:00:01; 48 hours open it before noon
    [InlineData("2026-12-22 11:00:00", "2026-12-21 13:00:00", false)]
    [InlineData("2026-12-22 12:00:01", "2026-12-21 13:00:00", true)]
    [InlineData("2026-12-22 09:00:00", "2026-12-20 09:00:00", true)]
    public void Reset_control_waits_until_noon_or_48_hours(string now, string last, bool available)
    {
        var f = Prison(0, 10);
        // Both times are set before Open, so the wait icon is already right when the panel
        // appears.
        f.Context.Now = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        f.Store.prisoner_ads_time = DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture);
        Open(f);
        Assert.Equal(!available, f.Find("PrisonPopup/Panel/ShuffleButton/WaitIcon")!.Visible);
        f.Click("PrisonPopup/Panel/ShuffleButton");
        // An available reset first says that it plays a sponsor clip; nothing plays before the answer.
        Assert.Empty(f.Context.Ads.Played);
        Assert.Equal(available, f.Find("PrisonPopup/ResetQuestion")!.Visible);
        Assert.Equal(available ? [] : [f.Text("STR_RESET_FAMILIAR_DON_TODAY")], f.Context.Messages.Popups);
        if (!available) return;
        Assert.Equal(GameState.NormalPopup, f.Context.Current);
        f.Run(0.3f);                                                     // grown in
        f.Click("PrisonPopup/ResetQuestion/Box/Watch");
        Assert.Equal(["prisoner"], f.Context.Ads.Played);
        Assert.False(f.Find("PrisonPopup/ResetQuestion")!.Visible);
        Assert.Equal(GameState.Prison, f.Context.Current);
    }

    /// <summary>
    /// Three days since the last reset are beyond the 48 hours, so the question comes up whatever
    /// the hour of the fixture's clock.
    /// </summary>
    [Fact]
    public void The_reset_question_can_be_declined_and_then_plays_nothing()
    {
        var f = Prison(0, 10);
        f.Store.prisoner_ads_time = f.Context.Now.AddDays(-3);
        Open(f);
        f.Click("PrisonPopup/Panel/ShuffleButton");
        f.Run(0.3f);
        Assert.Contains(f.Text("STR_WATCH_AD"), ((Label)f.Find("PrisonPopup/ResetQuestion/Box/Watch/Text")!).Text);
        f.Click("PrisonPopup/ResetQuestion/Box/Cancel");
        Assert.Empty(f.Context.Ads.Played);
        Assert.Equal(GameState.Prison, f.Context.Current);
        // The back key declines too.
        f.Click("PrisonPopup/Panel/ShuffleButton");
        f.Run(0.3f);
        f.Back();
        Assert.Empty(f.Context.Ads.Played);
        Assert.Equal(GameState.Prison, f.Context.Current);
    }

    /// <summary>
    /// Now is left at the fixture's own clock, which has to fall on the day of the second row for
    /// these expectations to hold.
    /// </summary>
    [Theory]
    [InlineData("2026-12-21 23:00:00", 1)]   // logged in before today: the first opening deals
    [InlineData("2026-12-22 08:00:00", 0)]   // logged in today: no deal
    public void The_days_deal_is_posted_at_most_once_per_lobby_scene(string login, int deals)
    {
        var f = Prison(0, 10);
        // Replaces the login time the fixture set to now, which on its own would rule out a deal.
        f.Store.login_time = DateTime.Parse(login, System.Globalization.CultureInfo.InvariantCulture);
        Open(f);
        f.Prison.Close();
        // A second opening in the same scene must add no post, so the first row still counts 1.
        Open(f);
        Assert.Equal(deals, f.Context.Server.FormsOf(ServerName.PrisonerShuffle).Count());
    }

    [Fact]
    public void A_replaced_prisoner_list_redraws_the_pictures_at_once()
    {
        var f = Prison(0, 10);
        Open(f);
        // No frame is run after this call, so the grid has to redraw as part of the replacement.
        // The new list has a single prisoner, and the second picture must disappear.
        f.Store.InitPrisonerData([new Prisoner_Response { familiar_id = 10140, max_like = 12 }]);
        Assert.Equal(f.Store.GetFamiliarByID(10140)!.Character_path, ((Image)f.Find("PrisonPopup/Panel/prisoner0/Picture")!).PicturePath);
        Assert.False(f.Find("PrisonPopup/Panel/prisoner1")!.Visible);
    }

    [Theory]
    [InlineData("Kr")]
    [InlineData("En")]
    public void Without_the_item_the_notice_names_it_with_its_particle(string language)
    {
        // Only jewels are held, so the left button, which feeds item 119, finds none in stock.
        var f = new FamiliarScreensFixture(language).Own((10008, 3)).Hold(120, 2).Prisoners((10016, 0, 10, false)).Answering(0).Build();
        Open(f);
        f.Click("PrisonPopup/Panel/prisoner0");
        f.Run(0.5f);
        f.Click(Info + "/tamingleft");
        var name = f.Store.GetString(f.Store.GetItemDataByID(119)!.String_ID);
        // The expected notice is built from the item's name in the fixture's language, passed
        // through the same particle helper, so both languages can share one assertion.
        Assert.Equal([string.Format(f.Text("STR_NEED_MORE_SOMETHING"), StringUtil.AddGyeokjosaInKorean(name, GyeokjosaType.I_Ga))], f.Notices);
        Assert.NotEqual(GameState.UseTamingItem, f.Context.Current);
    }

    /// <summary>
    /// Needing 30 hearts makes the helper's whole stock of six jewels just enough: 6 × 5 = 30
    /// tames, 5 × 5 = 25 does not.
    /// </summary>
    [Theory]
    [InlineData(5u, false)]   // 25 of 30 hearts: the tutorial refuses, the popup stays
    [InlineData(6u, true)]
    public void During_the_tutorial_the_jewel_feeding_must_tame_in_one_go(uint jewels, bool used)
    {
        var f = Prison(0, 30);
        f.Context.Tutorial.Running = true;
        Open(f);
        OpenTaming(f, "right");
        Slider(f).Value = jewels;
        f.Click(Popup + "/Cancel");           // cancel is ignored during the tutorial
        Assert.Equal(GameState.UseTamingItem, f.Context.Current);
        f.Click(Popup + "/Use");
        // A refused use takes no jewels and leaves the popup open, so the player can still move
        // the slider up; an accepted one takes them and closes it.
        Assert.Equal(used ? 6 - jewels : 6, f.Store.GetInvenItemDataByID(120).amount);
        Assert.Equal(!used, f.Find("PrisonPopup/UseTamingItemPopup")!.Visible);
    }
}
