using System.Numerics;

namespace Game.Battle;

/// <summary>What a touch point hit: a tile (by cell), a familiar (by party position) or an enemy (by formation slot), or nothing.</summary>
public readonly record struct BattleHit(BattleHitKind Kind, int A = 0, int B = 0)
{
    public static readonly BattleHit Nothing = new(BattleHitKind.None);
    public static BattleHit Tile(int column, int row) => new(BattleHitKind.Tile, column, row);
    public static BattleHit Familiar(int index) => new(BattleHitKind.Familiar, index);
    public static BattleHit Enemy(int index) => new(BattleHitKind.Enemy, index);
}

public enum BattleHitKind : byte { None, Tile, Familiar, Enemy }

public sealed partial class TrailBattleManager
{
    /// <summary>
    /// The tutorial step that waits for an enemy to be marked; tile touches are ignored during it.
    /// </summary>
    public const int TutorialMarkStep = 21;
    /// <summary>
    /// The last step at which marking stays blocked: marking works at 21 and from 28 on, but not at
    /// 22 or 27.
    /// </summary>
    public const int TutorialFreeMarkStep = 27;

    /// <summary>The drawn line's points (tile centres in board space), in front of the board.</summary>
    public readonly List<Vector2> drawing_line = new(EulerianTrailManager.Cells + 1);

    /// <summary>
    /// The last test differs from auto_drawing: an auto line already begun still runs after auto
    /// mode is switched off, and both would write to drawing_line.
    /// </summary>
    private bool HandInputOpen => battle_state == BattleState.Drawing && !pause
        && !(tutorial_playing && !tutorial_drawing) && !auto_drawing && !auto_manager.drawing_line;

    /// <summary>The line in hand tried to take a tile of another element (said if the line is refused).</summary>
    private bool _crossedColour;

    public void TouchDown(BattleHit hit)
    {
        if (!HandInputOpen)
        {
            // A touch on the board that cannot start a line says why, so a line is never dropped unseen.
            if (hit.Kind == BattleHitKind.Tile && !pause && !finished && battle_state != BattleState.SceneChange) Refuse(ClosedReason());
            return;
        }
        switch (hit.Kind)
        {
            case BattleHitKind.Tile:
                if (tutorial_playing && tutorial?.StringCount == TutorialMarkStep) { Refuse(TouchRefusal.MarkEnemy); return; }
                // A line held open between taps takes the press as its next tap.
                if (tapping) { TapTile(hit); return; }
                var tile = trail_manager.TileAt(hit.A, hit.B);
                if (tile is null || tile.state != TrailElement.ElementState.Default) return;
                StartLine(tile);
                break;
            case BattleHitKind.Familiar:
                var pressedFamiliar = FamiliarAtSlot(hit.A);
                if (pressedFamiliar is null) return;
                familiarClick = pressedFamiliar;
                events.Add(new BattleEvent { Kind = BattleEventKind.SkillPanel, Who = familiarClick, Value = 1 });
                break;
            case BattleHitKind.Enemy:
                if (EnemyAtSlot(hit.A) is { } enemy) TouchEnemy(enemy);
                break;
        }
    }

    public void TouchHeld(BattleHit hit)
    {
        if (!HandInputOpen || lasttarget.Count == 0 || hit.Kind != BattleHitKind.Tile || tapping) return;
        var tile = trail_manager.TileAt(hit.A, hit.B);
        if (tile is null) return;
        var last = lasttarget[^1];
        if (lasttarget.Count > 1 && tile == lasttarget[^2])
        {
            TakeBackLast();
            return;
        }
        bool neighbour = IsNeighbour(last, hit.A, hit.B);
        if (tile.element == last.element && !tile.trail_on && neighbour) Extend(tile);
        else if (neighbour && tile.element != last.element) _crossedColour = true;
    }

    // Neighbours by cell, not by the tiles' drawn positions: the four orthogonal ones, never a diagonal.
    private bool IsNeighbour(TrailElement last, int column, int row)
    {
        var (lc, lr) = trail_manager.CellOf(last);
        return Math.Abs(lc - column) + Math.Abs(lr - row) == 1;
    }

    private void StartLine(TrailElement tile)
    {
        AbandonLine();
        _crossedColour = false;
        lasttarget.Add(tile);
        trailcount = 1;
        drawing_line.Clear();
        drawing_line.Add(tile.position);
        drawing_line.Add(tile.position);
        Link(tile);
    }

    private void Extend(TrailElement tile)
    {
        lasttarget.Add(tile);
        drawing_line.Add(tile.position);
        trailcount++;
        Link(tile);
    }

    private void TakeBackLast()
    {
        var last = lasttarget[^1];
        last.trail_on = false;
        last.SetLinked(false);
        events.Add(new BattleEvent { Kind = BattleEventKind.TileUnlinked, Tile = last });
        lasttarget.RemoveAt(lasttarget.Count - 1);
        drawing_line.RemoveAt(drawing_line.Count - 1);
        trailcount--;
    }

