/*
 * Plays the bot's lobby-side errands as scripted touches, one iterator routine for each errand. A
 * routine yields BotActs, and the code after a yield runs only once the enumerator is advanced
 * again, so each read of State, Store or the scene sees the game as it stands after that wait.
 * Smaller routines such as OpenShopTab, Offer and Clip are spliced in by re-yielding their acts;
 * calling one without enumerating it does nothing. The errands share the record, whose Done keys
 * mark what has been tried, and the account store, which tells what the bag holds. A wait that is
 * not optional ends the run on timeout, while a control that may rightly be missing is tested with
 * Live first or waited for as optional.
 */
using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Game.App;
using Game.Lobby;

namespace Game.Host.Bot;

// Around the stages: attendance, mail, the shop, a store purchase, taming, reinforcing, advancing,
// the rewarded clips and the coin trade; each from the lobby back to the lobby.
public sealed partial class PlayBot
{
    private const uint DungeonCoin = 201, SweetCake = 119, JewelCake = 120;
    /// <summary>
    /// Each name is both a case in Ad and the ending of its "ad-" key in the record's Done set. The
    /// attendance clip is not listed because Attendance plays it and marks "ad-attendance" itself.
    /// </summary>
    private static readonly string[] AdKinds = ["cake", "key", "prison", "speed", "event"];

    /// <summary>
    /// Opens the day's check-in, takes the reward by one of two buttons, and answers the same
    /// confirmation in either case.
    /// </summary>
    private IEnumerable<BotAct> Attendance()
    {
        foreach (var a in ToMain()) yield return a;
        foreach (var a in Click("Buttons/BtnAttendance")) yield return a;
        foreach (var a in UntilState(GameState.Daycheck)) yield return a;
        yield return new Settle(0.8f);
        // The first day's reward doubled by a clip (one kind of rewarded ad), later days taken plainly.
        bool doubled = !_record.Done.Contains("ad-attendance") && Live("dayCheckPopup/Box/Take/DoubleReward") is not null;
        // The choice is fixed before the touch: the doubling button has to be touchable and the
        // key still absent. Once the key is in the record, later check-ins take the plain branch
        // even if the button is offered again.
        if (doubled)
        {
            foreach (var a in Click("dayCheckPopup/Box/Take/DoubleReward")) yield return a;
            foreach (var a in Clip()) yield return a;
            _record.Done.Add("ad-attendance");
        }
        else foreach (var a in Click("dayCheckPopup/Box/Take/TakeReward")) yield return a;
        foreach (var a in Click("DayCheckConfirm/Panel/Face/Confirm")) yield return a;
        foreach (var a in ToMain()) yield return a;
    }

    /// <summary>A sponsor clip watched to its end (the server times it in real time) and closed.</summary>
    private IEnumerable<BotAct> Clip()
    {
        // The headless loop runs ahead of the clock; the server times a clip in real time, so while one
        // plays the frames keep to the clock, as a window's do.
        _realTime = true;
        // The wait starts after the frames have been tied to the clock, so no part of the clip
        // passes at the headless loop's own speed.
        yield return new Until(() => Shown("SponsorClip"), "the sponsor clip", 15);
        yield return new RealWait(6.5);
        foreach (var a in Click("SponsorClip/Close")) yield return a;
        // The loop is released only after the close button was touched; the reward's answer below
        // needs no clock-bound frames, just a quiet connection.
        _realTime = false;
        yield return new Until(() => Quiet, "the clip's reward", 15);
        yield return new Settle(0.5f);
    }

