using System.Numerics;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using Game.Battle;

namespace Game.Tutorial;

public sealed partial class TutorialManager
{
    private Engine.Scenes.Node? _question;

    /// <summary>The skip, offered on the first page and on every row, asks first.</summary>
    public void AskSkip()
    {
        if (!IsRunning || _question is { IsDestroyed: false }) return;
        // A button under it all: the battle leaves touches over a button alone, so nothing beneath reacts.
        var root = new Button("SkipQuestion") { Size = new Vector2(6000, 6000), Tint = Microsoft.Xna.Framework.Color.Transparent };
        root.Add(new Image("Dim") { Size = new Vector2(720, 1280), Tint = Palette.Dim });
        var edge = root.Add(new Image("Frame") { Size = new Vector2(608, 368), Tint = Palette.Edge, HitTestable = false });
        var box = edge.Add(new Image("Box") { Size = new Vector2(600, 360), Tint = Palette.Box });
        _question = Add(root);
        Battle?.SetPause(true);
        box.Add(UiKit.Text("Text", Store.GetString("STR_UI_TUTORIAL_SKIP_ASK"), new Vector2(0, 50), new Vector2(540, 180), 30, Microsoft.Xna.Framework.Color.White));
        var yes = box.Add(UiKit.SkinButton(new Button("Yes"), "Green", Store.GetString("STR_UI_YES"), DialogButtons.Yes(130, -110), new Vector2(220, 90), 30));
        var no = box.Add(UiKit.SkinButton(new Button("No"), "Grey", Store.GetString("STR_UI_NO"), DialogButtons.No(130, -110), new Vector2(220, 90), 30));
        yes.Clicked += () => { root.Destroy(); _question = null; Skip(); };
        no.Clicked += () => { root.Destroy(); _question = null; Battle?.SetPause(false); };
    }

    /// <summary>
    /// Skipping ends the tutorial: the battle's reward is claimed as the battle would have (the server pays
    /// what was not paid yet), checkpoint -1, the layer hidden, the lobby usable.
    /// </summary>
    public void Skip()
    {
        _introseq?.Kill();
        CancelPending();
        Log("skipped");
        bool inBattle = state == Tutorialstate.Battle && _engine.Scenes.Current is BattleSceneController;
        if (Battle is { } b) { b.SetPause(false); b.tutorial_playing = false; b.tutorial_drawing = true; }
        Store.ClaimTutorialReward();
        End();
        // The tutorial battle has no stage of its own to pay or clear: a skip there goes back to the lobby.
        if (inBattle)
        {
            _engine.Clock.TimeScale = 1f;
            Context.Scenes.Load(SceneNames.Lobby);
        }
    }
}

public sealed partial class TutorialManager
{
    /// <summary>Puts the layer above every screen; the battle and the result reach it through the context's tutorial slot.</summary>
    public void Install() => _engine.Scenes.Persistent.Add(this);

    /// <summary>The script of the tutorial battle while the tutorial is in its battle part.</summary>
    public IBattleTutorial? BattleScript => IsRunning && state == Tutorialstate.Battle ? this : null;

    /// <summary>The tutorial battle's result screen began: on to the lobby part. Its claim, once the gauges end, moves the index to 1.</summary>
    public void ResultShown()
    {
        if (!IsRunning) return;
        state = Tutorialstate.MainScene;
        InputMainScene();
    }

    /// <summary>The tutorial battle was lost: nothing of its rows stays over the result screen.</summary>
    public void BattleLost()
    {
        if (!IsRunning) return;
        CancelPending();
        HideAll();
        Battle = null;
        // The next battle's rows wait for that battle's first input.
        _battleReady = false;
        Log("battle lost");
    }

    /// <summary>
    /// A lost tutorial battle is fought again from its first row, so the walk goes on as after a win;
    /// the checkpoint stays where it was and nothing is claimed.
    /// </summary>
    public void RetryBattle()
    {
        if (!IsRunning) return;
        BattleLost();
        StringCount = EnterBattleRow;
        EnterBattle();
    }
}
