/*
 * Shows one event's stages as a row of numbered buttons and turns a touch on one into the player's
 * chosen stage. Open hands the event to OnOpened, which fills the panel through InitStageInfo and
 * registers it in the data store; closing or destroying the panel removes that registration.
 * Update rewrites the entry count and the countdown, while the buttons and the advertisement state
 * change only when InitStageInfo runs again, as ResetUIs makes it do.
 */
using Game.App.Screens;
using Game.App;
using Game.App.Ui;
using System.Globalization;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using GameData;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>
/// One event dungeon: its boss, its stages (each opened by clearing the one before), the entries left
/// today, the countdown to the server's midnight and the advertisement for extra entries.
/// </summary>
public sealed class EventStageInfo : Panel, IEventStageView
{
    public const string LimitEnterKey = "STR_LIMIT_ENTER";
    public const string ResetTimeKey = "STR_RESET_TIME";
    public const string CompleteTodayKey = "STR_COMPLETE_TODAY_DUNGEON";
    public const int limitCount = EventRules.LimitCount;

    private readonly DataManager store;
    private readonly GameContext context;
    private readonly Image background, boss;
    private readonly Label enterText, resetText, adsText;
    private readonly ShadedLabel bossName;
    private readonly Button adsButton;
    private readonly Engine.Scenes.Node stageRow;

    public EventStageInfo(GameContext context) : base("EventStageInfo", context)
    {
        this.store = context.Store;
        this.context = context;
        Size = new Vector2(720, 1178);
        Position = new Vector2(0, -51);
        HitTestable = true;
        UiKit.MakeSheet(this);
        background = Add(UiKit.Picture("Background", null, new Vector2(0, 110), new Vector2(680, 660)));
        boss = Add(UiKit.Picture("Boss", null, new Vector2(0, 110), new Vector2(400, 400)));
        Add(Image.Rect("NamePlate", new Vector2(0, 400), new Vector2(420, 70), Color.White, SkinPictures.Header)).HitTestable = false;
        bossName = UiKit.ShadedText(this, "BossName", "", new Vector2(0, 402), new Vector2(400, 60), 34, Color.White);
        Add(UiKit.PictureButton("Exit", "", SkinPictures.Close, new Vector2(306, 430), new Vector2(80, 80))).Clicked += OnTouchedExit;

        var info = Add(UiKit.Well("InfoPlate", new Vector2(0, -285), new Vector2(640, 100)));
        enterText = info.Add(UiKit.Text("Enter", "", new Vector2(0, 22), new Vector2(600, 44), 30, Palette.Ink, bold: true));
        resetText = info.Add(UiKit.Text("Reset", "", new Vector2(0, -24), new Vector2(600, 44), 28, Palette.Ink));

        adsButton = Add(UiKit.PictureButton("EventAds", "", SkinPictures.BlueButton, new Vector2(0, -395), new Vector2(360, 80)));
        // This caption is read from the store once, here; the entry and reset texts are fetched
        // again at each refresh.
        adsText = adsButton.Add(UiKit.Text("Text", store.GetString("STR_WATCH_AD") + " +" + EventRules.AdsBonus, new Vector2(0, 3), new Vector2(340, 80), 28, Palette.Ink, bold: true));
        adsButton.Clicked += ShowADS;
        stageRow = Add(new Engine.Scenes.Node("Stages") { Position = new Vector2(0, -512) });
        Visible = false;
    }

    /// <summary>
    /// Set only by InitStageInfo and kept after closing, so null means that no event has been shown
    /// yet.
    /// </summary>
    public Event_Chapter_Data? event_data { get; private set; }
    /// <summary>The shown event, for the store's advertisement reward.</summary>
    public int chapter_id => event_data?.chapter_id ?? 0;
    public List<Event_Stage_Set_Data> event_set_data { get; } = new();
    public List<Button> stage_buttons { get; } = new();
    /// <summary>
    /// Worked out from the store's enter record at each read, so it follows a changed record
    /// without a refresh; 0 before an event is shown.
    /// </summary>
    public int EntriesLeft => event_data is null ? 0 : EventRules.EntriesLeft(EventRules.EnterRecord(store.event_enter_data, event_data.chapter_id), limitCount);
    public string EnterText => enterText.Text;
    public string ResetText => resetText.Text;
    public bool AdsAvailable => adsButton.Interactable;
    public Color AdsTextColor => adsText.Tint;
    public bool AdsTextShown => adsText.Visible;

    /// <summary>Raised when a stage is chosen; the event screen opens the stage entry.</summary>
    public event Action? StageChosen;

