/*
 * Runs the team setup screen by passing each click to a TeamModel and then redrawing from that
 * model's state. The constructor builds the nodes once; each opening goes through SetStage, which
 * reloads the model, recreates the list icons and slides the panel in. Handlers change the model
 * first and then call ShowSlots for slots, bonus and team buttons, and Arrange where list places
 * or visibility may have changed. Refusals and results come back as string keys, shown through
 * Notice. OnTouchedStart hands the shown team to the store and loads the battle, while
 * TeamNamePopup returns its text through SetTeamName.
 */
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using Microsoft.Xna.Framework;
using Protocol;
using Vector2 = System.Numerics.Vector2;

namespace Game.Familiars;

/// <summary>
/// Team setup: three slots (slot 0 leads), the list of owned familiars, three named teams, the two
/// sorts and the combination bonus. The rules are <see cref="TeamModel"/>'s.
/// Node names: "Panel/Slot{i}", "Panel/TeamButton{i}", "Panel/Rename", "Panel/Save", "Panel/SortElement",
/// "Panel/SortLevel", "Panel/BonusText", "Panel/List" (entries "Icon_{index}"), "Panel/Exit",
/// "TeamNamePopup/Box/InputField", ".../SetName", ".../CloseName".
/// </summary>
public sealed class FamiliarSelectManager : Panel, IFamiliarInventoryView
{
    public const string PanelName = "FamiliarSettingPopup";
    private static readonly GameState[] Live = [GameState.FamiliarSetting];

    private readonly TeamModel model;
    private readonly Node panel;
    private readonly List<StateControlledButton> slots = new(), team_button = new();
    private readonly Label bonusText;
    private readonly ScrollView list;
    private readonly TeamNamePopup editnamepopup;
    /// <summary>
    /// Built on the first opening and restarted on later ones; KeepAlive goes with that reuse.
    /// </summary>
    private Sequence? slideIn;

    public FamiliarSelectManager(GameContext context) : base(PanelName, context)
    {
        var store = context.Store;
        model = new TeamModel(store);
        panel = Add(new Node("Panel") { Size = Size });
        // Below the lobby's top bar.
        var sheet = panel.Add(UiKit.Panel("Sheet", new Vector2(0, -95), new Vector2(700, 1050)));
        UiKit.MakeSheet(sheet);
        panel.Add(UiKit.Text("Title", store.GetString("STR_UI_TEAM"), new Vector2(0, 385), new Vector2(500, 56), 40, Palette.Ink, bold: true));
        var exit = panel.Add(UiKit.SkinButton(new StateControlledButton("Exit", Live), "Red", "", new Vector2(295, 390), new Vector2(72, 72), icon: SkinPictures.Close));
        exit.Clicked += OnTouchedExit;

        for (int i = 0; i < TeamModel.MaxTeams; i++)
        {
            // The click handler needs its own copy: a for loop shares one variable among its
            // lambdas, so capturing i would make every button ask for team 3.
            int n = i;
            var gated = panel.Add(new StateControlledButton("TeamButton" + i, Live)
            {
                Position = new Vector2(-240 + i * 140, 290), Size = new Vector2(100, 100), PicturePath = "UI/Icon/UI_lobby_button_team_off",
            });
            // ShowSlots finds this child by the name "Text" and casts it to Label, so renaming it
            // breaks every redraw.
            gated.Add(UiKit.Text("Text", "", new Vector2(0, -64), new Vector2(140, 30), 22, Palette.Ink, bold: true));
            gated.Clicked += () => SetSaveFamiliars(n);
            team_button.Add(gated);
        }
        var rename = panel.Add(UiKit.SkinButton(new StateControlledButton("Rename", Live), "Blue", store.GetString("STR_UI_RENAME"),
            new Vector2(225, 290), new Vector2(190, 66), 24));
        rename.Clicked += OpenNameEditPopup;

        for (int i = 0; i < 3; i++)
        {
            int n = i;
            var slot = panel.Add(new HoldButton("Slot" + i, Live) { Position = new Vector2(-200 + i * 200, 95), Size = new Vector2(160, 160), Tint = Color.Transparent });
            slot.Clicked += () => ReleaseFamiliar(n);
            // A long press is not followed by a click in HoldButton, so looking at a familiar does
            // not also release it. The slot is read at press time, and an empty one does nothing.
            slot.LongPressed += () => { if (model.Icons[n].familiar is { } f) ShowInfo(f); };
            slots.Add(slot);
        }
        panel.Add(UiKit.Text("Leader", store.GetString("STR_UI_LEADER"), new Vector2(-200, 188), new Vector2(160, 28), 22, Game.Stages.CaptionInk.Wood, bold: true));
        panel.Add(UiKit.Well("BonusWell", new Vector2(0, -50), new Vector2(640, 90)));
        panel.Add(UiKit.Text("BonusTitle", store.GetString("STR_UI_TEAM_BONUS"), new Vector2(-250, -22), new Vector2(140, 28), 22, Game.Stages.CaptionInk.Wood, bold: true));
        bonusText = panel.Add(UiKit.Text("BonusText", "", new Vector2(50, -54), new Vector2(500, 84), 24, Palette.Ink));

        var byElement = panel.Add(UiKit.SkinButton(new StateControlledButton("SortElement", Live), "Grey", store.GetString("STR_UI_SORT_ELEMENT"),
            new Vector2(-230, -140), new Vector2(200, 62), 24));
        byElement.Clicked += SortFamiliarByElement;
        var byLevel = panel.Add(UiKit.SkinButton(new StateControlledButton("SortLevel", Live), "Grey", store.GetString("STR_UI_SORT_LEVEL"),
            new Vector2(-20, -140), new Vector2(200, 62), 24));
        byLevel.Clicked += SortFamiliarByLevel;
        var save = panel.Add(UiKit.SkinButton(new StateControlledButton("Save", Live), "Green", store.GetString("STR_UI_SAVE"),
            new Vector2(220, -140), new Vector2(200, 68), 30));
        save.Clicked += SaveSetFamiliar;

        list = panel.Add(new ScrollView("List") { Position = new Vector2(0, -395), Size = new Vector2(660, 410), ClipChildren = true, Tint = Palette.Well });
        // Added beside the "Panel" node rather than under it, so the opening slide does not move
        // the popup.
        editnamepopup = Add(new TeamNamePopup(context, this));
        // Has to come after the slots, team buttons and bonus label exist, since it fills all of
        // them.
        ShowSlots();
    }