    /// <summary>
    /// Opens the mailbox and takes everything in one go if there is anything to take. The check
    /// after the step compares mail fields only for the step named "mail", since opening this
    /// screen is what loads them into the working copy.
    /// </summary>
    private IEnumerable<BotAct> Mail()
    {
        _record.Done.Add("mail-" + MailKey());
        foreach (var a in ToMain()) yield return a;
        foreach (var a in Click("Buttons/BtnMail")) yield return a;
        foreach (var a in UntilState(GameState.MailPopup)) yield return a;
        // An empty mailbox never shows a first entry, so this wait is optional: after 10 seconds
        // the routine goes on and the missing button below sends it back to the lobby.
        yield return new Until(() => Shown("MailPopup/Box/Scroll/Content/Mail1"), "the first mail", 10, Optional: true);
        yield return new Settle(0.5f);
        if (Live("MailPopup/Box/ReceiveAll") is not null)
        {
            foreach (var a in Click("MailPopup/Box/ReceiveAll")) yield return a;
            foreach (var a in Click("MailPopup/MailComplete/Panel/Face/Yes")) yield return a;
        }
        foreach (var a in ToMain()) yield return a;
    }

    /// <summary>
    /// Leaves the shop open on the given tab for the caller to go on from. The callers here use tab
    /// 2 for the jewel purchase, 3 for the gold offer and the cake clip, and 4 for both key offers.
    /// </summary>
    private IEnumerable<BotAct> OpenShopTab(int tab)
    {
        foreach (var a in ToMain()) yield return a;
        foreach (var a in Click("Buttons/BtnShop")) yield return a;
        foreach (var a in UntilState(GameState.Shop)) yield return a;
        yield return new Settle(0.8f);
        foreach (var a in Click($"ShopPopup/Box/Tab{tab}")) yield return a;
        yield return new Settle(0.5f);
    }

    /// <summary>Touches an offer's buy button, scrolling the list up until it is in view.</summary>
    private IEnumerable<BotAct> Offer(string name)
    {
        var path = $"ShopPopup/Box/Scroll/Content/{name}/Buy";
        yield return new Until(() => Shown(path), "the offer " + name, 10);
        // Shown above only proves that the offer is in the list; Live is the test that decides
        // whether to scroll. Each drag moves 400 canvas units upwards (780 to 380), and after four
        // of them the loop gives up.
        for (int i = 0; i < 4 && Live(path) is null; i++)
        {
            foreach (var a in Drag(new Vector2(360, 780), new Vector2(360, 380), 36)) yield return a;
            yield return new Settle(0.8f);
        }
        // Only a diagnosis for the log: where the button ended up, what a touch there would hit,
        // and whether it is enabled. The click below is tried either way.
        if (Live(path) is null && _engine.Scenes.Find(path) is { } n)
            GameLog.Log($"Bot: {name} at {InputSystem.WorldToCanvas(n.WorldCenter)}, touch reaches {_engine.Scenes.HitTest(n.WorldCenter)?.Name ?? "nothing"}, enabled {(n as Engine.UI.Widget)?.Interactable}");
        foreach (var a in Click(path)) yield return a;
    }

    /// <summary>A shop offer for gold: a material bought, its question answered yes.</summary>
    private IEnumerable<BotAct> ShopGold()
    {
        // Marked before the first touch, so the key is in the set even if the routine stops
        // partway.
        _record.Done.Add("shop-gold");
        foreach (var a in OpenShopTab(3)) yield return a;
        foreach (var a in Offer("ELEMENT_STATIC")) yield return a;
        foreach (var a in Click("ShopPopup/BuyCheckPopup2/Panel/Face/Yes")) yield return a;
        foreach (var a in Click("ShopPopup/ItemGet/Panel/Face/Yes")) yield return a;
        foreach (var a in ToMain()) yield return a;
    }

