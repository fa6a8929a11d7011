/*
 * Leads the player from a look at the next form to a sent advancement. Opening the panel with an
 * owned familiar makes OnOpened look up its upgrade record and fill both sides and the material
 * row. onTouchUpgrade refuses on a shortage or opens UpgradeCheck, whose Confirm button calls back
 * into Confirmed, and that sends the request through the store. The store's callback then either
 * applies the change and refreshes the open inventory views, or closes the popup and has
 * OwnFamiliarInfoPopup show its record again. Data, upgData and Rows carry the state from opening
 * to confirmation.
 */
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using GameData;
using Microsoft.Xna.Framework;
using Protocol;
using Vector2 = System.Numerics.Vector2;

namespace Game.Familiars;

/// <summary>
/// Advancing a familiar to the next form of its line: both forms at their last level, the row of
/// materials held against needed, and a confirmation. Node names: "Popup/Materials/Material{i}",
/// "Popup/Upgrade", "Popup/Exit", "UpgradeCheck/Box/Confirm", "UpgradeCheck/Box/Cancel".
/// </summary>
public sealed class FamiliarUpgradePannel : Panel
{
    public const string PanelName = "FamiliarUpgradePopup";
    /// <summary>
    /// The popup's own buttons are tied to this state, while those of the question on top are tied
    /// to NormalPopup.
    /// </summary>
    private static readonly GameState[] Live = [GameState.FamiliarUpgradePopup];

    private readonly Node popup, materials;
    private readonly Image leftIcon, rightIcon, leftFrame, rightFrame;
    private readonly Label leftText, rightText;
    private readonly UpgradeCheck check;

    public FamiliarUpgradePannel(GameContext context) : base(PanelName, context)
    {
        var store = context.Store;
        Add(UiKit.Blocker("Dim"));
        var box = UiKit.Panel("Popup", Vector2.Zero, new Vector2(660, 860));
        popup = Add(box);
        UiKit.MakeSheet(box);
        popup.Add(UiKit.Text("Title", store.GetString("STR_UI_ADVANCE"), new Vector2(0, 370), new Vector2(560, 56), 38, Palette.Ink, bold: true));
        leftIcon = popup.Add(UiKit.Picture("LeftIcon", null, new Vector2(-190, 220), new Vector2(150, 150)));
        leftFrame = popup.Add(UiKit.Picture("LeftFrame", null, new Vector2(-190, 220), new Vector2(170, 170)));
        rightIcon = popup.Add(UiKit.Picture("RightIcon", null, new Vector2(190, 220), new Vector2(150, 150)));
        rightFrame = popup.Add(UiKit.Picture("RightFrame", null, new Vector2(190, 220), new Vector2(170, 170)));
        popup.Add(UiKit.Picture("Arrow", "UI/Familiar/Upgrade_Arrow", new Vector2(0, 220), new Vector2(130, 80)));
        leftText = popup.Add(UiKit.Text("LeftText", "", new Vector2(-190, 20), new Vector2(280, 190), 24, Palette.Ink));
        rightText = popup.Add(UiKit.Text("RightText", "", new Vector2(190, 20), new Vector2(280, 190), 24, Palette.Ink));
        popup.Add(UiKit.Text("StatNames", UpgradeRules.StatNames(store), new Vector2(0, 20), new Vector2(120, 190), 24, Palette.Rim, bold: true));
        popup.Add(UiKit.Well("MaterialWell", new Vector2(0, -170), new Vector2(600, 160)));
        materials = popup.Add(new Node("Materials") { Position = new Vector2(0, -170), Size = new Vector2(600, 160) });
        var upgrade = popup.Add(UiKit.SkinButton(new StateControlledButton("Upgrade", Live), "Orange", store.GetString("STR_UI_ADVANCE"),
            new Vector2(130, -340), new Vector2(220, 84), 32));
        upgrade.Clicked += onTouchUpgrade;
        var exit = popup.Add(UiKit.SkinButton(new StateControlledButton("Exit", Live), "Grey", store.GetString("STR_UI_CLOSE"),
            new Vector2(-130, -340), new Vector2(220, 84), 30));
        exit.Clicked += onTouchExit;
        check = Add(new UpgradeCheck(context, this));
    }

    public override GameState State => GameState.FamiliarUpgradePopup;
    public Own_Familiar_Data? Data { get; private set; }
    public Familiar_Upgrade_Data? upgData { get; private set; }
    /// <summary>
    /// Worked out once per opening and reused by onTouchUpgrade, so the button judges by the same
    /// counts the player sees.
    /// </summary>
    public IReadOnlyList<MaterialRow> Rows { get; private set; } = [];

    public void initwithOwnFamiliarData(Own_Familiar_Data data) => Open(data);

