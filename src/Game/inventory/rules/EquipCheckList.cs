using Protocol;

namespace Game.Inventory;

/// <summary>
/// The checked equipment in check order. A piece (by its index) is held at most once, however it was
/// added, so a request never names a piece twice.
/// </summary>
public sealed class EquipCheckList
{
    private readonly List<InvenEquipmentData> _pieces = new();

    public IReadOnlyList<InvenEquipmentData> Pieces => _pieces;
    public int Count => _pieces.Count;

    public bool Contains(InvenEquipmentData piece) => _pieces.Exists(p => p.index == piece.index);

    /// <summary>Appends the piece; false when it is already held.</summary>
    public bool Add(InvenEquipmentData piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (Contains(piece)) return false;
        _pieces.Add(piece);
        return true;
    }

    public void Remove(InvenEquipmentData piece) => _pieces.RemoveAll(p => p.index == piece.index);

    public void Clear() => _pieces.Clear();
}