    /// <summary>
    /// Jewels from the store. The first time the game is killed (SIGKILL) as soon as the purchase is on
    /// its way to the server; the restarted game must then agree with the server on whatever arrived.
    /// </summary>
    private IEnumerable<BotAct> Purchase(bool kill)
    {
        // Both variants share the way to the store dialog's Buy button; they part only after that
        // touch, where one waits for the item message and the other ends the process.
        foreach (var a in OpenShopTab(2)) yield return a;
        foreach (var a in Offer("JEWEL_SMALL")) yield return a;
        foreach (var a in Click("ShopPopup/BuyCheckPopup2/Panel/Face/Yes")) yield return a;
        foreach (var a in Click("StoreDialog/Sheet/Buy")) yield return a;
        if (kill)
        {
            // The count of unanswered posts is taken as a baseline, because other posts may
            // already be waiting; a rise above it is read as the purchase going out.
            int before = _context.Server.Unanswered;
            // Optional, so the kill still happens when no rise is seen within 15 seconds.
            yield return new Until(() => _context.Server.Unanswered > before, "the purchase's post", 15, Optional: true);
            // Nothing in this process runs after the kill, so the flag, the key and the played
            // time must be on disk first. Without the saved "purchase-kill" key, the restarted bot
            // would have no trace of having done this.
            _record.Killed = true;
            _record.Done.Add("purchase-kill");
            _record.PlayedSeconds += _played.Elapsed.TotalSeconds;
            _record.Save(_folder);
            GameLog.Log($"Bot: SIGKILL in the middle of the purchase ({_context.Server.Unanswered} posts unanswered)");
            System.Diagnostics.Process.GetCurrentProcess().Kill();
            // Kill can return before the process has ended, so the routine stops here instead of
            // going on to touch the item message.
            yield break;
        }
        foreach (var a in Click("ShopPopup/ItemGet/Panel/Face/Yes")) yield return a;
        foreach (var a in ToMain()) yield return a;
    }

    /// <summary>Thirty keys for jewels, the shop's key offer.</summary>
    private IEnumerable<BotAct> BuyKeys()
    {
        foreach (var a in OpenShopTab(4)) yield return a;
        foreach (var a in Offer("KEY_CASH")) yield return a;
        // The question can come up in either of two popups, so the wait accepts both and the path
        // is chosen from the one that is showing.
        yield return new Until(() => Shown("ShopPopup/BuyCheckPopup/Panel/Face/Yes") || Shown("ShopPopup/BuyCheckPopup2/Panel/Face/Yes"), "the key question", 10);
        var yes = Shown("ShopPopup/BuyCheckPopup/Panel/Face/Yes") ? "ShopPopup/BuyCheckPopup/Panel/Face/Yes" : "ShopPopup/BuyCheckPopup2/Panel/Face/Yes";
        foreach (var a in Click(yes)) yield return a;
        foreach (var a in Click("ShopPopup/ItemGet/Panel/Face/Yes")) yield return a;
        GameLog.Log($"Bot: keys bought ({Store.Account.Energy})");
        foreach (var a in ToMain()) yield return a;
    }