    protected internal override void OnOpened(object? args)
    {
        if (args is not Own_Familiar_Data data) return;
        var store = Context.Store;
        Data = data;
        // Null when the familiar has no further form: the right side then shows the empty frame,
        // the material row stays empty and onTouchUpgrade does nothing.
        upgData = store.GetFamiliarUpgradeDataByOriginID(data.Familiar_ID);
        var now = store.GetFamiliarByID(data.Familiar_ID);
        var next = upgData is null ? null : store.GetFamiliarByID(upgData.targetID);
        Show(leftIcon, leftFrame, leftText, now);
        Show(rightIcon, rightFrame, rightText, next);
        // The panel is built once and can be opened again, so the previous familiar's material
        // nodes must go before new ones are added.
        materials.DestroyChildren();
        Rows = upgData is null ? [] : UpgradeRules.Materials(store, upgData);
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            // Centres the row around x = 0 with 150 units between items: three items land at -150,
            // 0 and 150, two at -75 and 75. Dividing by 2f matters, since integer division would
            // put two items at 0 and 150.
            float x = (i - (Rows.Count - 1) / 2f) * 150;
            var m = materials.Add(new Node("Material" + i) { Position = new Vector2(x, 0), Size = new Vector2(130, 150) });
            var item = store.GetItemDataByID(row.ItemId);
            var pic = m.Add(UiKit.Picture("Icon", item?.Icon_Path, new Vector2(0, 14), new Vector2(96, 96)));
            if (row.Short) pic.Tint = new Color(110, 110, 110);
            m.Add(UiKit.Text("Count", row.Text, new Vector2(0, -56), new Vector2(130, 34), 26, row.Short ? new Color(190, 50, 50) : Palette.Ink, bold: true));
        }
        FamiliarUi.SlideIn(popup);
    }

    /// <summary>
    /// Fills one side of the comparison; a null kind clears the picture and text left from an
    /// earlier opening.
    /// </summary>
    private void Show(Image icon, Image frame, Label text, Familiar_Data? kind)
    {
        icon.PicturePath = kind?.Icon_Path;
        frame.PicturePath = kind is null ? FamiliarUi.EmptyFrame : FamiliarUi.ElementFrame(kind.Element_ID);
        text.Text = kind is null ? "" : UpgradeRules.FormText(Context.Store, kind);
    }

    public void onTouchUpgrade()
    {
        if (Data is null || upgData is null) return;
        // One short material is enough to stop here with a notice, before the question is asked.
        // With no rows at all the check passes.
        if (Rows.Any(r => r.Short))
        {
            Context.Messages.Notice(Context.Store.GetString("STR_FAMILIAR_UPGRADE_NEED_MATERIAL"));
            return;
        }
        var name = Context.Store.GetFamiliarByID(Data.Familiar_ID) is { } k ? Context.Store.GetString(k.String_ID) : "";
        // The name gets its Korean object particle before formatting, so the question's text takes
        // name and particle as a single argument.
        check.Ask(string.Format(Context.Store.GetString("STR_FAMILIAR_UPGRADE_CHECK_TEXT"), StringUtil.AddGyeokjosaInKorean(name, GyeokjosaType.Eul_Leul)));
    }

    /// <summary>Confirmed: the server decides; on its agreement the familiar advances and is announced, on a refusal nothing changed.</summary>
    internal void Confirmed()
    {
        // The callback below works on these two locals rather than on the properties, so it still
        // concerns the confirmed familiar if the popup has been opened for another one by the time
        // the answer comes.
        if (Data is not { } familiar || upgData is not { } upg) return;
        check.Close();
        Context.Store.UpgradeFamiliar(familiar, upg, ok =>
        {
            if (!ok)
            {
                // The records were reloaded; this popup's picture of them is stale.
                Context.Messages.Notice(Context.Store.GetString("STR_UI_UNKNOWN_ERROR"));
                // Closes this popup first, then lets the info popup, if there is one, find its
                // familiar again among the reloaded records.
                onTouchExit();
                Host.Get<OwnFamiliarInfoPopup>()?.ShowServerCopy();
                return;
            }
            // Must come before the refresh below, because the views would otherwise redraw the
            // familiar and the items as they were before the advancement.
            UpgradeRules.Apply(Context.Store, familiar, upg);
            // ToList takes a snapshot, so the loop does not depend on the live panel collection
            // staying unchanged while the views rebuild.
            foreach (var view in Host.OpenPanels.OfType<IFamiliarInventoryView>().ToList())
            {
                view.ResetFamiliarInven();
                view.ResetItemInven();
            }
            Host.Get<OwnFamiliarInfoPopup>()?.ClosePopup();
            onTouchExit();
            // Looked up after Apply, so the announcement uses the Familiar_ID the record holds by
            // then. It comes last, once the info popup and this one have been told to close.
            if (Context.Store.GetFamiliarByID(familiar.Familiar_ID) is { } advanced && Host.Get<PrisonerGetPannel>() is { } announce)
                announce.initwithdata(advanced, advanced: true);
        });
    }

    public void onTouchExit() => Close();
}

/// <summary>The advancement's yes/no question.</summary>
public sealed class UpgradeCheck : Panel
{
    private readonly Label CheckText;

    public UpgradeCheck(GameContext context, FamiliarUpgradePannel owner) : base("UpgradeCheck", context)
    {
        var store = context.Store;
        Add(UiKit.Blocker("Dim"));
        var box = Add(UiKit.Panel("Box", Vector2.Zero, new Vector2(600, 400)));
        UiKit.MakeSheet(box);
        CheckText = box.Add(UiKit.Text("CheckText", "", new Vector2(0, 60), new Vector2(540, 200), 30, Palette.Ink));
        var yes = box.Add(UiKit.SkinButton(new StateControlledButton("Confirm", GameState.NormalPopup), "Green", store.GetString("STR_UI_CONFIRM"),
            new Vector2(130, -120), new Vector2(220, 80), 30));
        // Confirm leaves the closing to the owner, which closes this panel before it sends; Cancel
        // closes it and sends nothing.
        yes.Clicked += owner.Confirmed;
        var no = box.Add(UiKit.SkinButton(new StateControlledButton("Cancel", GameState.NormalPopup), "Grey", store.GetString("STR_UI_CANCEL"),
            new Vector2(-130, -120), new Vector2(220, 80), 30));
        no.Clicked += Close;
    }

    public override GameState State => GameState.NormalPopup;

    public void Ask(string text)
    {
        CheckText.Text = text;
        Open();
    }
}
