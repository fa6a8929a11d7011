/*
 * Shows the chosen stage before a battle and hands the player's team over to it. Opening runs
 * SetStageInfo, which clears slots and model, shows the team used last, then reads the stage from
 * the store, so the store's choice has to be set before Open. Team state and start rules live in
 * StageEntryModel, contents and layout numbers in StageEntryPlan; the panel turns their results
 * into pictures and text. StartStage asks the model's Check before it saves the choices and loads
 * the battle scene. Update re-reads the speed-up time and the tutorial flag every frame.
 */
using Game.App.Screens;
using Game.App;
using Game.App.Ui;
using System.Globalization;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using GameData;
using Microsoft.Xna.Framework;
using Protocol;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>
/// The stage entry screen: the chosen stage's name, cost, monsters and drops, the three saved teams
/// with their element bonus, the auto speed-up advertisement and the start button.
/// </summary>
public sealed class StageInfoManager : Panel
{
    public const string NoSaveData = "STR_NO_SAVE_DATA";
    public const string CheckTeamConfig = "STR_CHECK_TEAM_CONFIG";
    /// <summary>
    /// The order is a rule: 0 to 3 are the element frames picked by TeamSlot.FrameIndex, so element
    /// 102 gives index 1, and 4 is the frame of an empty slot.
    /// </summary>
    public static readonly string[] frames =
    [
        "UI/battle/UI_battle_familiar_frame_01", "UI/battle/UI_battle_familiar_frame_02",
        "UI/battle/UI_battle_familiar_frame_03", "UI/battle/UI_battle_familiar_frame_04",
        "UI/Icon/UI_public_familiar_frame",
    ];
    /// <summary>
    /// Index 0 is the picture of the shown team's button, index 1 that of the others; SetSavedTeam
    /// and ReleaseAllFamiliar rely on this order.
    /// </summary>
    public static readonly string[] savebuttons = ["UI/Icon/UI_lobby_button_team_on", "UI/Icon/UI_lobby_button_team_off"];
    private static readonly Vector2 Place = new(0, -51);
    /// <summary>
    /// Centred at -30 and 600 wide, the row runs from -330 to 270, leaving 90 units free before the
    /// panel's right edge at 360.
    /// </summary>
    private const float RewardWidth = 600f, RewardCentre = -30f;

    private readonly DataManager store;
    private readonly GameContext context;
    private readonly StageEntryModel model;
    private readonly Label costLabel, buffLabel, adsTime;
    private readonly ShadedLabel nameLabel;
    private readonly ScrollView monsterRow;
    private readonly ScrollView rewardRow;
    private readonly Button[] teamButtons = new Button[3];
    private readonly Image[] slotFrames = new Image[3], slotIcons = new Image[3];
    private readonly Label[] slotLevels = new Label[3];
    private readonly Button adsButton;
    private readonly Image adsCover;
    /// <summary>
    /// Replaced on each opening and null when the caller passed no action; StartStage then does
    /// nothing visible when energy is short.
    /// </summary>
    private Action? energyShort;