    /// <summary>
    /// Jewels from the lobby's test panel (a game started with its test commands): a long press on the
    /// level badge, the command typed and run; the lobby then logs in again with the server's account.
    /// </summary>
    private IEnumerable<BotAct> TestJewels()
    {
        foreach (var a in ToMain()) yield return a;
        // Searched by name through the whole scene instead of by a fixed path; a scene without the
        // badge fails the run at once.
        var badge = _engine.Scenes.Current?.Root.FindDeep("LevelBadge") ?? throw new BotFailure("no level badge");
        var at = InputSystem.WorldToCanvas(badge.WorldCenter);
        // The press is made with raw pointer events instead of Click, because it has to be held
        // down, so it is counted by hand.
        CountTouch();
        _engine.Input.PointerDown(at);
        // Held 0.3 seconds of game time past the controller's own threshold, so the press is
        // counted as long before the pointer lifts. The position is worked out once, so the
        // pointer goes up exactly where it went down.
        yield return new Settle(MainSceneController.LongPressSeconds + 0.3f);
        _engine.Input.PointerUp(at);
        yield return new Until(() => _engine.Scenes.Current?.Root.FindDeep("CheatPannel") is { VisibleInTree: true }, "the test panel", 5);
        var panel = _engine.Scenes.Current!.Root.FindDeep("CheatPannel")!;
        // Click takes a path, so the node found under the panel is turned back into one. The touch
        // must come before the typing, which is sent to the input system and not to a named field.
        foreach (var a in Click(PathOf(panel.Find("Face/CheatField")!))) yield return a;
        foreach (var ch in "SHOWMETHEJEWEL") _engine.Input.TextInput(ch);
        yield return NextFrame.One;
        // Read before the command is run, as the wait further down recognises the gift by free
        // jewels rising above this value.
        uint before = Store.Account.freeCash;
        yield return new Settle(0.2f);
        GameLog.Log($"Bot: test command typed: '{(panel.Find("Face/CheatField") as Engine.UI.TextField)?.Text}'");
        foreach (var a in Click(PathOf(panel.Find("Face/CheatRun")!))) yield return a;
        // More jewels alone are not enough: the lobby logs in again afterwards, so the data must
        // also be loaded, the connection quiet and the main state back before the next errand
        // touches anything.
        yield return new Until(() => Store.Account.freeCash > before && Store.loadComplete && Quiet && State == GameState.Main, "the test jewels and the login after them", 60);
        yield return new Settle(1f);
        // Counted because these jewels distort the progress table; the count is reported in the
        // run's closing log line.
        _record.TestJewels++;
        GameLog.Log($"Bot: test jewels ({Store.Account.Cash + Store.Account.freeCash})");
    }

    /// <summary>
    /// Reads the first stack with this id and gives 0 when there is none, so callers need no
    /// separate test for a missing item.
    /// </summary>
    private uint Amount(uint item) => Store.invenitems.Where(i => i.ItemID == item).Select(i => i.amount).FirstOrDefault();
    /// <summary>
    /// Cakes alone are not enough; at least one prisoner must still be untamed. Tame asks this
    /// again before each prisoner, since feeding uses the cakes up.
    /// </summary>
    private bool HasTamingItems() => (Amount(SweetCake) > 0 || Amount(JewelCake) > 0) && Store.PrisonerData.Any(p => !p.isGet);
    /// <summary>
    /// True with any stock of items 111 to 115 and at least one piece of equipment in the bag, worn
    /// or not.
    /// </summary>
    private bool HasForgeStones() => Store.invenitems.Any(i => i.ItemID is >= 111 and <= 115 && i.amount > 0) && Store.invenequipments.Count > 0;
    private int Coins() => (int)Amount(DungeonCoin);
    /// <summary>
    /// Takes only trades open at the server's time, both ends included. With none open the result
    /// is int.MaxValue, a price no ordinary coin count reaches.
    /// </summary>
    private int CheapestTrade() => Store.coin_trade_data.Where(t => t.Start_Time <= Store.ServerNow && Store.ServerNow <= t.End_Time)
        .Select(t => t.Price).DefaultIfEmpty(int.MaxValue).Min();

