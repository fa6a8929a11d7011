/*
 * Shows one owned familiar and lets the player browse, equip, lock and advance it. The constructor
 * builds the nodes once; SetFamiliarData later fills them from a record, so stepping to a
 * neighbour or showing a reloaded record only rewrites texts and pictures. Data holds the shown
 * record, and the handlers that need a familiar test it for null first. Equipment changes go to
 * the store with a callback while the popup redraws without waiting for it. When the callback
 * reports a refusal, Refused gives a notice and ShowServerCopy fills the popup again from the
 * store's list.
 */
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using GameData;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Protocol;
using Vector2 = System.Numerics.Vector2;

namespace Game.Familiars;

/// <summary>
/// One owned familiar: picture, stats with the equipment's share, experience, three equipment
/// slots, the skills page, the lock, next and previous (also the arrow keys), advancement and its line.
/// Node names: "Popup/Stats", "Popup/Slot1".."Slot3", "Popup/RemoveAll", "Popup/PageSwitch",
/// "Popup/SkillPage", "Popup/Upgrade", "Popup/UpgradeTree", "Popup/Lock", "Popup/Next", "Popup/Pre", "Popup/Close".
/// </summary>
public sealed class OwnFamiliarInfoPopup : Panel
{
    public const string PanelName = "FamiliarInfoPopup";
    /// <summary>
    /// Shared by the buttons built here. It holds the same state that State reports for this panel,
    /// so the two belong together when either changes.
    /// </summary>
    private static readonly GameState[] Live = [GameState.FamiliarInfo];

    private readonly Node popup, statsPage, skillPage;
    private readonly Image light, picture, icon, frame, stars, expFill, lockIcon;
    private readonly Label nameText, levelText, conceptText, statsText, infochangetexttop, infochangetextbottom;
    private readonly Label[] skillNames = new Label[2], skillTexts = new Label[2];
    private readonly StateControlledButton[] slotButtons = new StateControlledButton[3];
    private readonly StateControlledButton upgradeButton, removeAll;
    private readonly TurningLight turning = new();
    /// <summary>
    /// Null when the popup was opened with a bare record; Step then walks the store's own list
    /// instead.
    /// </summary>
    private IFamiliarNeighbours? neighbours;

