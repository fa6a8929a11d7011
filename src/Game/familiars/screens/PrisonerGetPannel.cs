/*
 * Shows a familiar in two popups: the announcement of a newly gained or advanced one, and a
 * read-only look at a species' stats and skills. Both constructors build their nodes once and
 * leave the parts that depend on a familiar empty. The announcement is started through
 * initwithdata, which fills title, picture and name and then opens the panel; its opening restarts
 * the turning light and the slide. The peek is opened with a FamiliarPeek as its argument and
 * fills itself from that and the store while opening.
 */
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using GameData;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Familiars;

/// <summary>The new familiar's announcement: its full picture and name before a slowly turning light.</summary>
public sealed class PrisonerGetPannel : Panel
{
    public const string PanelName = "PrisonerGetPopup";
    private readonly Node popup;
    private readonly Image light, picture;
    private readonly Label nameText;
    private readonly TurningLight turning = new();
    private readonly ShadedLabel title;

    public PrisonerGetPannel(GameContext context) : base(PanelName, context)
    {
        var store = context.Store;
        Add(UiKit.Blocker("Dim"));
        popup = Add(new Node("Popup") { Size = new Vector2(640, 900) });
        light = popup.Add(UiKit.Picture("Light", FamiliarUi.LightRays, new Vector2(0, 80), new Vector2(720, 720)));
        picture = popup.Add(UiKit.Picture("Picture", null, new Vector2(0, 80), new Vector2(460, 460)));
        title = UiKit.ShadedText(popup, "Title", store.GetString("STR_UI_NEW_FAMILIAR"), new Vector2(0, 400), new Vector2(640, 60), 38, Palette.Gold);
        nameText = popup.Add(UiKit.Text("Name", "", new Vector2(0, -230), new Vector2(600, 64), 44, Color.White, bold: true));
        var ok = popup.Add(UiKit.SkinButton(new StateControlledButton("Exit", GameState.PrisonerGetPopup), "Green",
            store.GetString("STR_UI_OK"), new Vector2(0, -360), new Vector2(260, 90), 34));
        ok.Clicked += onTouchExit;
    }

    public override GameState State => GameState.PrisonerGetPopup;

    /// <summary>Announces a tamed familiar, or with <paramref name="advanced"/> the new form of an advanced one.</summary>
    public void initwithdata(Familiar_Data data, bool advanced = false)
    {
        // The title is set again on each call, so a caption left by an earlier announcement of the
        // other kind cannot stay.
        title.Text = Context.Store.GetString(advanced ? "STR_UI_ADVANCED_FAMILIAR" : "STR_UI_NEW_FAMILIAR");
        picture.PicturePath = data.Character_path;
        nameText.Text = Context.Store.GetString(data.String_ID);
        // Opening comes last, so the popup slides in with the new picture and name already set.
        Open(data);
    }

    protected internal override void OnOpened(object? args)
    {
        // A turn left from an earlier opening is stopped and the angle set to 0 first, so the
        // light starts from the same position each time.
        turning.Stop();
        light.Rotation = 0;
        turning.Start(light);
        FamiliarUi.SlideIn(popup);
    }

    protected internal override void OnClosed() => turning.Stop();

    public void onTouchExit() => Close();
}

/// <summary>What the peek shows: a species at a level.</summary>
public sealed record FamiliarPeek(Familiar_Data Kind, int Level);

/// <summary>A long press on any prisoner or familiar: its stats and skills, selecting nothing.</summary>
public sealed class FamiliarPeekPopup : Panel
{
    public const string PanelName = "FamiliarPeekPopup";
    private readonly Image icon, frame;
    private readonly Label title, stats, skills;

    public FamiliarPeekPopup(GameContext context) : base(PanelName, context)
    {
        var dim = Add(UiKit.Blocker("Dim"));
        var box = Add(UiKit.Panel("Box", Vector2.Zero, new Vector2(620, 620)));
        UiKit.MakeSheet(box);
        icon = box.Add(UiKit.Picture("Icon", null, new Vector2(-200, 200), new Vector2(150, 150)));
        frame = box.Add(UiKit.Picture("Frame", null, new Vector2(-200, 200), new Vector2(170, 170)));
        title = box.Add(UiKit.Text("Name", "", new Vector2(80, 220), new Vector2(380, 60), 34, Palette.Ink, bold: true));
        stats = box.Add(UiKit.Text("Stats", "", new Vector2(80, 140), new Vector2(380, 100), 24, Palette.Ink));
        skills = box.Add(UiKit.Text("Skills", "", new Vector2(0, -50), new Vector2(560, 300), 22, Palette.Ink, align: HAlign.Left));
        // The text starts at the top edge, so a species with one skill shows it there and not
        // halfway down the label.
        skills.VAlign = VAlign.Top;
        var close = box.Add(UiKit.SkinButton(new StateControlledButton("Close", GameState.NormalPopup), "Grey",
            context.Store.GetString("STR_UI_CLOSE"), new Vector2(0, -260), new Vector2(220, 70), 28));
        close.Clicked += Close;
    }

    public override GameState State => GameState.NormalPopup;

    protected internal override void OnOpened(object? args)
    {
        // Null or an argument of another type closes the popup before a label is touched, so the
        // old content is not shown as if it were the new one.
        if (args is not FamiliarPeek peek) { Close(); return; }
        var store = Context.Store;
        var kind = peek.Kind;
        icon.PicturePath = kind.Icon_Path;
        frame.PicturePath = FamiliarUi.ElementFrame(kind.Element_ID);
        title.Text = $"{store.GetString(kind.String_ID)}  Lv. {peek.Level}";
        // The stats are worked out for the level in the argument. A long press on a prisoner
        // passes 1, so it shows the stats at level 1.
        var s = store.GetCalcFamiliarStatus(kind.Familiar_ID, peek.Level);
        stats.Text = $"{store.GetString("STR_ATK")} {s.Atk}   {store.GetString("STR_DEF")} {s.Def}   {store.GetString("STR_HP")} {s.Max_Hp}";
        // Null entries are dropped before the texts are joined. Two skills give a bold name and
        // its description, an empty line, then the second name and description; with no skills the
        // label is empty.
        skills.Text = string.Join("\n\n", FamiliarInfo.Skills(store, kind).Where(k => k is not null)
            .Select(k => $"<b>{store.GetString(k!.String_ID)}</b>\n{store.GetString(k.OptionString_ID)}"));
    }
}