    public StageInfoManager(GameContext context) : base("StageInfo", context)
    {
        this.store = context.Store;
        this.context = context;
        model = new StageEntryModel(store);
        Size = new Vector2(720, 1178);
        Position = Place;
        HitTestable = true;
        UiKit.MakeSheet(this);

        Add(Image.Rect("NamePlate", new Vector2(-80, 420), new Vector2(420, 70), Color.White, SkinPictures.Header)).HitTestable = false;
        // White on the blue ribbon needs the dark rim: alone it reads at about 2 : 1.
        nameLabel = UiKit.ShadedText(this, "StageName", "", new Vector2(-80, 422), new Vector2(400, 60), 30, Color.White);
        Add(UiKit.Picture("EnergyIcon", SkinPictures.Energy, new Vector2(170, 420), new Vector2(52, 52)));
        costLabel = Add(UiKit.Text("Cost", "", new Vector2(236, 420), new Vector2(70, 52), 34, Palette.Ink, bold: true, align: HAlign.Left));
        Add(UiKit.PictureButton("Exit", "", SkinPictures.Close, new Vector2(306, 420), new Vector2(72, 72))).Clicked += OnTouchedExit;

        Add(UiKit.Text("MonstersTitle", StageTexts.Monsters(store), new Vector2(-200, 350), new Vector2(260, 40), 28, Palette.Ink, bold: true, align: HAlign.Left));
        monsterRow = Add(ScrollView.Create("Monsters", new Vector2(0, 258), new Vector2(650, 150), new Vector2(200, 150), Palette.Well));
        monsterRow.Horizontal = true;
        monsterRow.Vertical = false;

        Add(UiKit.Text("RewardsTitle", StageTexts.Rewards(store), new Vector2(-200, 160), new Vector2(260, 40), 28, Palette.Ink, bold: true, align: HAlign.Left));
        // The drop drawer's handle stands at the right edge: the reward row ends before it.
        Add(UiKit.Well("RewardWell", new Vector2(RewardCentre, 88), new Vector2(RewardWidth, 110)));
        rewardRow = Add(ScrollView.Create("Rewards", new Vector2(RewardCentre, 88), new Vector2(RewardWidth, 110), new Vector2(RewardWidth, 110), Color.Transparent));
        // The well added just before has the same place and size and serves as the background, so
        // the scroll view draws none of its own.
        rewardRow.DrawBackground = false;
        rewardRow.Horizontal = true;
        rewardRow.Vertical = false;
        rewardRow.ClipChildren = true;

        for (int i = 0; i < 3; i++)
        {
            // A for loop shares one i between its passes, so the click handler needs its own copy;
            // with i itself every button would ask for team 3, which is out of range.
            int index = i;
            // Columns stand at -210, 0 and 210; the button, name and familiar slot of one pass
            // share the column, although slot i shows member i of the shown team and not team i.
            float x = (i - 1) * 210f;
            var team = Add(UiKit.PictureButton("Team_" + i, "", savebuttons[1], new Vector2(x, -40), new Vector2(190, 72)));
            Add(UiKit.Text("TeamName_" + i, StageTexts.Team(store, i), new Vector2(x, 10), new Vector2(190, 32), 24, Palette.Ink, bold: true));
            team.Clicked += () => SetSavedTeam(index);
            teamButtons[i] = team;
            slotFrames[i] = Add(UiKit.Picture("Slot_" + i, frames[4], new Vector2(x, -175), new Vector2(170, 170)));
            slotIcons[i] = slotFrames[i].Add(UiKit.Picture("Icon", null, Vector2.Zero, new Vector2(150, 150)));
            slotLevels[i] = slotFrames[i].Add(UiKit.Text("Level", "", new Vector2(0, -100), new Vector2(170, 36), 26, Palette.Ink, bold: true));
        }
        buffLabel = Add(UiKit.Text("Buff", "", new Vector2(0, -335), new Vector2(620, 90), 28, Palette.Ink));

        adsButton = Add(CaptionInk.Dark(UiKit.PictureButton("AutoAds", store.GetString("STR_WATCH_AD"), SkinPictures.BlueButton, new Vector2(-170, -480), new Vector2(280, 100), 26)));
        adsButton.Clicked += ShowADS;
        adsCover = adsButton.Add(Image.Rect("Cover", Vector2.Zero, adsButton.Size, new Color(30, 30, 40, 200)));
        // The cover takes no touches itself; CheckADSTime turns the button off through
        // Interactable.
        adsCover.HitTestable = false;
        adsTime = adsCover.Add(UiKit.Text("Time", "", Vector2.Zero, adsButton.Size, 36, Color.White, bold: true));
        startButton = Add(CaptionInk.Dark(UiKit.PictureButton("Start", StageTexts.Start(store), SkinPictures.GreenButton, new Vector2(170, -480), new Vector2(280, 100), 36)));
        startButton.Clicked += StartStage;
        // During the tutorial the start takes the first saved team and no energy.
        tutorialStart = Add(CaptionInk.Dark(UiKit.PictureButton("TutorialStart", StageTexts.Start(store), SkinPictures.GreenButton, new Vector2(170, -480), new Vector2(280, 100), 36)));
        tutorialStart.Clicked += StartByTutorial;
        tutorialStart.Visible = false;

        // The drawer is measured from the canvas's left side and clipped to the panel's frame.
        var drawerFrame = Add(new Node("DropFrame") { Position = new Vector2(-360, 0), Size = new Vector2(720, 1178), Pivot = new Vector2(0, 0.5f), ClipChildren = true });
        DropInfo = drawerFrame.Add(new StageDropInfoUI(store));
        Visible = false;
    }