    public OwnFamiliarInfoPopup(GameContext context) : base(PanelName, context)
    {
        var store = context.Store;
        Add(UiKit.Blocker("Dim"));
        var box = UiKit.Panel("Popup", Vector2.Zero, new Vector2(680, 1180));
        popup = Add(box);
        UiKit.MakeSheet(box);
        light = popup.Add(UiKit.Picture("Light", FamiliarUi.LightRays, new Vector2(0, 330), new Vector2(520, 520)));
        picture = popup.Add(UiKit.Picture("Picture", null, new Vector2(0, 330), new Vector2(400, 400)));
        frame = popup.Add(UiKit.Picture("Frame", null, new Vector2(-250, 480), new Vector2(110, 110)));
        icon = popup.Add(UiKit.Picture("Icon", null, new Vector2(-250, 480), new Vector2(92, 92)));
        // The icon was added after the frame. Taking the frame's sibling index moves it in front
        // of the frame in the order, so the frame is drawn later and its border lies over the
        // icon.
        icon.SetSiblingIndex(frame.SiblingIndex);
        stars = popup.Add(FamiliarUi.Stars("Stars", 0, new Vector2(-250, 410), new Vector2(120, 30)));
        nameText = popup.Add(UiKit.Text("Name", "", new Vector2(0, 110), new Vector2(560, 54), 38, Palette.Ink, bold: true));
        levelText = popup.Add(UiKit.Text("Level", "", new Vector2(-200, 60), new Vector2(200, 40), 28, Palette.Ink));
        popup.Add(UiKit.Bar("Exp", "Fill", new Vector2(90, 60), new Vector2(340, 26), "Blue", out expFill));
        conceptText = popup.Add(UiKit.Text("Concept", "", new Vector2(0, 0), new Vector2(600, 70), 22, Game.Stages.CaptionInk.Wood));

        var lockButton = popup.Add(new StateControlledButton("Lock", Live) { Position = new Vector2(270, 480), Size = new Vector2(80, 80), Tint = Color.Transparent });
        lockIcon = lockButton.Add(UiKit.Picture("Icon", FamiliarUi.Unlocked, Vector2.Zero, new Vector2(64, 64)));
        lockButton.Clicked += ToggleLock;

        // The stats page and the skill page have the same place and size, so ShowPage must keep
        // exactly one of them visible.
        statsPage = popup.Add(new Node("StatsPage") { Position = new Vector2(0, -200), Size = new Vector2(640, 300) });
        statsPage.Add(UiKit.Well("StatsWell", new Vector2(-170, 60), new Vector2(280, 170)));
        // The names stand in one label, one to a line, next to the single label of figures. The
        // rows match only while both labels keep the same line order, font size and height.
        var statNames = $"{store.GetString("STR_ATK")}\n{store.GetString("STR_DEF")}\n{store.GetString("STR_HP")}";
        statsPage.Add(UiKit.Text("StatNames", statNames, new Vector2(-250, 60), new Vector2(100, 150), 26, Palette.Rim, bold: true, align: HAlign.Left));
        statsText = statsPage.Add(UiKit.Text("Stats", "", new Vector2(-105, 60), new Vector2(190, 150), 26, Palette.Ink, align: HAlign.Left));
        for (int i = 0; i < 3; i++)
        {
            // A fresh local for each pass, because the click handler captures it: the slots report
            // 1, 2 and 3. The loop variable is shared by the passes and stands at 3 once the loop
            // has ended.
            int type = i + 1;
            var slot = statsPage.Add(new StateControlledButton("Slot" + type, Live) { Position = new Vector2(50 + i * 100, 80), Size = new Vector2(92, 92), PicturePath = FamiliarUi.EmptyFrame });
            // ResetEquipment finds these three children by the names "Icon", "Stars" and "Level"
            // and casts them, so a name or type changed here must change there too.
            slot.Add(UiKit.Picture("Icon", null, Vector2.Zero, new Vector2(64, 64)));
            slot.Add(FamiliarUi.Stars("Stars", 0, new Vector2(0, 38), new Vector2(80, 20)));
            slot.Add(UiKit.Text("Level", "", new Vector2(22, -30), new Vector2(64, 28), 22, Palette.Gold, bold: true));
            slot.Clicked += () => OnTouchedEquipmentSlot(type);
            slotButtons[i] = slot;
        }
        removeAll = statsPage.Add(UiKit.SkinButton(new StateControlledButton("RemoveAll", Live), "Grey", store.GetString("STR_UI_TAKE_OFF_ALL"),
            new Vector2(150, -40), new Vector2(220, 64), 24));
        removeAll.Clicked += () => AllEquipmentRemove();
        popup.Add(statsPage);

        skillPage = popup.Add(new Node("SkillPage") { Position = new Vector2(0, -200), Size = new Vector2(640, 300), Visible = false });
        for (int i = 0; i < 2; i++)
        {
            // Each skill takes 130 units of height: the names sit at 110 and -20, their texts 60
            // below at 50 and -80.
            skillNames[i] = skillPage.Add(UiKit.Text("SkillName" + i, "", new Vector2(0, 110 - i * 130), new Vector2(600, 36), 28, Palette.Ink, bold: true, align: HAlign.Left));
            skillTexts[i] = skillPage.Add(UiKit.Text("SkillText" + i, "", new Vector2(0, 50 - i * 130), new Vector2(600, 80), 22, Game.Stages.CaptionInk.Wood, align: HAlign.Left));
        }

        var page = popup.Add(UiKit.SkinButton(new StateControlledButton("PageSwitch", Live), "Blue", "", new Vector2(-230, -400), new Vector2(180, 84), 24));
        // Dark ink on the light blue face, as every skin button's caption.
        infochangetexttop = page.Add(UiKit.Text("infochangetexttop", "", new Vector2(0, 13), new Vector2(170, 32), 26, Palette.ButtonInk, bold: true));
        infochangetextbottom = page.Add(UiKit.Text("infochangetextbottom", "", new Vector2(0, -20), new Vector2(170, 28), 22, Palette.ButtonInk, bold: true));
        page.Clicked += OnTouchedShowSkillInfo;
        upgradeButton = popup.Add(UiKit.SkinButton(new StateControlledButton("Upgrade", Live), "Orange", store.GetString("STR_UI_ADVANCE"),
            new Vector2(0, -400), new Vector2(180, 84), 30));
        upgradeButton.Clicked += onTouchUpgrade;
        var tree = popup.Add(UiKit.SkinButton(new StateControlledButton("UpgradeTree", Live), "Grey", store.GetString("STR_UI_UPGRADE_TREE"),
            new Vector2(230, -400), new Vector2(180, 84), 22));
        tree.Clicked += onTouchUpgradeTree;
        var pre = popup.Add(UiKit.SkinButton(new StateControlledButton("Pre", Live), "Grey", "◀", new Vector2(-290, 330), new Vector2(70, 110), 34));
        pre.Clicked += OnTouchPre;
        var next = popup.Add(UiKit.SkinButton(new StateControlledButton("Next", Live), "Grey", "▶", new Vector2(290, 330), new Vector2(70, 110), 34));
        next.Clicked += OnTouchNext;
        var close = popup.Add(UiKit.SkinButton(new StateControlledButton("Close", Live), "Red", store.GetString("STR_UI_CLOSE"),
            new Vector2(0, -520), new Vector2(240, 80), 30));
        close.Clicked += ClosePopup;
    }