    /// <summary>Feeds each prisoner in turn with the cakes there are, the whole slider's worth.</summary>
    private IEnumerable<BotAct> Tame()
    {
        // Integer division gives five consecutive steps the same key: steps 10 to 14 all mark
        // "tame-2", and step 15 starts "tame-3".
        _record.Done.Add("tame-" + _record.Steps / 5);
        foreach (var a in ToMain()) yield return a;
        foreach (var a in Click("Buttons/BtnPrison")) yield return a;
        foreach (var a in UntilState(GameState.Prison)) yield return a;
        yield return new Settle(1.6f);
        // At most four cells are visited, and the loop ends early once the cakes run out or no
        // untamed prisoner is left.
        for (int i = 0; i < 4 && HasTamingItems(); i++)
        {
            if (Live($"PrisonPopup/Panel/prisoner{i}") is null) continue;
            foreach (var a in Click($"PrisonPopup/Panel/prisoner{i}")) yield return a;
            yield return new Settle(0.7f);
            // The jewel cake on the right is used first while there is one; otherwise the sweet
            // cake on the left.
            var side = Amount(JewelCake) > 0 ? "tamingright" : "tamingleft";
            if (Live($"PrisonPopup/Panel/targetinfo/{side}") is null) continue;
            foreach (var a in Click($"PrisonPopup/Panel/targetinfo/{side}")) yield return a;
            // Some prisoners may not open the popup, so the wait is short and optional, and the
            // state test below moves on to the next cell.
            yield return new Until(() => State == GameState.UseTamingItem, "the taming popup", 3, Optional: true);
            if (State != GameState.UseTamingItem) continue;
            yield return new Settle(0.5f);
            // Pulls the slider's handle across its whole width, from x 130 to x 610 at the same
            // height, which selects the largest amount.
            foreach (var a in Drag(new Vector2(130, 750), new Vector2(610, 750))) yield return a;
            yield return new Settle(0.4f);
            foreach (var a in Click("PrisonPopup/UseTamingItemPopup/Box/Use")) yield return a;
            // The hearts fly (the blind is up), then the feeding and any claim are answered.
            yield return new Until(() => State == GameState.PrisonerGetPopup || State == GameState.Prison && Quiet && !Shown("PrisonPopup/FrontBlind"), "the feeding", 30);
            yield return new Settle(0.5f);
            // The popup for a tamed prisoner may follow an answer that arrives late, so the state
            // is judged only after a pause and a second quiet spell.
            yield return new Until(() => Quiet, "the feeding's answers", 20);
            if (State == GameState.PrisonerGetPopup)
            {
                foreach (var a in Click("PrisonerGetPopup/Popup/Exit")) yield return a;
                GameLog.Log("Bot: a prisoner tamed");
            }
            // The next pass touches a cell of the prison screen, so the screen must be back and
            // its requests answered first.
            yield return new Until(() => State == GameState.Prison && Quiet, "the prison", 20);
        }
        foreach (var a in ToMain()) yield return a;
    }