    public StageDropInfoUI DropInfo { get; }
    /// <summary>
    /// These properties read through to the model, so the panel keeps no second copy of the team
    /// state that could fall out of step.
    /// </summary>
    public Buff_Data? buff => model.buff;
    public FamiliarSetData teamdata => model.teamdata;
    public int setting_index => model.setting_index;
    public bool readytostart => model.readytostart;
    public bool auto_ads_ready { get; private set; } = true;
    public IReadOnlyList<StageMonsterEntry> Monsters { get; private set; } = [];
    public IReadOnlyList<string> RewardIcons { get; private set; } = [];
    public float MonsterRowWidth => monsterRow.Size.X;
    public ScrollView MonsterRow => monsterRow;
    public string StageName => nameLabel.Text;
    public string CostText => costLabel.Text;
    public string BuffText => buffLabel.Text;
    public string AdsTimeText => adsTime.Text;
    public bool AdsCovered => adsCover.Visible;
    public IReadOnlyList<TeamSlot> Slots => model.Slots;

    /// <summary>Opens the screen for the store's chosen stage; <paramref name="onEnergyShort"/> opens the caller's energy notice.</summary>
    public void Open(Action? onEnergyShort) => base.Open(onEnergyShort);

    public override GameState State => GameState.FamiliarSetting;

    protected internal override void OnOpened(object? args)
    {
        // The argument arrives untyped from the base Open; anything but an Action becomes null.
        energyShort = args as Action;
        SetStageInfo();
        // A slide left from an earlier opening must stop before the position is set, or two tweens
        // would move the panel at once.
        this.KillTweens();
        // Y grows upwards here, so the panel starts 720 units below its place and slides up into
        // it.
        Position = Place - new Vector2(0, 720);
        this.MoveTo(Place, 0.2f, Ease.OutQuad).WhenDone(CheckADSState);
    }

    private void CheckADSState()
    {
        // The flag is refreshed first because the branch below depends on it, and the time may
        // have run out during the slide.
        CheckADSTime();
        if (auto_ads_ready) context.Store.SetAutoSpeedUp(false);
        else context.Store.StartAutoSpeedUp(true);
    }

    /// <summary>Fills the screen for the store's chosen main stage, else its chosen event stage.</summary>
    public void SetStageInfo()
    {
        // Pictures and model are cleared together before a team is chosen, so if the team used
        // last is unusable the slots stay empty and Check answers NoTeam.
        ReleaseAllFamiliar();
        model.Reset();
        // Reset has just clamped the index to 0..2, which keeps it valid for teamButtons; quiet
        // leaves out the notice, since the player has not pressed anything.
        SetSavedTeam(model.setting_index, quiet: true);
        var chosen = ChosenStage.Of(store);
        // The team is already shown at this point; without a chosen stage the name, cost, monsters
        // and drops keep their former contents.
        if (chosen is null) return;
        costLabel.Text = chosen.EnterEnergy.ToString(CultureInfo.InvariantCulture);
        nameLabel.Text = chosen.DisplayName(store);
        var drop = store.GetDropDataByID(chosen.DropId);
        DropInfo.initWithData(drop);
        FillMonsters(StageEntryPlan.Monsters(store, chosen.Rounds(store)));
        FillRewards(StageEntryPlan.RewardIcons(store, drop));
        CheckADSTime();
    }