    public override GameState State => GameState.FamiliarInfo;
    /// <summary>
    /// Set only by SetFamiliarData, once the familiar's kind is found. Closing does not clear it,
    /// which is why late callbacks test IsOpen as well.
    /// </summary>
    public Own_Familiar_Data? Data { get; private set; }
    public bool SkillPageShown => skillPage.Visible;

    protected internal override void OnOpened(object? args)
    {
        // A bare record also clears the neighbours left from an earlier opening, or the arrows
        // would walk the old caller's list. Any other argument leaves the last familiar and page
        // as they were.
        if (args is FamiliarInfoArgs a) { neighbours = a.Neighbours; InitPopup(a.Familiar); }
        else if (args is Own_Familiar_Data d) { neighbours = null; InitPopup(d); }
        turning.Start(light);
        FamiliarUi.SlideIn(popup);
    }

    protected internal override void OnClosed() => turning.Stop();

    protected internal override bool OnBackKey()
    {
        // During the tutorial the key is reported as handled but the popup stays open, so the
        // player cannot leave the guided step this way.
        if (Context.Tutorial.IsRunning) return true;
        ClosePopup();
        return true;
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        // The arrow keys count only while this is the top panel; otherwise a key pressed in a
        // panel above would change the familiar underneath.
        if (!IsOpen || Host.Top != this) return;
        // If both keys go down in the same frame, Right wins.
        if (Context.Input.WasKeyPressed(Keys.Right)) OnTouchNext();
        else if (Context.Input.WasKeyPressed(Keys.Left)) OnTouchPre();
    }

    /// <summary>
    /// Opening returns to the stats page. Step calls SetFamiliarData directly instead, so a player
    /// reading skills stays on that page while browsing.
    /// </summary>
    public void InitPopup(Own_Familiar_Data d)
    {
        ShowPage(skills: false);
        SetFamiliarData(d);
    }

