using System.Numerics;
using Jitter2.LinearMath;

namespace Drillway.Platform.Physics;

/// <summary>
/// The boxes of the static triggers in a uniform grid, so that a moving collider finds the triggers
/// it may touch without a walk through the world's whole tree. Static triggers rarely change, so
/// the grid is rebuilt from scratch when one does; its arrays are kept and only ever grow. Queries
/// change nothing, so any number of threads may run them at once.
/// </summary>
internal sealed class TriggerGrid
{
    // Enough cells to spread the triggers out, few enough to stay small for a long, thin level.
    private const int CellsPerTrigger = 8;
    private const int MinCells = 64;

    private readonly List<ColliderEntry> _triggers = [];
    private JBoundingBox[] _boxes = [];
    private int[] _firstCell = [];
    private int[] _cellStart = [];
    private int[] _cellItems = [];
    private int[] _cursor = [];
    private JBoundingBox _bounds;
    private Vector3 _origin;
    private float _inverseCell;
    private int _nx, _ny, _nz;

    public int Count => _triggers.Count;

    public ColliderEntry this[int index] => _triggers[index];

    /// <summary>Indexes <paramref name="triggers"/> (static, in the world) by their current boxes.</summary>
    public void Rebuild(List<ColliderEntry> triggers)
    {
        _triggers.Clear();
        _triggers.AddRange(triggers);
        int n = _triggers.Count;
        if (_boxes.Length < n)
        {
            int capacity = Math.Max(n, _boxes.Length * 2);
            _boxes = new JBoundingBox[capacity];
            _firstCell = new int[capacity * 3];
        }
        if (n == 0)
        {
            _nx = _ny = _nz = 0;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float extents = 0f;
        for (int i = 0; i < n; i++)
        {
            JBoundingBox box = _triggers[i].Shape!.WorldBoundingBox;
            _boxes[i] = box;
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
            Vector3 size = (Vector3)box.Max - (Vector3)box.Min;
            extents += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
        _bounds = new JBoundingBox(min, max);
        _origin = min;

        // Cells about the size of a trigger, coarser when that would make too many.
        Vector3 span = Vector3.Max(max - min, new Vector3(1e-3f));
        float cell = MathF.Max(extents / n, 1e-3f);
        int limit = Math.Max(MinCells, CellsPerTrigger * n);
        while (CellCount(span, cell) > limit)
        {
            cell *= 1.5f;
        }
        _inverseCell = 1f / cell;
        _nx = Cells(span.X, cell);
        _ny = Cells(span.Y, cell);
        _nz = Cells(span.Z, cell);

        // Counting sort of (cell, trigger) entries: first the count of each cell, then the items.
        int cells = _nx * _ny * _nz;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        }
        Array.Clear(_cellStart, 0, cells + 1);
        int entries = 0;
        for (int i = 0; i < n; i++)
        {
            CellRange(_boxes[i], out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        _cellStart[Index(x, y, z) + 1]++;
                        entries++;
                    }
                }
            }
        }
        for (int c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }
        if (_cellItems.Length < entries)
        {
            _cellItems = new int[Math.Max(entries, _cellItems.Length * 2)];
        }
        if (_cursor.Length < cells)
        {
            _cursor = new int[Math.Max(cells, _cursor.Length * 2)];
        }
        Array.Copy(_cellStart, _cursor, cells);
        for (int i = 0; i < n; i++)
        {
            CellRange(_boxes[i], out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            _firstCell[3 * i] = x0;
            _firstCell[3 * i + 1] = y0;
            _firstCell[3 * i + 2] = z0;
            for (int z = z0; z <= z1; z++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        _cellItems[_cursor[Index(x, y, z)]++] = i;
                    }
                }
            }
        }
    }

    /// <summary>Adds the triggers whose boxes touch <paramref name="box"/> to <paramref name="into"/>, each once.</summary>
    public void Query(in JBoundingBox box, List<ColliderEntry> into)
    {
        if (_triggers.Count == 0 || JBoundingBox.Disjoint(box, _bounds))
        {
            return;
        }
        CellRange(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int c = Index(x, y, z);
                    for (int k = _cellStart[c], end = _cellStart[c + 1]; k < end; k++)
                    {
                        int i = _cellItems[k];
                        // A trigger spanning several cells is taken in the first cell both ranges share.
                        if (x != Math.Max(x0, _firstCell[3 * i]) || y != Math.Max(y0, _firstCell[3 * i + 1]) || z != Math.Max(z0, _firstCell[3 * i + 2]))
                        {
                            continue;
                        }
                        if (!JBoundingBox.Disjoint(box, _boxes[i]))
                        {
                            into.Add(_triggers[i]);
                        }
                    }
                }
            }
        }
    }

    private int Index(int x, int y, int z) => (z * _ny + y) * _nx + x;

    private void CellRange(in JBoundingBox box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        Vector3 lo = ((Vector3)box.Min - _origin) * _inverseCell;
        Vector3 hi = ((Vector3)box.Max - _origin) * _inverseCell;
        x0 = Clamp(lo.X, _nx);
        y0 = Clamp(lo.Y, _ny);
        z0 = Clamp(lo.Z, _nz);
        x1 = Clamp(hi.X, _nx);
        y1 = Clamp(hi.Y, _ny);
        z1 = Clamp(hi.Z, _nz);
    }

    private static int Clamp(float cell, int count) => cell <= 0f ? 0 : cell >= count - 1 ? count - 1 : (int)cell;

    private static int Cells(float span, float cell) => Math.Max(1, (int)MathF.Ceiling(span / cell));

    private static double CellCount(Vector3 span, float cell) => (double)Cells(span.X, cell) * Cells(span.Y, cell) * Cells(span.Z, cell);
}
