/*
 * Shows the four forms of a familiar line as a row of nodes below one large picture with a name.
 * The constructor builds the controls once with empty pictures, and OnOpened fills them again from
 * the store for the Familiar_Data it receives. Nodes and familiars share one index, 0 to 3, so a
 * click on a node finds its form without another lookup.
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

/// <summary>The four forms of a line, first form first; touching a node shows that form big.</summary>
public sealed class UpgradeTreePannel : Panel
{
    public const string PanelName = "UpgradeTreePopup";
    private readonly Image bigPicture;
    private readonly Label bigName;
    private readonly List<StateControlledButton> nodes = new();
    /// <summary>
    /// A null entry is a place with no form in this line; its node is hidden and
    /// ChangeFamiliarSprite ignores it.
    /// </summary>
    public readonly Familiar_Data?[] familiars = new Familiar_Data?[4];

    public UpgradeTreePannel(GameContext context) : base(PanelName, context)
    {
        var store = context.Store;
        Add(UiKit.Blocker("Dim"));
        var box = Add(UiKit.Panel("Box", Vector2.Zero, new Vector2(660, 980)));
        UiKit.MakeSheet(box);
        box.Add(UiKit.Text("Title", store.GetString("STR_UI_UPGRADE_TREE"), new Vector2(0, 440), new Vector2(600, 56), 36, Palette.Ink, bold: true));
        box.Add(UiKit.Picture("Light", FamiliarUi.LightRays, new Vector2(0, 160), new Vector2(460, 460))).Tint = new Color(255, 255, 255, 120);
        bigPicture = box.Add(UiKit.Picture("Picture", null, new Vector2(0, 160), new Vector2(400, 400)));
        bigName = box.Add(UiKit.Text("Name", "", new Vector2(0, -80), new Vector2(600, 56), 34, Palette.Ink, bold: true));
        for (int i = 0; i < 4; i++)
        {
            // Each click handler needs its own copy. The loop variable is shared by all four
            // lambdas and ends at 4, which ChangeFamiliarSprite would reject.
            int n = i;
            var node = box.Add(new StateControlledButton(i.ToString(), GameState.UpgradeTreePopup)
            {
                Position = new Vector2(-240 + i * 160, -250), Size = new Vector2(120, 120), Tint = Color.Transparent,
            });
            node.Add(UiKit.Picture("Icon", null, Vector2.Zero, new Vector2(104, 104)));
            node.Add(UiKit.Picture("Ring", null, Vector2.Zero, new Vector2(124, 124)));
            node.Clicked += () => ChangeFamiliarSprite(n);
            nodes.Add(node);
            // Nodes stand at x -240, -80, 80 and 240, so arrows at -160, 0 and 160 fall midway
            // between neighbours; the last node has none after it.
            if (i < 3) box.Add(UiKit.Picture("Arrow" + i, "UI/Familiar/Upgrade_Arrow", new Vector2(-160 + i * 160, -250), new Vector2(44, 28)));
        }
        var exit = box.Add(UiKit.SkinButton(new StateControlledButton("Exit", GameState.UpgradeTreePopup), "Grey",
            store.GetString("STR_UI_CLOSE"), new Vector2(0, -410), new Vector2(240, 80), 30));
        exit.Clicked += onTouchExit;
    }

    public override GameState State => GameState.UpgradeTreePopup;

    /// <summary>From the prison: the line of a species.</summary>
    public void initwithFamiliarData(Familiar_Data data) => Open(data);

    /// <summary>From the information popup: the line of an owned familiar's species.</summary>
    public void initwithOwnFamiliarData(Own_Familiar_Data data)
    {
        // An ID the store does not know leaves the panel unopened.
        if (Context.Store.GetFamiliarByID(data.Familiar_ID) is { } kind) Open(kind);
    }

    protected internal override void OnOpened(object? args)
    {
        if (args is not Familiar_Data data) return;
        var store = Context.Store;
        // The large picture starts on the form that was passed in, which need not be the first of
        // the line.
        bigPicture.PicturePath = data.Character_path;
        bigName.Text = store.GetString(data.String_ID);
        var line = store.GetUpgradeTreeByID(data.Familiar_ID);
        for (int i = 0; i < 4; i++)
        {
            // An ID of 0 marks an unused place in the tree. An ID without a familiar gives null
            // too, and both hide the node.
            var kind = line[i] == 0 ? null : store.GetFamiliarByID(line[i]);
            familiars[i] = kind;
            nodes[i].Visible = kind is not null;
            if (kind is null) continue;
            ((Image)nodes[i].Child("Icon")!).PicturePath = kind.Icon_Path;
            ((Image)nodes[i].Child("Ring")!).PicturePath = FamiliarUi.ElementFrame(kind.Element_ID);
        }
    }

    public void ChangeFamiliarSprite(int n)
    {
        // An index outside 0 to 3 or an empty place keeps the current picture.
        if (n < 0 || n > 3 || familiars[n] is not { } kind) return;
        bigPicture.PicturePath = kind.Character_path;
        bigName.Text = Context.Store.GetString(kind.String_ID);
    }

    public void onTouchExit() => Close();
}