    /// <summary>The bag's first piece of equipment reinforced with the first material offered.</summary>
    private IEnumerable<BotAct> Reinforce()
    {
        // The key changes every three steps: steps 9, 10 and 11 all mark "reinforce-3".
        _record.Done.Add("reinforce-" + _record.Steps / 3);
        foreach (var a in ToMain()) yield return a;
        foreach (var a in Click("Buttons/BtnInven")) yield return a;
        foreach (var a in UntilState(GameState.FamiliarInven)) yield return a;
        foreach (var a in Click("InvenPopup/Backdrop/Tabs/ItemTab")) yield return a;
        foreach (var a in UntilState(GameState.ItemInven)) yield return a;
        yield return new Settle(0.5f);
        // The least reinforced piece a fielded familiar wears when it is in view, else the first the bag lists.
        const string list = "InvenPopup/Backdrop/ItemList/Content";
        var worn = WornToReinforce() is { } w ? _engine.Scenes.Find($"{list}/Equip_{w.index}") : null;
        // A worn piece that is scrolled out of view exists as a node but cannot be touched, so it
        // is dropped in favour of the first touchable entry; the list is not scrolled here.
        var piece = worn is not null && Live(PathOf(worn)) is not null ? worn
            : _engine.Scenes.Find(list)?.Children.FirstOrDefault(c => c.Name.StartsWith("Equip_", StringComparison.Ordinal) && Live(list + "/" + c.Name) is not null);
        if (piece is null) GameLog.Log("Bot: no piece of equipment in view in the bag");
        else
        {
            foreach (var a in Click(list + "/" + piece.Name)) yield return a;
            foreach (var a in UntilState(GameState.ItemInfo)) yield return a;
            yield return new Settle(0.4f);
            // From here on each control is tested before it is touched. A missing one is logged
            // with its reason and the routine falls through to the lobby, so a piece that cannot
            // be reinforced does not fail the run.
            if (Live("InvenPopup/ItemInfoPopup/Box/Face/ReinforceButton") is null) WhyNot("InvenPopup/ItemInfoPopup/Box/Face/ReinforceButton");
            else
            {
                foreach (var a in Click("InvenPopup/ItemInfoPopup/Box/Face/ReinforceButton")) yield return a;
                foreach (var a in UntilState(GameState.EquipmentReinforce)) yield return a;
                yield return new Settle(0.5f);
                const string box = "InvenPopup/ItemInfoPopup/EquipmentReinforcePopup/Box/Face/";
                if (Live(box + "Materials/Content/Material_0") is null) WhyNot(box + "Materials/Content/Material_0");
                else
                {
                    foreach (var a in Click(box + "Materials/Content/Material_0")) yield return a;
                    yield return new Settle(0.4f);
                    if (Live(box + "ConfirmButton") is null) WhyNot(box + "ConfirmButton");
                    else
                    {
                        foreach (var a in Click(box + "ConfirmButton")) yield return a;
                        // The screen may refuse (not enough gold, nothing to apply) and stay open with its notice.
                        yield return new Until(() => State == GameState.ItemInfo && Quiet, "the reinforcement", 10, Optional: true);
                        // The optional wait above ends either with the item popup back or by
                        // timing out. Still being on the reinforcement screen means refusal, and
                        // its exit button must be used to reach the item popup.
                        if (State == GameState.EquipmentReinforce)
                        {
                            GameLog.Log("Bot: the reinforcement was refused by the screen");
                            foreach (var a in Click(box + "ExitButton")) yield return a;
                        }
                        else
                        {
                            yield return new Settle(1f);
                            GameLog.Log("Bot: a piece reinforced");
                        }
                        // Out through the popup's own close button, as a player taps it.
                        yield return new Until(() => State == GameState.ItemInfo, "the item popup", 10);
                        foreach (var a in Click("InvenPopup/ItemInfoPopup/Box/Face/CloseButton")) yield return a;
                    }
                }
            }
        }
        foreach (var a in ToMain()) yield return a;
    }

