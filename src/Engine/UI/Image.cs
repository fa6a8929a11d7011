using System.Numerics;
using Engine.Resources;
using Engine.Scenes;
using Engine.Tweening;
using Color = Microsoft.Xna.Framework.Color;

namespace Engine.UI;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A rectangle drawn with a picture (by resource path) or a plain colour, tinted by <see cref="Node.Tint"/>.
/// Supports a fill amount and numbered frames of a sprite sheet laid out in a grid.
/// </summary>
public class Image : Node, IFillable
{
    private float _fill = 1f;
    private string? _path;

    public Image(string name = "Image") : base(name) { HitTestable = true; }

    /// <summary>Resource path such as "UI/Icon/UI_lobby_icon_gem"; null draws a plain rectangle.</summary>
    public string? PicturePath
    {
        get => _path;
        set { if (_path != value) { _path = value; Picture = null; PictureResolved = false; } }
    }

    /// <summary>Set by the renderer (or a caller) once the path is resolved.</summary>
    public Picture? Picture { get; set; }
    public bool PictureResolved { get; set; }

    /// <summary>False draws nothing for this node (a transparent hit area or a pure container).</summary>
    public bool DrawBackground { get; set; } = true;

    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal fills from the left unless this is set; vertical from the bottom unless set.</summary>
    public bool FillFromEnd { get; set; }

    public int SheetColumns { get; set; } = 1;
    public int SheetRows { get; set; } = 1;
    /// <summary>Frame number in the sheet, row by row from the top-left.</summary>
    public int Frame { get; set; }

    public Image WithColor(Color c) { Tint = c; return this; }

    /// <summary>Builds a rectangle node in one line.</summary>
    public static Image Rect(string name, Vector2 position, Vector2 size, Color color, string? picture = null) =>
        new(name) { Position = position, Size = size, Tint = color, PicturePath = picture };
}
