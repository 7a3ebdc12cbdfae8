using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// One item, ordered targets: a step whose one item is dropped onto several targets, one after another (the
/// bowl of batter poured into the tins, the widest first). Each row holds a target and every value that
/// differs from target to target; the target whose turn it is is the first that waits (its record says it
/// may be used now), and only it takes the item (<see cref="DragSession.DropInTurn{TRow}"/>).
/// </summary>
public sealed class OrderedTargets<TRow> where TRow : class, IStepTarget
{
    private readonly TRow[] _rows;

    public OrderedTargets(params TRow[] rows) => _rows = rows;

    public IReadOnlyList<TRow> Rows => _rows;

    /// <summary>The target whose turn it is, or null while none waits.</summary>
    public TRow? Due => Array.Find(_rows, static row => DragKit.Info(row.Target).IsTouchAble);
}