    /// <summary>The fielded familiars that hold their materials advanced; the screen says whether it can be done.</summary>
    private IEnumerable<BotAct> Upgrade()
    {
        // The key changes every eight steps: steps 16 to 23 all mark "upgrade-2". The foreach
        // below works on a list fixed before the first advancement, because advancing changes the
        // familiars and materials that the filter reads.
        _record.Done.Add("upgrade-" + _record.Steps / 8);
        foreach (var a in ToMain()) yield return a;
        foreach (var a in Click("Buttons/BtnInven")) yield return a;
        foreach (var a in UntilState(GameState.FamiliarInven)) yield return a;
        yield return new Settle(0.5f);
        // The fielded familiars that hold every material of their next form.
        foreach (var i in Fielded().Where(i => Store.own_familiar.Find(f => f.index == i) is { } f
            && BotPlan.CanAdvance(f.Familiar_ID, Store.GetFamiliarUpgradeDataByOriginID, Amount)).ToList())
        {
            var entry = $"InvenPopup/Backdrop/FamiliarList/Content/Familiar_{i}";
            // Scrolls by 300 canvas units at a time, four times at most, until the familiar's
            // entry can be touched. If it still cannot, the loop logs why and goes on to the next
            // familiar.
            for (int k = 0; k < 4 && Live(entry) is null; k++)
            {
                foreach (var a in Drag(new Vector2(360, 1000), new Vector2(360, 700))) yield return a;
                yield return new Settle(0.6f);
            }
            if (Live(entry) is null) { WhyNot(entry); continue; }
            foreach (var a in Click(entry)) yield return a;
            foreach (var a in UntilState(GameState.FamiliarInfo)) yield return a;
            yield return new Settle(0.5f);
            if (Live("FamiliarInfoPopup/Popup/Upgrade") is null) WhyNot("FamiliarInfoPopup/Popup/Upgrade");
            else
            {
                foreach (var a in Click("FamiliarInfoPopup/Popup/Upgrade")) yield return a;
                yield return new Until(() => State == GameState.FamiliarUpgradePopup, "the advancement", 3, Optional: true);
                yield return new Settle(0.5f);
                // The panel is looked up by name, and its buttons are found beneath it and
                // converted to paths for Live and Click, so nothing here depends on where the
                // panel hangs in the scene.
                var panel = _engine.Scenes.Current?.Root.FindDeep(Game.Familiars.FamiliarUpgradePannel.PanelName);
                var go = panel?.Find("Popup/Upgrade");
                if (go is null || Live(PathOf(go)) is null) GameLog.Log("Bot: no advancement button" + (go is null ? "" : ": " + PathOf(go)));
                else
                {
                    foreach (var a in Click(PathOf(go))) yield return a;
                    yield return new Settle(0.5f);
                    var yes = panel!.Find("UpgradeCheck/Box/Confirm");
                    // The confirmation is the screen's own verdict. If it does not appear, the
                    // familiar is left as it is and the popups are backed out of below.
                    if (yes is null || Live(PathOf(yes)) is null) GameLog.Log("Bot: the advancement was not asked (materials short?)");
                    else
                    {
                        foreach (var a in Click(PathOf(yes))) yield return a;
                        yield return new Until(() => Quiet, "the advancement's answer", 20);
                        // The answer closes the popups and announces the new form.
                        yield return new Until(() => State == GameState.PrisonerGetPopup, "the new form's announcement", 10, Optional: true);
                        yield return new Settle(1f);
                        if (State == GameState.PrisonerGetPopup) foreach (var a in Click("PrisonerGetPopup/Popup/Exit")) yield return a;
                        GameLog.Log("Bot: a familiar advanced");
                    }
                }
                // Several popups can lie on top of each other, so Back is repeated until none of
                // these four states remains; the line after the branch then leaves the familiar's
                // info popup.
                while (State is GameState.FamiliarUpgradePopup or GameState.NormalPopup or GameState.UpgradeTreePopup or GameState.PrisonerGetPopup)
                    foreach (var a in Back()) yield return a;
            }
            if (State != GameState.FamiliarInven) foreach (var a in Back()) yield return a;
            yield return new Until(() => State == GameState.FamiliarInven, "the bag", 5, Optional: true);
        }
        foreach (var a in ToMain()) yield return a;
    }

    /// <summary>Logs why a control could not be touched (not there, hidden, disabled, or what the touch reaches instead).</summary>
    private void WhyNot(string path)
    {
        // The reasons are tried from the most basic to the least: a node that is missing cannot be
        // hidden, and a hidden one need not be tested for being disabled. Only when all three fail
        // is the touch itself traced to what it hits.
        var n = _engine.Scenes.Find(path);
        var why = n is null ? "not there" : !n.VisibleInTree ? "hidden" : n is Engine.UI.Widget { Interactable: false } ? "disabled"
            : "a touch reaches " + (_engine.Scenes.HitTest(n.WorldCenter) is { } h ? PathOf(h) : "nothing");
        GameLog.Log($"Bot: {path} cannot be touched: {why}");
    }