    public override GameState State => GameState.FamiliarSetting;
    public override PanelKind Kind => PanelKind.LobbyPanel;
    public TeamModel Model => model;
    /// <summary>
    /// A fresh list on each read, taken from the nodes themselves, so icons hidden because they are
    /// in a slot are included and callers may loop while the content changes.
    /// </summary>
    public IReadOnlyList<SelectIcon> own_familiars => list.Content.Children.OfType<SelectIcon>().ToList();

    /// <summary>Raised after a team has been saved (the tutorial listens).</summary>
    public event Action<int>? TeamSaved;

    protected internal override void OnOpened(object? args)
    {
        SetStage();
        slideIn ??= Tweens.Sequence(panel).KeepAlive();
        // Filled only while empty; otherwise each opening would append another move to the kept
        // sequence.
        if (slideIn.Count == 0) slideIn.Then(panel.MoveYTo(0, 0.35f, Ease.InOutQuad));
        panel.Y = -1000;
        slideIn.Restart();
    }

    /// <summary>
    /// Empties the slots and the bonus only; the saved teams in the store stay as they are.
    /// </summary>
    protected internal override void OnClosed() => ReleaseFamiliarsAll();

    /// <summary>
    /// Returns true even when the tutorial makes OnTouchedExit do nothing.
    /// </summary>
    protected internal override bool OnBackKey()
    {
        OnTouchedExit();
        return true;
    }

    public void SetStage()
    {
        // Comes first because it rebuilds model.List, from which the icons are made, and puts the
        // last used team in the slots, which Arrange then hides from the list.
        Notice(model.SetStage());
        list.Content.DestroyChildren();
        foreach (var f in model.List) list.Content.Add(new SelectIcon(f, this, Context.Store));
        Arrange();
        ShowSlots();
    }

    public bool SetFamiliar(Own_Familiar_Data data)
    {
        // The model checks for a repeated element before it checks for a full team, so a fourth
        // familiar sharing a slot's element gets the same-element notice, not the
        // three-already-set one. A refusal leaves the slots unchanged.
        var refusal = model.SetFamiliar(data);
        if (refusal is not null) { Notice(refusal); return false; }
        ShowSlots();
        Arrange();
        return true;
    }

    public void ReleaseFamiliar(int index)
    {
        // The icon is looked up before the model clears the slot, as the slot is what tells which
        // familiar to return. The other slots do not move up: after releasing slot 0, the next
        // pick lands there and becomes leader.
        if (index is >= 0 and < 3 && model.Icons[index].familiar is { } f)
            own_familiars.FirstOrDefault(i => i.GetFamiliarIndex() == f.index)?.ReturnSelect();
        model.ReleaseFamiliar(index);
        ShowSlots();
        Arrange();
    }

