namespace Game.Battle;

/// <summary>
/// Lines without dragging: tiles linked by taps one after another, or by a cursor moved over the board
/// with keys; active skills and the enemy mark by key. Every way ends in the same line, skill and mark
/// as a drag or a touch would, so the battle record does not depend on the input.
/// </summary>
public sealed partial class TrailBattleManager
{
    /// <summary>The player links by taps and keys as well as by dragging (a choice of the player, not part of the record).</summary>
    public bool TapToLink;
    /// <summary>The hand line stays open between touches: taps add to it until its last tile is chosen again.</summary>
    public bool tapping;
    /// <summary>The keyboard's cell on the board: column 0..5 from the left, row 0..2 from the top.</summary>
    public int cursor_column, cursor_row;

    /// <summary>
    /// One tap on a cell: the first starts a line, a neighbour of the line's element joins it, the
    /// tile before the last takes the last back, and the last tile again ends the line. A tap the line
    /// cannot take says why and leaves the line as it was.
    /// </summary>
    public void TapTile(BattleHit hit)
    {
        if (hit.Kind != BattleHitKind.Tile) return;
        if (!HandInputOpen)
        {
            if (!pause && !finished && battle_state != BattleState.SceneChange) Refuse(ClosedReason());
            return;
        }
        if (tutorial_playing && tutorial?.StringCount == TutorialMarkStep) { Refuse(TouchRefusal.MarkEnemy); return; }
        var tile = trail_manager.TileAt(hit.A, hit.B);
        if (tile is null || tile.state != TrailElement.ElementState.Default) return;
        if (lasttarget.Count == 0)
        {
            StartLine(tile);
            tapping = true;
            return;
        }
        var last = lasttarget[^1];
        if (tile == last) { EndLine(); return; }
        if (lasttarget.Count > 1 && tile == lasttarget[^2]) { TakeBackLast(); return; }
        if (tile.trail_on) { Refuse(TouchRefusal.InLine); return; }
        if (!IsNeighbour(last, hit.A, hit.B)) { Refuse(TouchRefusal.NotNeighbour); return; }
        if (tile.element != last.element) { Refuse(TouchRefusal.OneColour); return; }
        Extend(tile);
    }

    /// <summary>Drops a line in progress (Escape); false when there was none.</summary>
    public bool DropLine()
    {
        if (lasttarget.Count == 0 || !HandInputOpen) return false;
        AbandonLine();
        _crossedColour = false;
        return true;
    }

    /// <summary>Moves the board cursor by a step, stopping at the board's edges.</summary>
    public void MoveCursor(int columns, int rows)
    {
        cursor_column = Math.Clamp(cursor_column + columns, 0, EulerianTrailManager.Columns - 1);
        cursor_row = Math.Clamp(cursor_row + rows, 0, EulerianTrailManager.Rows - 1);
    }

    /// <summary>Space or Enter: a tap on the cell under the cursor.</summary>
    public void CursorTap() => TapTile(BattleHit.Tile(cursor_column, cursor_row));

    /// <summary>A skill key: the familiar at a party position (0..2) casts its charged active skill.</summary>
    public void SkillKey(int slot)
    {
        if (!HandInputOpen)
        {
            if (!pause && !finished && battle_state != BattleState.SceneChange) Refuse(ClosedReason());
            return;
        }
        var familiar = FamiliarAtSlot(slot);
        if (familiar is null) return;
        if (!familiar.isAvailable() || !familiar.isAlive()) { Refuse(TouchRefusal.SkillNotReady); return; }
        AbandonLine();
        familiarClick = familiar;
        FireActiveSkill(familiar);
    }

    /// <summary>The mark key: the mark moves to the next living enemy by formation slot, round the end.</summary>
    public void MarkNextEnemy()
    {
        if (!HandInputOpen) return;
        TrailEnemy_Battle? first = null, next = null;
        int from = EnemyTarget?.slot ?? -1;
        foreach (var e in Enemies)
        {
            if (!e.isAlive() || !e.appear) continue;
            if (first is null || e.slot < first.slot) first = e;
            if (e.slot > from && (next is null || e.slot < next.slot)) next = e;
        }
        if ((next ?? first) is { } enemy) TouchEnemy(enemy);
    }
}