    public void SetFamiliarData(Own_Familiar_Data data)
    {
        var store = Context.Store;
        var kind = store.GetFamiliarByID(data.Familiar_ID);
        // An unknown kind returns before Data is assigned, so Data and the nodes still describe
        // the same, earlier familiar.
        if (kind is null) return;
        Data = data;
        picture.PicturePath = kind.Character_path;
        icon.PicturePath = kind.Icon_Path;
        frame.PicturePath = FamiliarUi.ElementFrame(kind.Element_ID);
        // Classes count from 1 and frames from 0: class 3 shows frame 2, and a class above 4 stays
        // on the last frame, 3.
        stars.Frame = Math.Clamp(kind.Class_ID - 1, 0, 3);
        conceptText.Text = store.GetString(kind.Info_ID);
        levelText.Text = FamiliarInfo.LevelText(data);
        nameText.Text = store.GetString(kind.String_ID);
        expFill.FillAmount = FamiliarInfo.ExpFill(store, data);
        var skills = FamiliarInfo.Skills(store, kind);
        // A missing skill writes empty texts, so the previous familiar's skill does not remain on
        // the page.
        for (int i = 0; i < 2; i++)
        {
            skillNames[i].Text = skills[i] is { } k ? store.GetString(k.String_ID) : "";
            skillTexts[i].Text = skills[i] is { } k2 ? store.GetString(k2.OptionString_ID) : "";
        }
        upgradeButton.Visible = FamiliarInfo.CanUpgrade(kind);
        lockIcon.PicturePath = data.isLocked ? FamiliarUi.Lock : FamiliarUi.Unlocked;
        // The tutorial shows each familiar without its equipment. This must come after Data is
        // set, since the removal works on Data, and before the redraw below, so that figures and
        // slots show the result.
        if (Context.Tutorial.IsRunning) AllEquipmentRemove(notice: false);
        Resetstatus();
        ResetEquipment();
    }

    public void Resetstatus()
    {
        if (Data is { } d) statsText.Text = FamiliarInfo.StatsText(Context.Store, d);
    }

    public void ResetEquipment()
    {
        if (Data is null) return;
        // Entry i belongs to button i, so the list needs at least three entries in slot order.
        var slots = FamiliarInfo.Slots(Context.Store, Data);
        for (int i = 0; i < 3; i++)
        {
            var s = slots[i];
            var b = slotButtons[i];
            var pic = (Image)b.Child("Icon")!;
            var st = (Image)b.Child("Stars")!;
            var lv = (Label)b.Child("Level")!;
            if (s.Empty)
            {
                pic.PicturePath = s.EmptyPicture;
                // The size is set back as well as the picture, because a bracelet worn here before
                // would have left the icon at 54.
                pic.Size = new Vector2(64, 64);
                st.Visible = false;
                lv.Text = "";
                continue;
            }
            // A slot that is not Empty must carry its Kind; the stars below read it too.
            pic.PicturePath = s.Kind!.IconPath;
            pic.Size = s.Type == EquipmentType.Bracelet ? new Vector2(54, 54) : new Vector2(64, 64);
            st.Visible = true;
            st.Frame = Math.Clamp(s.Kind.Item_Class - 1, 0, 3);
            lv.Text = s.LevelText;
        }
    }

    /// <summary>
    /// Step tests Data before it runs the lambda, so Data is not null here.
    /// </summary>
    public void OnTouchNext() => Step(n => n.Next(Data!));

    public void OnTouchPre() => Step(n => n.Pre(Data!));

    private void Step(Func<IFamiliarNeighbours, Own_Familiar_Data?> pick)
    {
        if (Data is null) return;
        // The list is read through a function at the time of the step, so records reloaded since
        // the popup opened are the ones walked.
        var n = neighbours ?? new ListNeighbours(() => Context.Store.own_familiar);
        // No neighbour in that direction means the current familiar simply stays.
        if (pick(n) is { } f) SetFamiliarData(f);
    }

    /// <summary>
    /// The page's own visibility serves as the switch's memory; there is no separate flag to keep
    /// in step.
    /// </summary>
    public void OnTouchedShowSkillInfo() => ShowPage(!skillPage.Visible);

    private void ShowPage(bool skills)
    {
        skillPage.Visible = skills;
        statsPage.Visible = !skills;
        // The caption names the page a press leads to, not the one on show: with the skills open
        // it reads STR_STATS.
        infochangetexttop.Text = Context.Store.GetString(skills ? "STR_STATS" : "STR_SKILL");
        infochangetextbottom.Text = Context.Store.GetString("STR_INFO");
        removeAll.Visible = !skills;
    }

