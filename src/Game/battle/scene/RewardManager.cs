using System.Numerics;
using Engine.Platform;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;
using GameData;
using Protocol;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Battle;

/// <summary>The result screen's two reward lines.</summary>
public sealed class RewardText
{
    public enum RewardType { ExpGold = 0, Item = 1 }

    public readonly string[] reward_text = ["", ""];

    public void AddString(RewardType type, string name, int amount) =>
        reward_text[(int)type] += name + " " + amount + " 획득\n";
}

/// <summary>
/// "RewardScene": victory or defeat, the stage's experience and drops, the familiars' gauges with
/// their level-ups, the reward sent to the server, the stage clear recorded; quit or restart.
/// </summary>
public sealed class RewardManager : Scene
{
    public List<TrailFamiliar_Battle> familiars = new();
    public readonly List<Own_Familiar_Data> familiars_send = new();
    public readonly RewardText reward_text = new();
    public Stage_Reward_Send rewards = new();
    public ExperienceGauge? gauge;
    public float reward_exp;
    public bool ready;
    public bool sent;
    public List<DropGrant> drops = new();

    private DataManager _data = null!;
    private readonly List<(Image Gauge, Label Level, Label Up)> _panels = new();
    private Label _line0 = null!, _line1 = null!;

    public RewardManager() : base(BattleScenes.RewardSceneName) { }

    public uint EnterEnergy => _data.choice_stage?.Enter_Energy ?? _data.choice_event_stage?.Enter_Energy ?? 0;

    public override void Start()
    {
        _data = DataManager.GetInstance();
        var battle = BattleScenes.LastBattle;
        bool tutorial = _data.IsTutorial();
        ready = !tutorial;
        if (tutorial) BattleServices.TutorialResult(_data);
        familiars = _data.familiars_result.OfType<TrailFamiliar_Battle>().ToList();
        bool win = _data.Battlewin;

        Root.Add(new Image("Background") { Size = new Vector2(720, 1280), Tint = new Color(16, 18, 30), HitTestable = false });
        var banner = Root.Add(new Label("Banner", win ? "VICTORY" : "DEFEAT")
        {
            Position = new Vector2(0, 480), Size = new Vector2(700, 150), FontSize = 104, Bold = true,
            Tint = win ? new Color(255, 215, 90) : new Color(200, 70, 70), HitTestable = false,
        });
        banner.Scale = new Vector2(1.6f);
        banner.ScaleTo(1f, 0.5f, Ease.OutBack);
        if (win)
        {
            SoundManager.GetInstance().PlayFx("Stage_Successed_FX");
            SoundManager.GetInstance().PlayFx("Exp_Gauge_Up_FX");
        }
        else SoundManager.GetInstance().PlayFx("Stage_Failed_FX");

        var rounds = BattleEntry.ChosenRounds(_data);
        var maxExp = (byte lv) => _data.GetMaxEXPByLevel(lv);
        reward_exp = win ? RewardRules.ExperienceFor(rounds) : 0;
        gauge = new ExperienceGauge(reward_exp, maxExp);
        for (int i = 0; i < familiars.Count; i++)
        {
            var f = familiars[i];
            var species = _data.GetFamiliarByID(f.Object_ID);
            var entry = gauge.Add(f.GetLevel(), f.max_lv, f.base_status.Exp);
            BuildPanel(i, f, species, win && f.GetLevel() < f.max_lv, entry);
        }

        _line0 = Root.Add(new Label("RewardText_0", "") { Position = new Vector2(0, -110), Size = new Vector2(640, 110), FontSize = 32, HitTestable = false });
        _line1 = Root.Add(new Label("RewardText_1", "") { Position = new Vector2(0, -250), Size = new Vector2(640, 150), FontSize = 30, HitTestable = false });

        if (win) Grant(battle, rounds, tutorial);
        _line0.Text = reward_text.reward_text[0].TrimEnd('\n');
        _line1.Text = reward_text.reward_text[1].TrimEnd('\n');

        BuildButtons();
        _data.UpdateTopUI();
    }

