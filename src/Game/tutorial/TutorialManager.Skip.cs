using System.Numerics;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using Game.Battle;

namespace Game.Tutorial;

public sealed partial class TutorialManager
{
    private Engine.Scenes.Node? _question;

    /// <summary>The skip choice on the first page asks first.</summary>
    public void AskSkip()
    {
        if (state != Tutorialstate.Intro || _question is { IsDestroyed: false }) return;
        var (root, box) = UiKit.Modal("SkipQuestion", new Vector2(600, 360));
        root.Visible = true;
        _question = Add(root);
        box.Add(UiKit.Text("Text", Store.GetString("STR_UI_TUTORIAL_SKIP_ASK"), new Vector2(0, 50), new Vector2(540, 180), 30, Microsoft.Xna.Framework.Color.White));
        var yes = box.Add(UiKit.SkinButton(new Button("Yes"), "Green", Store.GetString("STR_UI_YES"), new Vector2(-130, -110), new Vector2(220, 90), 30));
        var no = box.Add(UiKit.SkinButton(new Button("No"), "Grey", Store.GetString("STR_UI_NO"), new Vector2(130, -110), new Vector2(220, 90), 30));
        yes.Clicked += () => { root.Destroy(); Skip(); };
        no.Clicked += () => root.Destroy();
    }

    /// <summary>
    /// Skipping ends the tutorial: the battle's reward is claimed as the battle would have (the server pays
    /// what was not paid yet), checkpoint -1, the layer hidden, the lobby usable.
    /// </summary>
    public void Skip()
    {
        _introseq?.Kill();
        Log("skipped");
        Store.ClaimTutorialReward();
        End();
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