    public void OnTouchedEquipmentSlot(int type)
    {
        if (Data is null) return;
        // The chooser is found by its interface among the host's panels, so this popup depends on
        // no concrete class. It receives the popup itself and answers through EquipItem.
        var chooser = Host.Panels.OfType<IEquipmentChooser>().FirstOrDefault();
        if (chooser is null) { GameLog("No equipment chooser"); return; }
        chooser.initWithItemSortType(FamiliarInfo.SortTypeForSlot(type), Data, this);
    }

    /// <summary>The chooser's answer: the piece goes on, stats and slots follow.</summary>
    public void EquipItem(InvenEquipmentData data, Equipment_Data origindata)
    {
        if (Data is null) return;
        // Kept in a local because the player may step to another familiar before the answer comes;
        // the callback must speak of the one that was changed.
        var familiar = Data;
        Context.Store.SetFamiliarEquipItem(familiar, data, origindata, ok => { if (!ok) Refused(familiar); });
        Resetstatus();
        ResetEquipment();
    }

    /// <summary>Takes all three pieces off; a refusal puts the working copy back as the server has it.</summary>
    public void AllEquipmentRemove(bool notice = true)
    {
        if (Data is null) return;
        var familiar = Data;
        var (send, undo) = FamiliarInfo.RemoveAll(Context.Store, familiar);
        // With nothing to take off no request is sent, yet the notice at the end still appears.
        if (send.list.Count > 0)
        {
            Context.Store.SendEquipmentChange(send, familiar, ok =>
            {
                if (ok) return;
                // The undo comes before Refused, which may redraw from the records. It also runs
                // when another familiar is on show by then, since the record needs it either way.
                undo();
                Refused(familiar);
            });
            Resetstatus();
            ResetEquipment();
        }
        if (notice && !Context.Tutorial.IsRunning) Context.Messages.Notice(RemovedNotice);
    }

    /// <summary>The server refused: the records were reloaded, so the popup shows the server's copy of the familiar.</summary>
    private void Refused(Own_Familiar_Data familiar)
    {
        Context.Messages.Notice(Context.Store.GetString("STR_UI_UNKNOWN_ERROR"));
        // The notice is given in any case, but the popup is refilled only if the refused familiar
        // is still the one shown.
        if (Data == familiar) ShowServerCopy();
    }

    /// <summary>After a reload of the records: the shown familiar becomes the working copy's record of it.</summary>
    public void ShowServerCopy()
    {
        // Matched by index, since a reload may have put new objects in the list. If the index is
        // gone, the record already shown is drawn again.
        if (IsOpen && Data is { } shown) SetFamiliarData(Context.Store.own_familiar.Find(f => f.index == shown.index) ?? shown);
    }

    /// <summary>The take-off notice: the fixed Korean text, or the table's in English.</summary>
    private string RemovedNotice => Context.Nation == "En" ? Context.Store.GetString("STR_UI_ALL_EQUIPMENT_REMOVED") : "전체 장비가 해제되었습니다.";

    public void ToggleLock()
    {
        if (Data is not { } f) return;
        // The callback does not look at ok: it draws the icon from the record's own isLocked, so
        // the icon follows the record after success and refusal alike.
        Context.Store.SetFamiliarLock(f, !f.isLocked, ok =>
        {
            if (IsOpen && Data == f) lockIcon.PicturePath = f.isLocked ? FamiliarUi.Lock : FamiliarUi.Unlocked;
        });
    }

    public void onTouchUpgrade()
    {
        // Without a familiar, or when the host has no such panel, the press does nothing.
        if (Data is { } d && Host.Get<FamiliarUpgradePannel>() is { } upgrade) upgrade.initwithOwnFamiliarData(d);
    }

    public void onTouchUpgradeTree()
    {
        if (Data is { } d && Host.Get<UpgradeTreePannel>() is { } tree) tree.initwithOwnFamiliarData(d);
    }

    public void ClosePopup() => Close();

    /// <summary>
    /// This method shares its name with the logger class, so the class needs its full path; the
    /// bare name would mean the method here.
    /// </summary>
    private static void GameLog(string text) => global::Engine.Platform.GameLog.Error(text);
}
