/*
 * Draws one row of the stage drop drawer; StageDropInfoUI creates a row, then calls the
 * initWithData overload matching the drop's kind, and until then the icon and name are empty.
 */
using Game.App.Ui;
using Engine.UI;
using Game.Data;
using GameData;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>One row of the drop list: an icon and the localised name.</summary>
public sealed class StageDropInfoContent : Image
{
    /// <summary>
    /// Spacing from row to row, which the drawer also uses for its scroll height; the row itself is
    /// 88 high, leaving a gap of 8.
    /// </summary>
    public const float RowHeight = 96f;

    private readonly DataManager store;
    private readonly Image icon;
    private readonly Label nameLabel;

    public StageDropInfoContent(DataManager store, float width) : base("DropRow")
    {
        this.store = store;
        Size = new Vector2(width, RowHeight - 8);
        Tint = Palette.Well;
        HitTestable = false;
        // The icon spans 12 to 88 from the left edge and the name starts at 110.
        icon = Add(UiKit.Picture("Icon", null, new Vector2(-width / 2 + 50, 0), new Vector2(76, 76)));
        nameLabel = Add(UiKit.Text("Name", "", new Vector2(50, 0), new Vector2(width - 120, 80), 26, Palette.Ink, align: HAlign.Left));
    }

    public string IconPath => icon.PicturePath ?? "";
    public string NameText => nameLabel.Text;

    public void initWithData(Item_Data data)
    {
        icon.PicturePath = data.Icon_Path;
        nameLabel.Text = store.GetString(data.String_ID);
    }

    public void initWithData(Equipment_Data data)
    {
        icon.PicturePath = data.IconPath;
        nameLabel.Text = store.GetString(data.String_ID);
    }
}
