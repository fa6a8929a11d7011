using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using Vector2 = System.Numerics.Vector2;

namespace Game.Lobby;

/// <summary>The choice between chapters and events; it holds NormalPopup, so the lobby's buttons rest behind it.</summary>
public sealed class DungeonChoicePanel : Panel
{
    public DungeonChoicePanel(GameContext context, MainSceneController lobby) : base("DungeonChoice", context)
    {
        var texts = lobby.Texts;
        Add(UiKit.Blocker());
        Box = Add(UiKit.Panel("Panel", Vector2.Zero, new Vector2(600, 560)));
        var face = Box.Child("Face")!;
        face.Add(UiKit.Text("Title", texts.Adventure, new Vector2(0, 220), new Vector2(560, 70), 46, Palette.Ink, bold: true));
        face.Add(LobbyButtons.Popup("BtnChapters", texts.Chapters, new Vector2(0, 90), new Vector2(500, 120), "Orange")).Clicked += lobby.ShowChapterSelectPannel;
        face.Add(LobbyButtons.Popup("BtnEvents", texts.Events, new Vector2(0, -50), new Vector2(500, 120), "Blue")).Clicked += lobby.ShowEventSelectPannel;
        face.Add(LobbyButtons.Popup("BtnCancel", texts.Cancel, new Vector2(0, -195), new Vector2(300, 90), "Grey")).Clicked += lobby.CancelDungeonChoice;
        _cancel = lobby.CancelDungeonChoice;
    }

    private readonly Action _cancel;

    public Image Box { get; }
    public override GameState State => GameState.NormalPopup;
    public override PanelKind Kind => PanelKind.LobbyPanel;

    protected internal override void OnOpened(object? args) => UiKit.Grow(Box);

    /// <summary>Escape is its cancel button, as on every other popup with one (a desktop addition).</summary>
    protected internal override bool OnBackKey()
    {
        _cancel();
        return true;
    }
}

/// <summary>
/// A question over the lobby (quit, update) with one or two buttons; it holds NormalPopup. On a desktop
/// Escape answers it as its no button does and Enter as its yes button, once it has grown; a question
/// with only a yes (the update) keeps Escape from closing it.
/// </summary>
public sealed class QuestionPopup : Panel
{
    private bool _grown;

    public QuestionPopup(GameContext context, string name, string question, string yes, Action onYes, string? no = null, Action? onNo = null)
        : base(name, context)
    {
        Add(UiKit.Blocker());
        Box = Add(UiKit.Panel("Panel", new Vector2(0, 40), new Vector2(600, 380)));
        var face = Box.Child("Face")!;
        face.Add(UiKit.Text("Text", question, new Vector2(0, 70), new Vector2(540, 180), 38, Palette.Ink, bold: true));
        bool hasNo = no != null && onNo != null;
        YesButton = face.Add(LobbyButtons.Popup("Confirm", yes, DialogButtons.YesOrOnly(hasNo, 140, -110), new Vector2(240, 100), hasNo ? "Red" : "Green"));
        YesButton.Clicked += onYes;
        if (hasNo)
        {
            NoButton = face.Add(LobbyButtons.Popup("Cancel", no!, DialogButtons.No(140, -110), new Vector2(240, 100), "Grey"));
            NoButton.Clicked += onNo;
        }
    }

    public Image Box { get; }
    public StateControlledButton YesButton { get; }
    public StateControlledButton? NoButton { get; }
    public override GameState State => GameState.NormalPopup;

    protected internal override void OnOpened(object? args)
    {
        _grown = false;
        UiKit.Grow(Box).WhenDone(() => _grown = true);
    }

    /// <summary>Escape is its no button (a desktop addition to the design's back key); a question without one keeps it.</summary>
    protected internal override bool OnBackKey()
    {
        if (NoButton == null) return false;
        if (_grown) NoButton.SimulateClick();
        return true;
    }

    /// <summary>Enter is its yes button.</summary>
    protected internal override bool OnConfirmKey()
    {
        if (_grown) YesButton.SimulateClick();
        return true;
    }
}

internal static class LobbyButtons
{
    /// <summary>The states in which the lobby's own buttons react: the plain lobby and every panel of it,
    /// so that a button can replace the open panel.</summary>
    public static readonly GameState[] LobbyStates =
    {
        GameState.Main, GameState.Prison, GameState.Shop, GameState.FamiliarInven, GameState.ItemInven,
        GameState.FamiliarSetting, GameState.Chapter, GameState.Stage, GameState.MailPopup, GameState.Daycheck,
        GameState.Option,
    };

    public static StateControlledButton Lobby(string name, string caption, Vector2 pos, Vector2 size, string skin, float font, string? icon = null) =>
        UiKit.SkinButton(new StateControlledButton(name, LobbyStates), skin, caption, pos, size, font, icon);

    public static StateControlledButton Popup(string name, string caption, Vector2 pos, Vector2 size, string skin) =>
        UiKit.SkinButton(new StateControlledButton(name, GameState.NormalPopup), skin, caption, pos, size, 38);
}
