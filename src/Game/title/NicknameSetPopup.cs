using Game.App;
using Game.App.Ui;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Lobby;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Title;

/// <summary>The new player's nickname entry: a text field, a confirm control and a waiting mark.</summary>
public sealed class NicknameSetPopup : Node
{
    /// <summary>The field takes a few letters past the rule's length, so an overlong name is reported, not cut silently.</summary>
    public const int FieldLimit = GameData.NicknameRules.MaxLength + 8;

    private static readonly Color StatusOk = new(70, 110, 70);
    private static readonly Color StatusBad = new(180, 40, 40);
    private readonly AccountTexts _account;
    private readonly string _empty;

    private Sequence? _spin;

    public NicknameSetPopup(FrameTexts texts, AccountTexts? account = null) : base("nicknamepopup")
    {
        _account = account ?? (texts.Korean ? AccountTexts.Korean : AccountTexts.English);
        _empty = texts.NicknameEmpty;
        Size = new Vector2(Engine.Hosting.EngineCore.CanvasWidth, Engine.Hosting.EngineCore.CanvasHeight);
        Visible = false;
        Add(UiKit.Blocker());
        Panel = Add(UiKit.Panel("Panel", new Vector2(0, 80), new Vector2(640, 490)));
        var face = Panel.Child("Face")!;
        face.Add(UiKit.Text("Title", texts.NicknameTitle, new Vector2(0, 170), new Vector2(580, 70), 44, Palette.Ink, bold: true));
        Hint = face.Add(UiKit.Text("Hint", _account.Hint, new Vector2(0, 115), new Vector2(580, 40), 26, new Color(120, 100, 90)));
        inputfield = face.Add(TextField.Create("inputfield", new Vector2(0, 35), new Vector2(520, 96), new Color(60, 50, 80), _account.Hint, 40));
        inputfield.CharacterLimit = FieldLimit;
        Status = face.Add(UiKit.Text("Status", "", new Vector2(0, -40), new Vector2(580, 40), 26, StatusOk, bold: true));
        inputfield.ValueChanged += ShowStatus;
        // Enter in the field confirms it, as the confirm control does (a desktop addition).
        inputfield.Submitted += _ => OnBtnConfirm();
        ShowStatus("");
        Confirm = face.Add(UiKit.SkinButton(new Button("Confirm"), "Green", texts.Confirm, new Vector2(0, -150), new Vector2(360, 104), 40));
        Confirm.Clicked += OnBtnConfirm;
        loading = face.Add(Image.Rect("loading", new Vector2(230, -150), new Vector2(72, 72), Color.White, FramePictures.WaitingMark));
        loading.HitTestable = false;
        loading.Visible = false;
    }

    public Image Panel { get; }
    public Label Hint { get; }
    /// <summary>The rule checked as the player types: the count, or the letters or length it refuses.</summary>
    public Label Status { get; }
    public bool NameAllowed => GameData.NicknameRules.Check(inputfield.Text.Trim()) == GameData.NicknameVerdict.Ok;
    public TextField inputfield { get; }
    public Button Confirm { get; }
    public Image loading { get; }

    /// <summary>Raised by the confirm control with the typed text.</summary>
    public event Action<string>? Confirmed;

    public void Open()
    {
        Visible = true;
        BringToFront();
        UiKit.Grow(Panel);
    }

    /// <summary>The confirm control (or Enter in the field). An empty text sends nothing and says why under the field.</summary>
    public void OnBtnConfirm()
    {
        if (!Visible) return;
        var text = inputfield.Text.Trim();
        if (text.Length == 0)
        {
            Status.Text = _empty;
            Status.Tint = StatusBad;
            return;
        }
        Confirmed?.Invoke(text);
    }

    private void ShowStatus(string text)
    {
        var trimmed = text.Trim();
        Status.Text = trimmed.Length == 0 ? "" : _account.Status(trimmed);
        Status.Tint = NameAllowed || trimmed.Length == 0 ? StatusOk : StatusBad;
    }

    public void SetWaiting(bool waiting)
    {
        loading.Visible = waiting;
        _spin?.Kill();
        _spin = waiting ? loading.RotateBy(-360f, LoadingCanvas.SecondsPerTurn).Loop() : null;
    }
}
