using Engine.Input;
using Game.App;
using Microsoft.Xna.Framework.Input;

namespace Game.Battle;

/// <summary>
/// The player's access choices in a battle: taps and keys become the rules' taps, cursor moves,
/// skill keys and mark key; a long press or a right-click on an enemy opens its card instead of
/// marking it; reduced motion calms the view. The rules decide; this only translates.
/// </summary>
public sealed partial class BattleSceneController
{
    /// <summary>How long a press on an enemy is held before its card opens instead of marking it.</summary>
    public const float LongPressSeconds = 0.5f;

    private BattleHit? _pressedEnemy;
    private float _pressedFor;
    private bool _cardByPress;

    private void ApplyAccess()
    {
        var access = _context.Access;
        battle_manager.TapToLink = access.TapToLink;
        if (!access.TapToLink)
        {
            if (battle_manager.tapping) battle_manager.DropLine();
            _view.CursorShown = false;
        }
        if (!access.EnemyInspect) _view.HideInspect();
        _view.ReducedMotion = access.ReducedMotion;
    }

    private void HookAccess()
    {
        _view.EnemySecondaryClick = InspectBySecondaryClick;
        _context.Access.Changed += ApplyAccess;
        ApplyAccess();
    }

    private void UnhookAccess()
    {
        if (battle_manager is not null) _context.Access.Changed -= ApplyAccess;
    }

    private bool BoardInputOpen => !pausing && !_exitPopup.Visible && _context.States.GetState() == GameState.Battle;

    /// <summary>A press on an enemy waits for its release (a mark) or for the long press (its card).</summary>
    private bool DeferEnemyPress(BattleHit hit)
    {
        if (hit.Kind != BattleHitKind.Enemy || !_context.Access.EnemyInspect) return false;
        _pressedEnemy = hit;
        _pressedFor = 0f;
        _cardByPress = false;
        return true;
    }

    private void PressedEnemyMoved(BattleHit now)
    {
        // Sliding off the enemy lets the press go, as a button's press does.
        if (_pressedEnemy is { } held && !_cardByPress && now != held) _pressedEnemy = null;
    }

    /// <summary>The release of a deferred enemy press: the mark, unless the card opened meanwhile.</summary>
    private bool ReleasePressedEnemy(BattleHit at)
    {
        if (_pressedEnemy is not { } held) return false;
        _pressedEnemy = null;
        if (_cardByPress) { _view.HideInspect(); _cardByPress = false; return true; }
        battle_manager.TouchDown(held);
        battle_manager.TouchUp(at);
        return true;
    }

    private void StepLongPress()
    {
        if (_pressedEnemy is not { } held || _cardByPress) return;
        _pressedFor += Engine.Clock.UnscaledDeltaTime;
        if (_pressedFor < LongPressSeconds) return;
        if (battle_manager.EnemyAtSlot(held.A) is { } enemy && enemy.appear) { _view.ShowInspect(enemy); _cardByPress = true; }
        else _pressedEnemy = null;
    }

    private void InspectBySecondaryClick(int slot)
    {
        if (!_context.Access.EnemyInspect || !BoardInputOpen) return;
        if (battle_manager.EnemyAtSlot(slot) is { appear: true } enemy) _view.ShowInspect(enemy);
    }

    /// <summary>
    /// Escape closes the card first, then drops a line held open by taps or keys; false when it did
    /// neither. A line still under a held pointer pauses as before (the pause drops it).
    /// </summary>
    private bool EscapeTakenByBoard()
    {
        if (_view.Inspected is not null) { _view.HideInspect(); _cardByPress = false; return true; }
        return BoardInputOpen && battle_manager.tapping && battle_manager.DropLine();
    }

    /// <summary>The board by keys: arrows move the cursor, Space or Enter taps under it, 1-3 cast, M marks, I inspects.</summary>
    private void BoardKeys()
    {
        if (!BoardInputOpen) return;
        var input = Engine.Input;
        if (_context.Access.EnemyInspect && input.WasKeyPressed(Keys.I)) ToggleInspectByKey();
        if (!battle_manager.TapToLink) return;
        int dc = (input.WasKeyPressed(Keys.Right) ? 1 : 0) - (input.WasKeyPressed(Keys.Left) ? 1 : 0);
        int dr = (input.WasKeyPressed(Keys.Down) ? 1 : 0) - (input.WasKeyPressed(Keys.Up) ? 1 : 0);
        if (dc != 0 || dr != 0)
        {
            battle_manager.MoveCursor(dc, dr);
            _view.CursorShown = true;
        }
        if (input.WasKeyPressed(Keys.Space) || input.WasKeyPressed(Keys.Enter))
        {
            _view.CursorShown = true;
            battle_manager.CursorTap();
        }
        for (int slot = 0; slot < 3; slot++)
            if (input.WasKeyPressed(Keys.D1 + slot) || input.WasKeyPressed(Keys.NumPad1 + slot)) battle_manager.SkillKey(slot);
        if (input.WasKeyPressed(Keys.M)) battle_manager.MarkNextEnemy();
    }

    private void ToggleInspectByKey()
    {
        if (_view.Inspected is not null) { _view.HideInspect(); return; }
        TrailEnemy_Battle? shown = battle_manager.EnemyTarget as TrailEnemy_Battle;
        if (shown is null || !shown.appear)
            foreach (var e in battle_manager.Enemies)
                if (e.isAlive() && e.appear) { shown = e; break; }
        if (shown is not null) _view.ShowInspect(shown);
    }
}