    private static string PathOf(Engine.Scenes.Node node)
    {
        var names = new List<string>();
        // Stops before the root, which has no parent and is left out of the path: a button BtnShop
        // under Buttons under the root gives "Buttons/BtnShop", the form Click and Live take. The
        // root itself gives an empty string.
        for (var n = node; n is not null && n.Parent is not null; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Progress gets one row for each stage won, so the speed clip waits for three wins and the
    /// event clip for four, the latter only in the full scope. The other kinds are ready from the
    /// start.
    /// </summary>
    private bool AdReady(string kind) => kind switch
    {
        "event" => _scope == BotScope.Full && _record.Progress.Count > 3,
        "speed" => _record.Progress.Count > 2,
        "prison" => true,
        _ => true,
    };

    /// <summary>
    /// Each case walks to the screen that offers its clip, touches the offer and lets Clip watch
    /// it. A kind without a case would be marked as done and only return to the lobby.
    /// </summary>
    private IEnumerable<BotAct> Ad(string kind)
    {
        _record.Done.Add("ad-" + kind);
        switch (kind)
        {
            case "cake":
            case "key":
                foreach (var a in OpenShopTab(kind == "cake" ? 3 : 4)) yield return a;
                foreach (var a in Offer(kind == "cake" ? "CAKE_AD" : "KEY_AD")) yield return a;
                foreach (var a in Clip()) yield return a;
                foreach (var a in Click("ShopPopup/ItemGet/Panel/Face/Yes")) yield return a;
                break;
            case "prison":
                foreach (var a in ToMain()) yield return a;
                foreach (var a in Click("Buttons/BtnPrison")) yield return a;
                foreach (var a in UntilState(GameState.Prison)) yield return a;
                yield return new Settle(1.6f);
                // The shuffle opens a question, and its Watch answer is what starts the clip.
                foreach (var a in Click("PrisonPopup/Panel/ShuffleButton")) yield return a;
                foreach (var a in Click("PrisonPopup/ResetQuestion/Box/Watch")) yield return a;
                foreach (var a in Clip()) yield return a;
                yield return new Settle(1.5f);
                break;
            case "speed":
                foreach (var a in ToMain()) yield return a;
                foreach (var a in Click("Buttons/BtnAdventure")) yield return a;
                foreach (var a in Click("DungeonChoice/Panel/Face/BtnChapters")) yield return a;
                foreach (var a in Click("ChapterSelectPannel/List/Scroll/Content/Chapter_1")) yield return a;
                foreach (var a in Click("ChapterSelectPannel/StageMap/Grid/Stage_1")) yield return a;
                foreach (var a in UntilState(GameState.FamiliarSetting)) yield return a;
                // The routine goes as far as the first stage's team screen only to reach this
                // button; no battle is started.
                foreach (var a in Click("ChapterSelectPannel/StageInfo/AutoAds")) yield return a;
                foreach (var a in Clip()) yield return a;
                break;
            case "event":
                foreach (var a in OpenEvents()) yield return a;
                foreach (var a in Click("EventSelectPannel/List/Scroll/Content/Event_1")) yield return a;
                foreach (var a in UntilState(GameState.Stage)) yield return a;
                foreach (var a in Click("EventSelectPannel/EventStageInfo/EventAds")) yield return a;
                foreach (var a in Clip()) yield return a;
                break;
        }
        // Whatever message the reward left is closed by its button's key.
        foreach (var a in ToMain()) yield return a;
    }

    private IEnumerable<BotAct> Trade()
    {
        _record.Done.Add("trade");
        foreach (var a in OpenEvents()) yield return a;
        foreach (var a in Click("EventSelectPannel/List/Trade")) yield return a;
        // Same time window as CheapestTrade, so the trade picked costs what that method returned
        // if the window has not moved on since. First throws on an empty list, so at least one
        // trade must be open when this runs.
        var trade = Store.coin_trade_data.Where(t => t.Start_Time <= Store.ServerNow && Store.ServerNow <= t.End_Time).OrderBy(t => t.Price).First();
        var button = $"TradePopup/Box/Scroll/Content/Trade{trade.ID}/TradeButton";
        yield return new Until(() => Shown(button), "the trade " + trade.ID, 10);
        foreach (var a in Click(button)) yield return a;
        foreach (var a in Click("TradePopup/TradeQuestion/Panel/Face/Yes")) yield return a;
        yield return new Until(() => Quiet, "the trade's answer", 20);
        yield return new Settle(1f);
        GameLog.Log($"Bot: coins traded ({trade.ID})");
        foreach (var a in ToMain()) yield return a;
    }
}