    private void Grant(TrailBattleManager? battle, List<Stage_Data> rounds, bool tutorial)
    {
        uint getExp = _data.choice_stage?.Get_Exp ?? _data.choice_event_stage?.Get_Exp ?? 0;
        _data.UpdateUserLvExp(getExp);
        // The record carries the level and experience after the gain: that is what the server stores.
        rewards.player_level = _data.Account.Level;
        rewards.player_exp = _data.Account.Exp;
        reward_text.AddString(RewardText.RewardType.ExpGold, _data.GetString("STR_EXP"), (int)reward_exp);

        int dropId = _data.choice_stage?.Drop_ID ?? _data.choice_event_stage?.Drop_ID ?? -1;
        var random = battle?.random ?? new BattleRandom(BattleRandom.NewSeed());
        drops = RewardRules.DrawDrops(_data.GetDropDataByID(dropId), random, tutorial);
        foreach (var d in drops)
        {
            switch (d.Kind)
            {
                case DropKind.Equipment:
                    var equipment = _data.GetEquipmentDataByID(d.ItemId);
                    if (!tutorial && equipment is not null)
                    {
                        _data.AddEquipment(d.ItemId, 0, 0);
                        rewards.equips.Add(d.ItemId);
                    }
                    reward_text.AddString(RewardText.RewardType.Item, equipment is null ? d.ItemId.ToString() : _data.GetString(equipment.String_ID), tutorial ? d.Amount : 1);
                    break;
                case DropKind.Gold:
                    if (!tutorial)
                    {
                        _data.AddUserGold((uint)d.Amount);
                        rewards.gold = (uint)d.Amount;
                    }
                    reward_text.AddString(RewardText.RewardType.ExpGold, _data.GetString("STR_GOLD"), d.Amount);
                    break;
                default:
                    var item = _data.GetItemDataByID(d.ItemId);
                    if (!tutorial)
                    {
                        _data.AddItem(d.ItemId, (uint)d.Amount);
                        rewards.items.Add(new Protocol.InvenItemData { ItemID = d.ItemId, amount = (uint)d.Amount });
                    }
                    reward_text.AddString(RewardText.RewardType.Item, item is null ? d.ItemId.ToString() : _data.GetString(item.String_ID), d.Amount);
                    break;
            }
        }
        gauge!.Start();
        GameLog.Log($"Reward exp={reward_exp} drops={drops.Count} seed={battle?.setup.Seed}");
    }

    public override void FixedUpdate(float d)
    {
        if (gauge is null || !gauge.gauge_up) return;
        bool ended = gauge.Step(d);
        ShowGauges();
        if (ended) EndGauge();
    }

    private void ShowGauges()
    {
        for (int i = 0; i < _panels.Count && i < gauge!.entries.Count; i++)
        {
            var e = gauge.entries[i];
            var (bar, level, up) = _panels[i];
            bar.FillAmount = e.Fill;
            string text = "Lv. " + e.Lv;
            if (level.Text != text)
            {
                level.Text = text;
                level.KillTweens(true);
                level.Scale = new Vector2(1.4f);
                level.ScaleTo(1f, 0.3f, Ease.OutBack);
                if (e.LevelUps > 0) up.Text = "LEVEL UP!";
            }
        }
    }

    private void EndGauge()
    {
        for (int i = 0; i < familiars.Count && i < gauge!.entries.Count; i++)
        {
            var f = familiars[i];
            var e = gauge.entries[i];
            while (f.GetLevel() < e.Lv) f.LevelUp();
            f.SetExp((uint)e.Exp);
            _data.ChangeOwnFamiliarData(f.GetOwnIndex(), f.GetLevel(), f.base_status.Exp);
            if (_data.GetOwnFamiliarByIndex(f.GetOwnIndex()) is { } own) familiars_send.Add(own);
        }
        if (_data.IsTutorial()) ready = true;
        else SendReward();
        _data.UpdateTopUI();
        BattleServices.SaveStageClear(_data);
    }

    public void SendReward()
    {
        if (sent) return;
        sent = true;
        BattleServices.SendStageReward(rewards);
        foreach (var f in familiars_send) BattleServices.SendFamiliarUpdate(f);
    }

    /// <summary>
    /// Leaving while the gauges still fill would keep the reward here but never send it; the gauges
    /// finish at once instead, so the reward is sent and the clear recorded before the screen goes.
    /// </summary>
    private void FinishGauge()
    {
        if (gauge is null || !gauge.gauge_up) return;
        while (!gauge.Step(1f)) { }
        ShowGauges();
        EndGauge();
    }