    public void ReleaseFamiliarsAll()
    {
        foreach (var icon in own_familiars) icon.ReturnSelect();
        model.ReleaseFamiliarsAll();
        ShowSlots();
    }

    public bool IsReadyToStart() => model.IsReadyToStart();

    public void SetSaveFamiliars(int index)
    {
        foreach (var icon in own_familiars) icon.ReturnSelect();
        // A button without a saved team selects the first free one instead: with one team saved,
        // pressing index 2 gives Min(1, 2) = 1 and the no-data notice.
        Notice(model.SetSaveFamiliars(index));
        ShowSlots();
        Arrange();
    }

    public void SaveSetFamiliar()
    {
        // Null means a slot is empty; then nothing is sent and only the notice is shown.
        var teams = model.SaveSetFamiliar(out var notice);
        if (teams is not null)
        {
            // On failure SetStage reloads from the store, replacing the shown picks with the last
            // used team.
            Context.Store.SaveTeams(teams, ok => { if (!ok) SetStage(); });
            TeamSaved?.Invoke(model.setting_index);
            // A team saved under another than the first ends the tutorial's team step.
            if (Context.Tutorial.IsRunning && model.setting_index != 0) Context.Tutorial.InputMainScene();
        }
        Notice(notice);
        ShowSlots();
    }

    public void OpenNameEditPopup() => editnamepopup.Open();

    /// <summary>Names the current team from the popup's field; the server is told when the team is saved.</summary>
    public void SetTeamName(string text)
    {
        // The model returns an altered copy, so the name reaches the store only through this call.
        // Control characters are dropped, the text is trimmed and then cut to 16 characters.
        Context.Store.ChangeFamiliarSet(model.SetTeamName(text));
        ShowSlots();
        CloseNameEditPopup();
    }

    public void CloseNameEditPopup() => editnamepopup.Close();

    public void SortFamiliarByElement() { model.SortFamiliarByElement(); Arrange(); }

    public void SortFamiliarByLevel() { model.SortFamiliarByLevel(); Arrange(); }

    public Own_Familiar_Data? GetOwnDataByIndex(uint index) => model.GetOwnDataByIndex(index);

    /// <summary>Where the exit leads when the screen is not the lobby's (the stage scene leaves the scene).</summary>
    public Action? Leave { get; set; }

    public void OnTouchedExit()
    {
        // The tutorial blocks both ways out, Leave as well as Close.
        if (Context.Tutorial.IsRunning) return;
        if (Leave is { } leave) { leave(); return; }
        Close();
    }

    /// <summary>
    /// Starts a battle with the shown team: only through the chosen stage, with its energy spent and
    /// the slots' familiars as the battle's. True when the battle is loading.
    /// </summary>
    public bool OnTouchedStart()
    {
        var store = Context.Store;
        // All three checks stand before the first change, so a refused start spends no energy and
        // leaves the store and game state untouched.
        if (!IsReadyToStart()) { Notice("STR_UNSTABLE_TEAM_CONFIG"); return false; }
        var stage = Game.Stages.ChosenStage.Of(store);
        if (stage is null) { Notice("STR_UI_UNKNOWN_ERROR"); return false; }
        if (store.Account.Energy < stage.EnterEnergy) { Notice("STR_UI_NEED_ENERGY_TITLE"); return false; }
        Context.States.ChangeState(GameState.Battle);
        store.choice_buff = model.buff;
        // The last used team must be one that exists: with one team saved and index 1 shown,
        // Min(1, 0) stores 0.
        store.ChangeFamiliarSet(model.WithLastUsed());
        store.choice_familiar = model.Members();
        // The cap keeps the cast within int before negating; a cost of 5 becomes -5.
        store.ChangeUserEnergy(-(int)Math.Min(stage.EnterEnergy, int.MaxValue));
        store.login_time = Context.Clock.ServerNow;
        Context.Scenes.Load(SceneNames.Battle);
        return true;
    }

    /// <summary>The information popup for one owned familiar, with this list's order for next and previous.</summary>
    public void ShowInfo(Own_Familiar_Data f)
    {
        // The list is passed as a function because sorting and SetStage replace model.List with a
        // new object; a captured list would keep the old order.
        if (Host.Find(GameState.FamiliarInfo) is { } info) info.Open(new FamiliarInfoArgs(f, new ListNeighbours(() => model.List)));
    }

    // ---- drawing ----

    private void Notice(string? key)
    {
        if (key is not null) Context.Messages.Notice(Context.Store.GetString(key));
    }

