using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// How much of the cake the bites have left, kept by the game itself from the bites' circles over the
/// tiers' shapes, so that it is the same with a window or without one (what the screen shows of the bites
/// is only the masks' picture). A grid of small square cells lies over the tiers: a cell holds cake while
/// its centre lies on a tier and outside every bite.
/// </summary>
public sealed class BittenCake
{
    /// <summary>A cell's side in world units: a twentieth of a unit, far finer than a bite.</summary>
    public const float Cell = 0.05f;

    /// <summary>
    /// How deep the curved top and bottom of a tier reach, as a share of its width: the tiers are drawn as
    /// cylinders seen from a little above, so the corners of their pictures' boxes hold no cake.
    /// </summary>
    public const float TierCurve = 0.12f;

    private readonly bool[] _cake;
    private readonly Vector2 _origin;
    private readonly int _columns, _rows;

    public BittenCake(IReadOnlyList<Bounds> tiers)
    {
        if (tiers.Count == 0) throw new ArgumentException("A cake has at least one tier.", nameof(tiers));
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var tier in tiers)
        {
            min = Vector2.Min(min, new Vector2(tier.Min.X, tier.Min.Y));
            max = Vector2.Max(max, new Vector2(tier.Max.X, tier.Max.Y));
        }
        _origin = min;
        _columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / Cell));
        _rows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / Cell));
        _cake = new bool[_columns * _rows];
        for (int row = 0; row < _rows; row++)
            for (int column = 0; column < _columns; column++)
            {
                var centre = CellCentre(column, row);
                foreach (var tier in tiers)
                    if (OnTier(tier, centre))
                    {
                        _cake[row * _columns + column] = true;
                        Whole++;
                        break;
                    }
            }
        Remaining = Whole;
    }

    /// <summary>Cells of cake before the first bite.</summary>
    public int Whole { get; }

    /// <summary>Cells of cake no bite has taken yet.</summary>
    public int Remaining { get; private set; }

    /// <summary>The share of the cake still there, from 1 (untouched) to 0 (all eaten).</summary>
    public float Left => Whole == 0 ? 0f : Remaining / (float)Whole;

    /// <summary>Whether a tier's shape holds the point: its box with the curved top and bottom.</summary>
    public static bool OnTier(Bounds tier, Vector2 p)
    {
        if (!tier.Contains(p)) return false;
        float halfWidth = (tier.Max.X - tier.Min.X) * 0.5f;
        if (halfWidth <= 0f) return false;
        float across = (p.X - (tier.Min.X + halfWidth)) / halfWidth;
        // How far the curve has fallen from the box's edge at this point across: none in the middle, its whole depth at the sides.
        float drop = TierCurve * 2f * halfWidth * (1f - MathF.Sqrt(MathF.Max(0f, 1f - across * across)));
        return p.Y <= tier.Max.Y - drop && p.Y >= tier.Min.Y + drop;
    }

    /// <summary>Takes the cake out of a circle; returns how many cells of cake it took.</summary>
    public int Bite(Vector2 centre, float radius)
    {
        int taken = 0;
        float r2 = radius * radius;
        int firstColumn = Math.Max(0, (int)MathF.Floor((centre.X - radius - _origin.X) / Cell));
        int lastColumn = Math.Min(_columns - 1, (int)MathF.Floor((centre.X + radius - _origin.X) / Cell));
        int firstRow = Math.Max(0, (int)MathF.Floor((centre.Y - radius - _origin.Y) / Cell));
        int lastRow = Math.Min(_rows - 1, (int)MathF.Floor((centre.Y + radius - _origin.Y) / Cell));
        for (int row = firstRow; row <= lastRow; row++)
            for (int column = firstColumn; column <= lastColumn; column++)
            {
                int i = row * _columns + column;
                if (!_cake[i] || Vector2.DistanceSquared(CellCentre(column, row), centre) > r2) continue;
                _cake[i] = false;
                taken++;
            }
        Remaining -= taken;
        return taken;
    }

    /// <summary>Whether cake is left at a point (false off the cake).</summary>
    public bool HasCakeAt(Vector2 p)
    {
        int column = (int)MathF.Floor((p.X - _origin.X) / Cell), row = (int)MathF.Floor((p.Y - _origin.Y) / Cell);
        return column >= 0 && column < _columns && row >= 0 && row < _rows && _cake[row * _columns + column];
    }

    /// <summary>The last crumbs go at once.</summary>
    public void EatAll()
    {
        Array.Clear(_cake);
        Remaining = 0;
    }

    private Vector2 CellCentre(int column, int row) => _origin + new Vector2((column + 0.5f) * Cell, (row + 0.5f) * Cell);
}