    private void FillMonsters(List<StageMonsterEntry> list)
    {
        Monsters = list;
        monsterRow.Content.DestroyChildren();
        // The row grows to four monsters; more scroll inside it.
        float width = StageEntryPlan.MonsterRowWidth(list.Count);
        // The base width of 200 holds one cell of 150, which leaves 50, or 25 on each side.
        // Picture centres then fall at 100, 250, 400 and so on.
        const float margin = (StageEntryPlan.MonsterRowBase - StageEntryPlan.MonsterCell) / 2;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            monsterRow.Content.Add(UiKit.Picture("Monster_" + i, e.Picture,
                new Vector2(margin + (i + 0.5f) * StageEntryPlan.MonsterCell, -75), new Vector2(136, 136)));
        }
        monsterRow.Size = new Vector2(width, 150);
        // Four monsters give a view and content of 650 each, so nothing scrolls; six give 50 + 900
        // = 950 inside a view of 650. An empty list keeps the minimum of 200.
        monsterRow.Content.Size = new Vector2(Math.Max(width, 2 * margin + list.Count * StageEntryPlan.MonsterCell), 150);
        monsterRow.ScrollToTop();
    }

    private void FillRewards(List<string> icons)
    {
        RewardIcons = icons;
        rewardRow.Content.DestroyChildren();
        // Every icon inside the row: the icons close up while they fit, and a longer list scrolls
        // inside the row instead of running past its end or under the drop drawer.
        var (step, side) = StageEntryPlan.RewardLayout(icons.Count, RewardWidth - 16);
        // Zero icons are handled apart, as the formula would give a negative span. Six icons do
        // not fit 584 at a step of 104, so they close up to 98.4 and span exactly 584; eight fall
        // back to a step of 96 and a side of 88 and span 760.
        float span = icons.Count == 0 ? 0 : (icons.Count - 1) * step + side;
        // Gives the first icon's centre: a short row is centred, a long one starts 8 from the
        // edge. With six icons that is 8 + 46 = 54, with eight it is 8 + 44 = 52.
        float left = Math.Max(8, (RewardWidth - span) / 2) + side / 2;
        for (int i = 0; i < icons.Count; i++)
            rewardRow.Content.Add(UiKit.Picture("Reward_" + i, icons[i], new Vector2(left + i * step, -55), new Vector2(side, side)));
        // The extra 16 is the margin of 8 at both ends, so eight icons make the content 776 wide
        // and the row scrolls.
        rewardRow.Content.Size = new Vector2(Math.Max(RewardWidth, span + 16), 110);
        rewardRow.ScrollToTop();
    }

    public void SetSavedTeam(int index) => SetSavedTeam(index, quiet: false);

    private void SetSavedTeam(int index, bool quiet)
    {
        // Read before the model call, because a successful choice overwrites setting_index and the
        // old button could no longer be found.
        int old = model.setting_index;
        if (model.SetSavedTeam(index) == TeamChoice.NotSaved)
        {
            // The team used last may have been emptied since; the screen then waits for a choice.
            if (!quiet) context.Messages.Notice(store.GetString(NoSaveData));
            return;
        }
        // The old button goes dark before the new one is lit at the end; when both are the same
        // team, as on opening, the reverse order would leave it dark.
        teamButtons[old].PicturePath = savebuttons[1];
        for (int i = 0; i < 3; i++)
        {
            var slot = model.Slots[i];
            slotIcons[i].PicturePath = slot.Species.Icon_Path;
            slotIcons[i].Visible = true;
            slotFrames[i].PicturePath = frames[slot.FrameIndex];
            slotLevels[i].Text = slot.LevelText;
            slotLevels[i].Visible = true;
        }
        teamButtons[index].PicturePath = savebuttons[0];
        SetCombineBuff();
    }

    /// <summary>Shows a familiar in a slot; false when the slot does not exist or the species is unknown.</summary>
    public bool SetFamiliar(Own_Familiar_Data familiar, int slot)
    {
        // Draws straight into the slot and leaves the model alone, so Slots, the bonus and the
        // familiars saved for the battle do not change.
        if (slot < 0 || slot > 2) return false;
        var species = store.GetFamiliarByID(familiar.Familiar_ID);
        if (species is null) return false;
        slotIcons[slot].PicturePath = species.Icon_Path;
        slotIcons[slot].Visible = true;
        slotFrames[slot].PicturePath = frames[Math.Clamp(species.Element_ID - ElementIds.Water, 0, 3)];
        slotLevels[slot].Text = "Lv. " + familiar.Lv;
        slotLevels[slot].Visible = true;
        return true;
    }

    public void SetCombineBuff()
    {
        // The model works the bonus out anew from its own slots, and the label is written after it
        // so that it shows the new result.
        model.SetCombineBuff();
        buffLabel.Text = model.BuffText;
    }

    public void ReleaseAllFamiliar()
    {
        for (int i = 0; i < 3; i++)
        {
            slotIcons[i].Visible = false;
            slotFrames[i].PicturePath = frames[4];
            slotLevels[i].Visible = false;
            teamButtons[i].PicturePath = savebuttons[1];
        }
        buffLabel.Text = "";
    }

    public void SaveChoiceFamiliar() => model.SaveChoiceFamiliar();

    /// <summary>Starts the battle: a usable team first, then the energy; only then is anything spent.</summary>
    public void StartStage()
    {
        // Ready has no case and falls through to the start below; every other answer returns
        // before any state changes.
        switch (model.Check())
        {
            case StartCheck.NoTeam:
                context.Messages.Notice(store.GetString(CheckTeamConfig));
                return;
            case StartCheck.NoEnergy:
                energyShort?.Invoke();
                return;
            case StartCheck.NoStage:
                return;
        }
        // Cannot be null here, because Check answers Ready only when the store has a chosen stage.
        var cost = ChosenStage.Of(store)!.EnterEnergy;
        context.States.ChangeState(GameState.Battle);
        model.SaveChoices();
        // The entry names its stage: the server spends the stage's energy and deals the battle's seed.
        context.Store.EnterChosenStage(cost);
        store.login_time = context.Clock.ServerNow;
        context.Scenes.Load(SceneNames.Battle);
    }

    /// <summary>The tutorial's start: team 0, no energy taken.</summary>
    public void StartByTutorial()
    {
        // Skips Check and EnterChosenStage, so energy is neither tested nor spent. The refill
        // comes first because it resets the model and would undo the choice of team 0.
        SetStageInfo();
        model.SetSavedTeam(0);
        SetCombineBuff();
        context.States.ChangeState(GameState.Battle);
        model.SaveChoices();
        context.Scenes.Load(SceneNames.Battle);
    }

    public void OnTouchedExit() => Close();

    private readonly Button startButton, tutorialStart;

    /// <summary>
    /// Stops a slide still running when the panel closes during its 0.2 seconds.
    /// </summary>
    protected internal override void OnClosed() => this.KillTweens();

    public void ShowADS()
    {
        if (!auto_ads_ready) return;
        context.Ads.PlayAutoSpeedUpAD();
    }

    /// <summary>Reads whether a speed-up is running and covers the advertisement button while it does.</summary>
    public void CheckADSTime()
    {
        var now = context.Clock.ServerNow;
        // One reading of the clock serves both the flag and the countdown, so the two agree within
        // a frame.
        auto_ads_ready = AutoSpeedUpRules.AdsReady(now, context.Store.GetAutoSpeedUpTime());
        adsButton.Interactable = auto_ads_ready;
        adsCover.Visible = !auto_ads_ready;
        adsTime.Text = auto_ads_ready ? "" : AutoSpeedUpRules.Countdown(now, context.Store.GetAutoSpeedUpTime());
    }

    protected override void Update(float deltaTime)
    {
        // Every frame, so a speed-up bought while the screen is open covers the button at once.
        CheckADSTime();
        // Both start buttons occupy the same spot, so exactly one is visible: the tutorial's while
        // it runs, the normal one otherwise.
        tutorialStart.Visible = context.Tutorial.IsRunning;
        startButton.Visible = !tutorialStart.Visible;
    }
}
