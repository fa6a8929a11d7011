using Vector2 = System.Numerics.Vector2;

namespace Game.App.Ui;

/// <summary>
/// Where a question's two answers stand, the same in every dialog of the game: the refusal (no, cancel)
/// on the left, the agreement (yes, confirm, buy) on the right, a lone button in the middle. A player
/// who learned one dialog's order is never caught by another's.
/// </summary>
public static class DialogButtons
{
    /// <summary>The centre of the yes button, <paramref name="gap"/> from the middle to each button's centre.</summary>
    public static Vector2 Yes(float gap, float y) => new(gap, y);

    /// <summary>The centre of the no button, on the yes button's left.</summary>
    public static Vector2 No(float gap, float y) => new(-gap, y);

    /// <summary>The yes button, or the only button when there is no other.</summary>
    public static Vector2 YesOrOnly(bool hasNo, float gap, float y) => hasNo ? Yes(gap, y) : new Vector2(0, y);
}