    /// <summary>
    /// Lays the list out in the model's order, five to a row. A familiar in a slot keeps its place as
    /// a gap, so picking never moves the others and a quick second click takes the one aimed at;
    /// only a sort or a new opening lays the list out afresh.
    /// </summary>
    private void Arrange()
    {
        // Throws on a repeated index, so the list must hold one icon per owned familiar.
        var byIndex = own_familiars.ToDictionary(i => i.GetFamiliarIndex());
        const int columns = 5;
        const float pitch = 128;
        // Rounds up: 11 familiars give 15 / 5 = 3 rows.
        int rows = (model.List.Count + columns - 1) / columns;
        // Never shorter than the view: 3 rows need 400 and get 410, 4 rows get 528.
        list.Content.Size = new Vector2(list.Size.X, Math.Max(list.Size.Y, rows * pitch + 16));
        // Centre of the first row, measured from the content's middle: for a height of 528, 264 -
        // 64 - 8 = 192.
        float top = list.Content.Size.Y / 2 - pitch / 2 - 8;
        int k = 0;
        foreach (var f in model.List)
        {
            if (!byIndex.TryGetValue(f.index, out var icon)) continue;
            icon.Visible = !model.InSlot(f);
            // k / columns is integer division and yields the row. For k = 7 the column is 2, so x
            // = 0, and the row is 1, so y = top - 128.
            icon.Position = new Vector2((k % columns - 2) * pitch, top - k / columns * pitch);
            k++;
        }
    }

    /// <summary>A familiar changed elsewhere (an advancement): the slots and the list show it anew.</summary>
    public void ResetFamiliarInven()
    {
        // Icons keep the picture and level they were last given, so each is handed its own data
        // again.
        foreach (var icon in own_familiars) icon.SetFamiliarData(icon.familiar_data, this, Context.Store);
        ShowSlots();
    }

    /// <summary>
    /// Nothing to rebuild, as this screen lists no items; the interface requires the method.
    /// </summary>
    public void ResetItemInven() { }

    private void ShowSlots()
    {
        for (int i = 0; i < 3; i++)
        {
            var s = model.Icons[i];
            // Fill destroys the slot's children and builds them anew, so no reference to them may
            // be kept; null leaves just the empty frame.
            FamiliarUi.Fill(slots[i], Context.Store, s.selected ? s.familiar : null);
        }
        bonusText.Text = model.BonusText;
        for (int i = 0; i < team_button.Count; i++)
        {
            team_button[i].PicturePath = i == model.setting_index ? "UI/Icon/UI_lobby_button_team_on" : "UI/Icon/UI_lobby_button_team_off";
            ((Label)team_button[i].Child("Text")!).Text = model.Label(i);
        }
    }
}

/// <summary>The team naming popup with its text field.</summary>
public sealed class TeamNamePopup : Panel
{
    private readonly TextField field;

    public TeamNamePopup(GameContext context, FamiliarSelectManager owner) : base("TeamNamePopup", context)
    {
        var store = context.Store;
        Add(UiKit.Blocker("Dim"));
        var box = Add(UiKit.Panel("Box", Vector2.Zero, new Vector2(600, 380)));
        UiKit.MakeSheet(box);
        box.Add(UiKit.Text("Title", store.GetString("STR_UI_TEAM_NAME"), new Vector2(0, 130), new Vector2(520, 50), 34, Palette.Ink, bold: true));
        field = box.Add(TextField.Create("InputField", new Vector2(0, 30), new Vector2(480, 80), Color.White, "", 32));
        // Same limit as TeamModel.CleanName, so the model does not shorten what the field
        // accepted.
        field.CharacterLimit = TeamModel.MaxNameLength;
        field.TextColor = Palette.Ink;
        var ok = box.Add(UiKit.SkinButton(new StateControlledButton("SetName", GameState.TeamNamePopup), "Green", store.GetString("STR_UI_OK"),
            new Vector2(120, -110), new Vector2(200, 76), 30));
        // The text is read at the click, and the owner closes the popup after storing it.
        ok.Clicked += () => owner.SetTeamName(field.Text);
        var cancel = box.Add(UiKit.SkinButton(new StateControlledButton("CloseName", GameState.TeamNamePopup), "Grey", store.GetString("STR_UI_CANCEL"),
            new Vector2(-120, -110), new Vector2(200, 76), 30));
        cancel.Clicked += owner.CloseNameEditPopup;
    }

    public override GameState State => GameState.TeamNamePopup;

    /// <summary>
    /// Starts blank on every opening, not with the current name, so confirming without typing
    /// passes an empty name.
    /// </summary>
    protected internal override void OnOpened(object? args) => field.Text = "";
}
