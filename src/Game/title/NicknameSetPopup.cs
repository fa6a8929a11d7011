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
    public const int MaxLength = 12;

    private Sequence? _spin;

    public NicknameSetPopup(FrameTexts texts) : base("nicknamepopup")
    {
        Size = new Vector2(Engine.Hosting.EngineCore.CanvasWidth, Engine.Hosting.EngineCore.CanvasHeight);
        Visible = false;
        Add(UiKit.Blocker());
        Panel = Add(UiKit.Panel("Panel", new Vector2(0, 80), new Vector2(640, 490)));
        var face = Panel.Child("Face")!;
        face.Add(UiKit.Text("Title", texts.NicknameTitle, new Vector2(0, 170), new Vector2(580, 70), 44, Palette.Ink, bold: true));
        face.Add(UiKit.Text("Hint", texts.NicknameHint, new Vector2(0, 110), new Vector2(580, 40), 26, new Color(120, 100, 90)));
        inputfield = face.Add(TextField.Create("inputfield", new Vector2(0, 20), new Vector2(520, 96), new Color(60, 50, 80), texts.NicknameHint, 40));
        inputfield.CharacterLimit = MaxLength;
        Confirm = face.Add(UiKit.SkinButton(new Button("Confirm"), "Green", texts.Confirm, new Vector2(0, -140), new Vector2(360, 104), 40));
        Confirm.Clicked += OnBtnConfirm;
        loading = face.Add(Image.Rect("loading", new Vector2(230, -140), new Vector2(72, 72), Color.White, FramePictures.WaitingMark));
        loading.HitTestable = false;
        loading.Visible = false;
    }

    public Image Panel { get; }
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

    /// <summary>The confirm control; an empty text does nothing.</summary>
    public void OnBtnConfirm()
    {
        var text = inputfield.Text.Trim();
        if (text.Length == 0) return;
        Confirmed?.Invoke(text);
    }

    public void SetWaiting(bool waiting)
    {
        loading.Visible = waiting;
        _spin?.Kill();
        _spin = waiting ? loading.RotateBy(-360f, LoadingCanvas.SecondsPerTurn).Loop() : null;
    }
}