    public void TouchUp(BattleHit hit)
    {
        if (!HandInputOpen) return;
        if (familiarClick is not null && (lasttarget.Count == 0 || tapping))
        {
            var pressed = familiarClick;
            events.Add(new BattleEvent { Kind = BattleEventKind.SkillPanel, Who = pressed, Value = 0 });
            bool same = hit.Kind == BattleHitKind.Familiar && FamiliarAtSlot(hit.A) == pressed;
            if (same && pressed.isAvailable() && pressed.isAlive())
            {
                // The skill takes the turn: a line held open by taps is dropped first.
                AbandonLine();
                FireActiveSkill(pressed);
            }
            else familiarClick = null;
            return;
        }
        if (lasttarget.Count == 0 || tapping) return;
        // A press that linked only its own tile, with taps on, stays open for the next tap.
        if (TapToLink && lasttarget.Count == 1 && !_crossedColour)
        {
            tapping = true;
            return;
        }
        EndLine();
    }

    /// <summary>Ends the hand line: two or more tiles are played, anything shorter is refused and said.</summary>
    private void EndLine()
    {
        trail_manager.AllTarilOff();
        bool accepted = tutorial_playing ? trailcount == tutorialcount && trailcount >= 2 : trailcount >= 2;
        if (accepted)
        {
            log.Line(lasttarget, trail_manager, false);
            trail_manager.StartElementEffect(lasttarget);
            battle_state = BattleState.FamiliarAttack;
            AddAction();
            if (tutorial_playing) tutorial?.InputBattleScene();
        }
        else
        {
            foreach (var t in lasttarget) t.SetLinked(false);
            Refuse(_crossedColour ? TouchRefusal.OneColour : tutorial_playing ? TouchRefusal.Length : TouchRefusal.TooShort);
        }
        _crossedColour = false;
        tapping = false;
        trailcount = 0;
        StopDrawingLine();
        lasttarget.Clear();
    }

    private void TouchEnemy(TrailEnemy_Battle enemy)
    {
        if (tutorial_playing)
        {
            int step = tutorial?.StringCount ?? 0;
            if (step != TutorialMarkStep && step <= TutorialFreeMarkStep) { Refuse(TouchRefusal.NotNow); return; }
        }
        MarkEnemy(enemy);
        if (tutorial_playing && tutorial?.StringCount == TutorialMarkStep) tutorial.InputBattleScene();
    }

    /// <summary>Why hand input is closed now (called only when it is).</summary>
    private TouchRefusal ClosedReason()
    {
        if (battle_state != BattleState.Drawing) return TouchRefusal.Locked;
        if (auto_drawing || auto_manager.drawing_line) return TouchRefusal.AutoOn;
        return TouchRefusal.NotNow;
    }

    private void Refuse(TouchRefusal why) => events.Add(new BattleEvent { Kind = BattleEventKind.Refused, Value = (int)why });

    /// <summary>Marks an enemy as the familiars' target; a fallen enemy clears the mark.</summary>
    public void MarkEnemy(BattleObject enemy)
    {
        EnemyTarget?.OffArrgo();
        // Set before MarkerChanged, whose event carries the current EnemyTarget.
        EnemyTarget = enemy.isAlive() ? enemy : null;
        log.Mark(enemy.slot);
        MarkerChanged();
    }

    private void FireActiveSkill(TrailFamiliar_Battle familiar)
    {
        log.Skill(familiar.slot);
        effects.AnimateCharacterCutScene(familiar.Object_ID);
        AfterAnimateCharacterCutScene = true;
        // FamiliarAttack counts this up and casts skill 2 once it exceeds waitingTime.
        timer = 0;
        AddAction();
        familiar.AvailableSkill(false);
        trail_manager.ElementAlphaSet(true);
        battle_state = BattleState.FamiliarAttack;
        // No line was merged, so the board's elementSetting flag may still be set; this lets
        // ElementSetting pass without waiting for it.
        usingSkill = true;
    }

    /// <summary>The familiar at a party position (0..2), whatever its place in the living-first list.</summary>
    public TrailFamiliar_Battle? FamiliarAtSlot(int slot) => Familiars.Find(f => f.slot == slot);

    /// <summary>The current round's enemy at a formation slot.</summary>
    public TrailEnemy_Battle? EnemyAtSlot(int slot) => Enemies.Find(e => e.slot == slot);

    public void UpdateDrawingLine(Vector2 point) => drawing_line.Add(point);

    public void StopDrawingLine() => drawing_line.Clear();

    private void Link(TrailElement tile)
    {
        tile.trail_on = true;
        tile.SetLinked(true);
        events.Add(new BattleEvent { Kind = BattleEventKind.TileLinked, Tile = tile });
        events.Sound("Element_Link_FX");
    }

    /// <summary>Drops a hand line in progress: its tiles go back to rest.</summary>
    private void AbandonLine()
    {
        foreach (var t in lasttarget)
        {
            t.trail_on = false;
            t.SetLinked(false);
        }
        lasttarget.Clear();
        trailcount = 0;
        tapping = false;
        StopDrawingLine();
    }
}