    public void InitStageInfo(Event_Chapter_Data data)
    {
        event_data = data;
        event_set_data.Clear();
        // The order by Stage_No makes the button positions match the stage numbers. ChoiceStage
        // looks for number index + 1, so the numbers are expected to run from 1 without gaps.
        event_set_data.AddRange(store.event_stage_set_data.Where(s => s.Chapter_ID == data.chapter_id).OrderBy(s => s.Stage_No));
        boss.PicturePath = data.character_path;
        background.PicturePath = data.background_path;
        bossName.Text = store.GetString((uint)data.character_name);

        // The same enter record gives the entries left and tells whether the advertisement has
        // been taken, which disables and greys its button.
        var record = EventRules.EnterRecord(store.event_enter_data, data.chapter_id);
        bool taken = EventRules.AdsTaken(record);
        adsButton.Interactable = !taken;
        adsButton.Tint = taken ? Palette.Disabled : Color.White;
        adsText.Tint = taken ? Palette.Disabled : Palette.Ink;
        // Fills the texts at once, so the panel does not show the previous event's numbers until
        // the next Update.
        RefreshTexts();

        foreach (var b in stage_buttons) b.Destroy();
        stage_buttons.Clear();
        int count = event_set_data.Count;
        // Up to four stages stand 160 apart; more share a width of 640. Five stages give a step of
        // 128 and buttons 112 wide.
        float step = count > 4 ? 640f / count : 160f;
        for (int k = 0; k < count; k++)
        {
            // The click handlers outlive the loop and would all share k, which ends at count; a
            // copy made in each pass gives every button its own index.
            int level = k;
            bool open = EventRules.StageButtonOpen(k, data.chapter_id, store.Event_stage_State);
            // The row is centred on x 0: three stages with a step of 160 land at -160, 0 and 160.
            var button = stageRow.Add(CaptionInk.Dark(UiKit.PictureButton("EventStage_" + k, (k + 1).ToString(CultureInfo.InvariantCulture),
                open ? SkinPictures.GreenButton : SkinPictures.GreyButton, new Vector2((k - (count - 1) / 2f) * step, 0), new Vector2(step - 16, 120), 44)));
            var cover = button.Add(UiKit.Picture("Cover", SkinPictures.Lock, new Vector2(0, 0), new Vector2(64, 64)));
            cover.Visible = !open;
            button.Interactable = open;
            button.Clicked += () => ChoiceStage(level);
            stage_buttons.Add(button);
        }
    }

    /// <summary>Opens the panel for an event: it scales in (at once during the tutorial).</summary>
    public void Open(Event_Chapter_Data data) => base.Open(data);

    public override GameState State => GameState.Stage;

    protected internal override void OnOpened(object? args)
    {
        // Without event data in the arguments the panel keeps what it showed before.
        if (args is Event_Chapter_Data data) InitStageInfo(data);
        store.OpenEventStagePanel = this;
        this.KillTweens();
        // The tween stopped above may have left the scale part way, so the tutorial branch sets
        // full size itself.
        if (context.Tutorial.IsRunning) { Scale = Vector2.One; return; }
        Scale = Vector2.Zero;
        this.ScaleTo(1f, 0.2f, Ease.OutBack);
    }

    /// <summary>Rebuilds the panel for the same event after the advertisement reward, without its text.</summary>
    public void ResetUIs()
    {
        if (event_data is null) return;
        // Running the whole fill again reads the enter record anew, so the advertisement button
        // and the entry count follow what the reward changed there.
        InitStageInfo(event_data);
        adsText.Visible = false;
    }

    /// <summary>Stage button <paramref name="level"/> chooses stage <paramref name="level"/> + 1, while entries are left.</summary>
    public void ChoiceStage(int level)
    {
        if (event_data is null) return;
        // Entries are checked at the touch, not when the buttons are built, so a stage button
        // stays touchable with none left and answers with the message.
        if (EntriesLeft <= 0)
        {
            context.Messages.Popup(store.GetString(CompleteTodayKey));
            return;
        }
        // The level counts from 0 and Stage_No from 1: level 2 finds stage 3. A missing number
        // ends the call without raising the event.
        var stage = event_set_data.Find(s => s.Stage_No == level + 1);
        if (stage is null) return;
        // The stage must be in the store before the event is raised, because StageChosen carries
        // no argument and its listeners run at once.
        store.SetChoiceStage(stage);
        StageChosen?.Invoke();
    }

    public void ShowADS()
    {
        // The button's Interactable flag also guards direct calls: InitStageInfo turns it off once
        // the advertisement is taken.
        if (event_data is null || !adsButton.Interactable) return;
        context.Ads.PlayEventAD(event_data.chapter_id);
    }

    public void OnTouchedExit() => Close();

    protected internal override void OnClosed()
    {
        this.KillTweens();
        // Another panel may have registered itself since, so the reference is cleared only while
        // it still points here.
        if (ReferenceEquals(store.OpenEventStagePanel, this)) store.OpenEventStagePanel = null;
    }

    // A scene change destroys the panel without closing it; the store must not keep refreshing it.
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(store.OpenEventStagePanel, this)) store.OpenEventStagePanel = null;
    }

    private void RefreshTexts()
    {
        // Both templates come from the string table and take one value as {0}: the entry count
        // here, the time until midnight below.
        enterText.Text = string.Format(CultureInfo.InvariantCulture, store.GetString(LimitEnterKey), EntriesLeft);
        resetText.Text = string.Format(CultureInfo.InvariantCulture, store.GetString(ResetTimeKey), EventRules.MidnightCountdown(context.Clock.ServerNow));
    }

    protected override void Update(float deltaTime)
    {
        if (event_data is null) return;
        // The countdown depends on the server clock, so the texts are written again at each
        // update.
        RefreshTexts();
    }
}
