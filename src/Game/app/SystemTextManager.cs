using Game.App.Ui;
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App;

/// <summary>
/// Every message shown outside a screen of its own: the floating notice, the message popup with one
/// confirm button, and the fatal popup that quits. Its layer lives in the current scene, in front, and
/// is built again by the first call after a scene change. It shows on the engine it was installed with.
/// </summary>
public sealed class SystemTextManager
{
    private readonly GameStateController _states;
    private readonly IMessageLayerHost _host;

    public Node? SystemCanvas { get; private set; }
    public Node? Notice { get; private set; }
    public Image? NoticeBG { get; private set; }
    public Label? NoticeText { get; private set; }
    public Sequence? textseq { get; private set; }
    public Node? QuitPopup { get; private set; }
    public Label? QuitText { get; private set; }
    public Node? Popup { get; private set; }
    public Label? PopupText { get; private set; }

    private SystemTextManager(GameStateController states, IMessageLayerHost host) => (_states, _host) = (states, host);

    /// <summary>Makes the running game's manager (its scope's) over its state stack, shown on the engine the host stands for.</summary>
    public static SystemTextManager Install(IMessageLayerHost host, GameStateController? states = null) =>
        Engine.Hosting.AppScope.Require().Set(new SystemTextManager(states ?? GameStateController.getInstance(), host));

    /// <summary>The running game's manager, its layer built in the current scene when gone.</summary>
    public static SystemTextManager GetInstance()
    {
        var instance = Engine.Hosting.AppScope.Require().Find<SystemTextManager>()
            ?? throw new InvalidOperationException("the game's message layer is not installed");
        if (instance.SystemCanvas == null || instance.SystemCanvas.IsDestroyed) instance.BuildLayer();
        instance.SystemCanvas?.BringToFront();
        return instance;
    }

    /// <summary>The manager if the running game has one, without building its layer.</summary>
    public static SystemTextManager? Peek() => Engine.Hosting.AppScope.Current?.Find<SystemTextManager>();

    /// <summary>The layer that "Prefab/SystemCanvas" stands for: notice plate and text, message popup, fatal popup.</summary>
    private void BuildLayer()
    {
        var root = _host.SceneRoot;
        textseq = null;
        if (root == null) { SystemCanvas = null; return; }
        var canvas = new Node("SystemCanvas") { Size = new Vector2(720, 1280) };

        Notice = canvas.Add(new Node("Notice"));
        NoticeBG = Notice.Add(new Image("NoticeBG") { Size = new Vector2(640, 96), Tint = Palette.NoticeBand, HitTestable = false, Visible = false });
        NoticeText = NoticeBG.Add(new Label("NoticeText") { Size = new Vector2(620, 90), FontSize = 30, Bold = true, Tint = Color.White, HitTestable = false, Visible = false });

        var (popup, box) = UiKit.Modal("Popup", new Vector2(600, 380));
        PopupText = UiKit.BoxText(box, "Text", new Vector2(540, 220), new Vector2(0, 50));
        var ok = box.Add(Button.Create("Button", UiKit.ConfirmCaption(_host.Nation), new Vector2(0, -120), new Vector2(240, 80), Palette.Confirm));
        ok.Clicked += ConfirmMessage;
        Popup = canvas.Add(popup);

        var (quit, qbox) = UiKit.Modal("QuitPopup", new Vector2(600, 380));
        QuitText = UiKit.BoxText(qbox, "Text", new Vector2(540, 220), new Vector2(0, 50));
        var qb = qbox.Add(Button.Create("Button", UiKit.ConfirmCaption(_host.Nation), new Vector2(0, -120), new Vector2(240, 80), new Color(150, 60, 60)));
        qb.Clicked += _host.Quit;
        QuitPopup = canvas.Add(quit);

        SystemCanvas = root.Add(canvas);
    }

    /// <summary>How long a notice stays fully readable before it fades: long enough to read a sentence.</summary>
    public const float NoticeHoldSeconds = 2.5f;
    public const float NoticeRiseSeconds = 1.25f;
    public const float NoticeFadeSeconds = 0.6f;

    /// <summary>
    /// A floating notice at pos that rises 150 units in 1.25 s, is held fully shown for 2.5 s from its
    /// start and then fades in 0.6 s; a new one replaces it at once.
    /// </summary>
    public void SystemTextCall(string _text, Vector2 pos)
    {
        if (Notice == null || NoticeBG == null || NoticeText == null) return;
        textseq?.Kill();
        NoticeBG.Visible = true;
        NoticeText.Visible = true;
        Notice.Position = pos;
        NoticeText.Text = _text;
        // The band holds as long as the text and fades with it: a band that fades first leaves white text
        // on a light panel unreadable. A notice that faded during its rise (after 0.6 s) was gone before
        // most players had read it, so it now waits at the top of its rise.
        textseq = Tweens.Sequence(Notice)
            .Then(NoticeBG.FadeTo(Palette.NoticeBandOpacity))
            .With(NoticeText.FadeTo(1f))
            .Then(Notice.MoveYTo(pos.Y + 150f, NoticeRiseSeconds, Ease.Linear))
            .Insert(NoticeHoldSeconds, NoticeBG.FadeTo(0f, NoticeFadeSeconds, Ease.Linear))
            .Insert(NoticeHoldSeconds, NoticeText.FadeTo(0f, NoticeFadeSeconds, Ease.Linear))
            .Unscaled()
            .KeepAlive();
    }

    /// <summary>The notice band's rectangle in canvas pixels (left, top, width, height) while its text is fully shown, else null.</summary>
    public (int X, int Y, int W, int H)? NoticeBandOnCanvas()
    {
        if (NoticeBG == null || NoticeText == null || NoticeBG.IsDestroyed) return null;
        if (!NoticeBG.Visible || !NoticeText.Visible || NoticeText.Opacity < 0.99f || NoticeBG.Opacity <= 0f) return null;
        if (NoticeText.Text.Length == 0) return null;
        var c = Engine.Input.InputSystem.WorldToCanvas(NoticeBG.WorldCenter);
        var s = NoticeBG.Size;
        return ((int)MathF.Round(c.X - s.X / 2), (int)MathF.Round(c.Y - s.Y / 2), (int)s.X, (int)s.Y);
    }

    private void ConfirmMessage()
    {
        _states.BackStack();
        if (Popup != null) Popup.Visible = false;
    }

    /// <summary>The back key closes the message popup like its button; the fatal popup in front keeps it.</summary>
    public bool CloseMessageByBackKey()
    {
        if (Popup is not { Visible: true } || Popup.IsDestroyed) return false;
        if (QuitPopup is { Visible: true }) return false;
        if (_states.GetState() != GameState.NormalPopup) return false;
        ConfirmMessage();
        return true;
    }

    public void SystemPopupCall(string _text)
    {
        if (NoticeBG != null) NoticeBG.Visible = false;
        if (NoticeText != null) NoticeText.Visible = false;
        if (Popup != null)
        {
            _states.ChangeState(GameState.NormalPopup);
            if (QuitPopup != null) QuitPopup.Visible = false;
            Popup.Visible = true;
        }
        if (PopupText != null) PopupText.Text = _text;
    }

    public void SystemQuitCall(string _text)
    {
        if (QuitPopup != null)
        {
            _states.ChangeState(GameState.NormalPopup);
            if (NoticeBG != null) NoticeBG.Visible = false;
            if (NoticeText != null) NoticeText.Visible = false;
            QuitPopup.Visible = true;
        }
        if (QuitText != null) QuitText.Text = _text;
    }
}
