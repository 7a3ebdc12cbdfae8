using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// A step's draggable items in chain order, each with every value that differs from item to item, so the
/// step's code reads one row and never asks which item it holds.
/// </summary>
public sealed class ItemTable<TRow> where TRow : class, IStepItem
{
    private readonly TRow[] _rows;
    private readonly Dictionary<GameObject, TRow> _byItem = new();

    public ItemTable(params TRow[] rows)
    {
        _rows = rows;
        foreach (var row in rows) _byItem.Add(row.Item, row);
    }

    public IReadOnlyList<TRow> Rows => _rows;

    public TRow this[GameObject item] => _byItem[item];

    /// <summary>The first row in chain order whose item may be picked now, or null: the only item a touch may pick.</summary>
    public TRow? Due
    {
        get
        {
            foreach (var row in _rows)
                if (DragKit.Info(row.Item).IsTouchAble) return row;
            return null;
        }
    }

    /// <summary>Records every item's place and sorting layer as its rest state, in chain order.</summary>
    public void SaveRest()
    {
        foreach (var row in _rows) DragKit.SaveRest(row.Item);
    }
}