    public void OnBtnQuit()
    {
        if (!ready) return;
        FinishGauge();
        if (Engine.Scenes.IsRegistered(BattleServices.LobbyScene)) Engine.Scenes.Load(BattleServices.LobbyScene);
        else GameLog.Error("no lobby scene to return to");
    }

    public void OnBtnRestart()
    {
        if (!ready) return;
        FinishGauge();
        uint cost = EnterEnergy;
        if (!RewardRules.CanRestart(_data.Account.Energy, cost))
        {
            SystemTextManager.GetInstance().SystemPopupCall(_data.GetString("STR_INSUFFICIENT_ENERGY"));
            return;
        }
        BattleServices.RestartAutoSpeedUp(_data);
        BattleServices.ChangeUserEnergy(_data, -(int)cost);
        _data.login_time = _data.ServerNow;
        Engine.Scenes.Load(BattleScenes.BattleSceneName);
    }

    public static int IsGetItemByRate(int min, int max, float rate, BattleRandom random) => RewardRules.IsGetItemByRate(min, max, rate, random);

    private void BuildPanel(int i, TrailFamiliar_Battle f, Familiar_Data? species, bool arrow, ExperienceGauge.Entry entry)
    {
        var panel = Root.Add(new Image("FamiliarPanel_" + i) { Position = new Vector2(-226 + 226 * i, 200), Size = new Vector2(210, 330), Tint = new Color(30, 34, 52), HitTestable = false });
        panel.Add(new Image("Frame") { Position = new Vector2(0, 60), Size = new Vector2(176, 176), PicturePath = f.GetIconFrameSprite(), Tint = BattleView.ElementColor(f.Element), HitTestable = false });
        panel.Add(new Image("Portrait") { Position = new Vector2(0, 60), Size = new Vector2(150, 150), PicturePath = f.GetIconSprite(), Tint = f.isAlive() ? Color.White : new Color(90, 90, 90), HitTestable = false });
        var level = panel.Add(new Label("Level", "Lv. " + f.GetLevel()) { Position = new Vector2(0, -50), Size = new Vector2(200, 40), FontSize = 30, Bold = true, HitTestable = false });
        panel.Add(new Label("Name", species is null ? "" : _data.GetString(species.String_ID)) { Position = new Vector2(0, -88), Size = new Vector2(200, 34), FontSize = 24, HitTestable = false });
        var back = panel.Add(new Image("GaugeBack") { Position = new Vector2(0, -124), Size = new Vector2(180, 20), Tint = new Color(50, 50, 60), HitTestable = false });
        var bar = back.Add(new Image("Gauge") { Size = new Vector2(180, 20), Tint = new Color(110, 200, 255), HitTestable = false, FillAmount = entry.Fill });
        var up = panel.Add(new Label("LevelUp", arrow ? "▲" : "") { Position = new Vector2(0, 148), Size = new Vector2(200, 34), FontSize = 26, Bold = true, Tint = new Color(120, 255, 140), HitTestable = false });
        _panels.Add((bar, level, up));
    }

    private void BuildButtons()
    {
        bool isEvent = _data.choice_event_stage is not null;
        var panel = Root.Add(new Node(isEvent ? "EventButtons" : "StageButtons") { Position = new Vector2(0, -470) });
        var quit = panel.Add(StateControlledButton.Create("QuitButton", "로비 · Lobby", new Vector2(-160, 0), new Vector2(280, 90), new Color(70, 76, 100), GameState.Battle, GameState.Main));
        quit.Clicked += OnBtnQuit;
        var restart = panel.Add(StateControlledButton.Create("RestartButton", "다시 · Again", new Vector2(160, 0), new Vector2(280, 90), new Color(70, 130, 90), GameState.Battle, GameState.Main));
        restart.Clicked += OnBtnRestart;
        // What a restart costs, with the energy (key) icon of the top bar.
        restart.Add(new Image("EnergyIcon") { Position = new Vector2(-24, -72), Size = new Vector2(40, 40), PicturePath = "UI/Icon/UI_lobby_icon_Key", HitTestable = false });
        restart.Add(new Label("Energy", "-" + EnterEnergy) { Position = new Vector2(26, -72), Size = new Vector2(80, 40), FontSize = 30, Bold = true, Tint = new Color(255, 220, 90), HitTestable = false });
    }
}
