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
    /// <summary>
    /// The values are indexes into reward_text, so they must match its length and order.
    /// </summary>
    public enum RewardType { ExpGold = 0, Item = 1 }

    public const string KoreanLine = "{0} {1} 획득";

    public readonly string[] reward_text = ["", ""];

    /// <summary>One line: {0} the name, {1} the amount; the result screen sets the player's language.</summary>
    public string LineFormat { get; set; } = KoreanLine;

    /// <summary>
    /// Appends, so several rewards of one type stack as lines. With the default format, the name
    /// EXP and amount 120 add "EXP 120 획득" and a newline. The format is applied here, so changing
    /// LineFormat later does not alter lines already added.
    /// </summary>
    public void AddString(RewardType type, string name, int amount) =>
        reward_text[(int)type] += string.Format(System.Globalization.CultureInfo.InvariantCulture, LineFormat, name, amount) + "\n";
}

/// <summary>
/// "RewardScene": victory or defeat, the stage's experience and drops, the familiars' gauges with
/// their level-ups, the reward sent to the server, the stage clear recorded; quit or restart.
/// </summary>
public sealed partial class RewardManager : Scene
{
    public List<TrailFamiliar_Battle> familiars = new();
    public readonly List<Own_Familiar_Data> familiars_send = new();
    public readonly RewardText reward_text = new();
    public Stage_Reward_Send rewards = new();
    public ExperienceGauge? gauge;
    public float reward_exp;
    public bool ready;
    public bool sent;
    /// <summary>The tutorial battle was lost: the screen's button fights it again, for nothing, from its first row.</summary>
    public bool TutorialRetry { get; private set; }
    public List<DropGrant> drops = new();

    private DataManager _data = null!;
    /// <summary>
    /// Text of the battle's log, taken at the beginning of Start and sent along with the reward;
    /// null when there is no last battle.
    /// </summary>
    private string? _record;

    private readonly GameContext _context;

    public RewardManager(GameContext context) : base(BattleScenes.RewardSceneName)
    {
        _context = context;
        context.Attach(this);
    }

    /// <summary>
    /// Takes the normal stage first, then the event stage, and 0 when neither is chosen. It reads
    /// _data, so it is usable from Start on.
    /// </summary>
    public uint EnterEnergy => _data.choice_stage?.Enter_Energy ?? _data.choice_event_stage?.Enter_Energy ?? 0;

    public override void Start()
    {
        _data = _context.Store;
        var battle = _data.last_battle;
        _record = battle?.log.Record.ToText();
        bool tutorial = _data.IsTutorial();
        bool win = _data.Battlewin;
        // A lost tutorial battle has no gauges to wait for and no reward; its rows are fought again.
        TutorialRetry = tutorial && !win;
        ready = !tutorial || TutorialRetry;
        if (TutorialRetry) _context.Tutorial.BattleLost();
        else if (tutorial) _context.Tutorial.ResultShown();
        familiars = _data.familiars_result.OfType<TrailFamiliar_Battle>().ToList();

        var rounds = BattleEntry.ChosenRounds(_data);
        BuildBackdrop(win, rounds);
        if (win)
        {
            _context.Sound.PlayFx("Stage_Successed_FX");
            _context.Sound.PlayFx("Exp_Gauge_Up_FX");
        }
        else _context.Sound.PlayFx("Stage_Failed_FX");

        var maxExp = (byte lv) => _data.GetMaxEXPByLevel(lv);
        reward_exp = win ? RewardRules.ExperienceFor(rounds) : 0;
        gauge = new ExperienceGauge(reward_exp, maxExp);
        for (int i = 0; i < familiars.Count; i++)
        {
            var f = familiars[i];
            var species = _data.GetFamiliarByID(f.Object_ID);
            var entry = gauge.Add(f.GetLevel(), f.max_lv, f.base_status.Exp);
            BuildPanel(i, f, species, win && WillLevelUp(entry), entry);
        }

        reward_text.LineFormat = _data.GetString("STR_UI_REWARD_LINE") is { } line && line.Contains("{1}") ? line : RewardText.KoreanLine;
        if (win) Grant(battle, rounds, tutorial);
        BuildRewards(win, lookOnly: tutorial);

        BuildButtons();
        _data.UpdateTopUI();
    }

    /// <summary>The player's experience this battle pays: the stage's, then (in the tutorial) what the server's answer shows.</summary>
    public uint player_exp_gain;
    private (uint Level, uint Exp) _playerBefore;

    private void Grant(TrailBattleManager? battle, List<Stage_Data> rounds, bool tutorial)
    {
        uint getExp = _data.choice_stage?.Get_Exp ?? _data.choice_event_stage?.Get_Exp ?? 0;
        if (!tutorial) _data.RememberBeforeReward();
        _playerBefore = (_data.Account.Level, _data.Account.Exp);
        _data.UpdateUserLvExp(getExp);
        player_exp_gain = getExp;
        // The record carries the level and experience after the gain: that is what the server stores.
        rewards.player_level = _data.Account.Level;
        rewards.player_exp = _data.Account.Exp;
        // The player's experience and the familiars' are two numbers: each line says whose it is.
        reward_text.AddString(RewardText.RewardType.ExpGold, _data.GetString("STR_UI_PLAYER_EXP"), (int)player_exp_gain);
        _lineIcons.Add(PlayerIcon);
        reward_text.AddString(RewardText.RewardType.ExpGold, _data.GetString("STR_UI_FAMILIAR_EXP"), (int)reward_exp);
        _lineIcons.Add(ExpIcon);

        int dropId = _data.choice_stage?.Drop_ID ?? _data.choice_event_stage?.Drop_ID ?? -1;
        var random = battle is null ? new BattleRandom(BattleRandom.NewSeed()) : RewardRules.DropRandom(battle.setup.Seed, _data.choice_stage, _data.choice_event_stage);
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
                    string equipmentName = equipment is null ? d.ItemId.ToString() : _data.GetString(equipment.String_ID);
                    reward_text.AddString(RewardText.RewardType.Item, equipmentName, tutorial ? d.Amount : 1);
                    _slots.Add((equipment?.IconPath is { Length: > 0 } ep ? ep : "Equipment/" + d.ItemId, equipmentName, tutorial ? d.Amount : 1));
                    break;
                case DropKind.Gold:
                    if (tutorial)
                    {
                        // Only a look: the server pays the tutorial battle no gold.
                        _slots.Add((GoldIcon, _data.GetString("STR_GOLD"), d.Amount));
                        break;
                    }
                    _data.AddUserGold((uint)d.Amount);
                    rewards.gold = (uint)d.Amount;
                    reward_text.AddString(RewardText.RewardType.ExpGold, _data.GetString("STR_GOLD"), d.Amount);
                    _lineIcons.Add(GoldIcon);
                    break;
                default:
                    var item = _data.GetItemDataByID(d.ItemId);
                    if (!tutorial)
                    {
                        _data.AddItem(d.ItemId, (uint)d.Amount);
                        rewards.items.Add(new Protocol.InvenItemData { ItemID = d.ItemId, amount = (uint)d.Amount });
                    }
                    string itemName = item is null ? d.ItemId.ToString() : _data.GetString(item.String_ID);
                    reward_text.AddString(RewardText.RewardType.Item, itemName, d.Amount);
                    _slots.Add((item?.Icon_Path is { Length: > 0 } ip ? ip : "Item/" + d.ItemId, itemName, d.Amount));
                    break;
            }
        }
        gauge!.Start();
        GameLog.Log($"Reward exp={reward_exp} drops={drops.Count} seed={battle?.setup.Seed}");
    }

    /// <summary>
    /// Draws the last step before EndGauge runs, so the cards show the final values. It relies on
    /// gauge_up going false with that step; otherwise EndGauge would repeat and add the familiars
    /// to familiars_send twice.
    /// </summary>
    public override void FixedUpdate(float d)
    {
        if (gauge is null || !gauge.gauge_up) return;
        bool ended = gauge.Step(d);
        ShowGauges();
        if (ended) EndGauge();
    }

    /// <summary>Whether this familiar's gauge will pass a level (the arrow shows only then).</summary>
    public static bool WillLevelUp(ExperienceGauge.Entry e) => e.EndLv > e.Lv;

    /// <summary>
    /// Copies the entries' current values onto the cards. Texts are compared first, so the level
    /// animation starts when the number changes and not on each step.
    /// </summary>
    private void ShowGauges()
    {
        for (int i = 0; i < _panels.Count && i < gauge!.entries.Count; i++)
        {
            var e = gauge.entries[i];
            var p = _panels[i];
            p.Gauge.FillAmount = e.Fill;
            var numbers = ExpNumbers(e);
            if (p.ExpText.Text != numbers) p.ExpText.Text = numbers;
            string text = "Lv. " + e.Lv;
            if (p.Level.Text != text)
            {
                p.Level.Text = text;
                // Levels can pass faster than the 0.3 second bump, so a running one is ended
                // before the next begins.
                p.Level.KillTweens(true);
                p.Level.Scale = new Vector2(1.4f);
                p.Level.ScaleTo(1f, 0.3f, Ease.OutBack);
                // The visibility check makes the pill pop once, even when the familiar gains
                // several levels.
                if (e.LevelUps > 0 && !p.LevelUp.Visible)
                {
                    p.LevelUp.Visible = true;
                    p.LevelUp.Scale = new Vector2(0.2f);
                    p.LevelUp.ScaleTo(1f, 0.35f, Ease.OutBack);
                }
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
        _data.UpdateTopUI();
        if (_data.IsTutorial())
        {
            // The tutorial battle had no entry: its reward and clear are the server's, claimed once.
            ready = true;
            _data.ClaimTutorialReward(ShowPaidPlayerExp);
        }
        else SendReward();
    }

    /// <summary>The tutorial's claim was answered: the player's line shows what the server's level and experience say it paid.</summary>
    private void ShowPaidPlayerExp()
    {
        player_exp_gain = PlayerExp.Gained(_playerBefore.Level, _playerBefore.Exp, _data.Account.Level, _data.Account.Exp, _data.userlevels);
        reward_text.reward_text[0] = "";
        reward_text.AddString(RewardText.RewardType.ExpGold, _data.GetString("STR_UI_PLAYER_EXP"), (int)player_exp_gain);
        reward_text.AddString(RewardText.RewardType.ExpGold, _data.GetString("STR_UI_FAMILIAR_EXP"), (int)reward_exp);
        if (Root.Find("RewardText_0") is Label line) line.Text = reward_text.reward_text[0].TrimEnd('\n');
        GameLog.Log($"Tutorial reward shown: player exp +{player_exp_gain}");
    }

    /// <summary>
    /// Posts the reward; once the server has granted it (the familiars' levels and the clear follow from
    /// it there), the familiar updates and the stage clear go out, so the server never sees them first.
    /// </summary>
    public void SendReward()
    {
        if (sent) return;
        sent = true;
        _data.SendStageReward(rewards, _record, () =>
        {
            foreach (var f in familiars_send) _data.SendFamiliarUpdate(f);
            _data.SaveStageClear();
        });
    }

    /// <summary>
    /// Leaving while the gauges still fill would keep the reward here but never send it; the gauges
    /// finish at once instead, so the reward is sent and the clear recorded before the screen goes.
    /// </summary>
    private void FinishGauge()
    {
        // Does nothing after a defeat or once the gauge has ended, so the handlers can call it on
        // each click.
        if (gauge is null || !gauge.gauge_up) return;
        // Advances in one-second steps with no drawing in between; the loop depends on Step
        // finally returning true.
        while (!gauge.Step(1f)) { }
        ShowGauges();
        EndGauge();
    }

    public void OnBtnQuit()
    {
        if (!ready) return;
        if (TutorialRetry) { RetryTutorialBattle(); return; }
        FinishGauge();
        _context.Scenes.Load(SceneNames.Lobby);
    }

    public void OnBtnRestart()
    {
        if (!ready) return;
        if (TutorialRetry) { RetryTutorialBattle(); return; }
        FinishGauge();
        uint cost = EnterEnergy;
        if (!RewardRules.CanRestart(_data.Account.Energy, cost))
        {
            _context.Messages.Popup(_data.GetString("STR_INSUFFICIENT_ENERGY"));
            return;
        }
        _data.RestartAutoSpeedUp();
        _data.EnterChosenStage(cost);
        _data.login_time = _context.Clock.ServerNow;
        _context.Scenes.Load(BattleScenes.BattleSceneName);
    }

    /// <summary>What the restart button costs: nothing when it fights a lost tutorial battle again.</summary>
    public uint RestartCost => TutorialRetry ? 0 : EnterEnergy;

    /// <summary>
    /// The tutorial battle had no entry, so its retry takes no energy and asks the server nothing;
    /// it starts as the first attempt did, by hand.
    /// </summary>
    private void RetryTutorialBattle()
    {
        GameLog.Log("Tutorial battle retried");
        _data.setauto(false);
        _context.Tutorial.RetryBattle();
        _context.Scenes.Load(BattleScenes.BattleSceneName);
    }

    public static int IsGetItemByRate(int min, int max, float rate, BattleRandom random) => RewardRules.IsGetItemByRate(min, max, rate, random);
}
