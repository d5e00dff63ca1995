using System.Numerics;
using Featherfall.Engine;

namespace Featherfall.Game.World;

/// <summary>
/// Bridson's Poisson-disc sampling of a rectangle from (0, 0): no two samples closer than the radius, handed out lazily
/// in the order they are accepted, growing outward from a random first sample.
/// </summary>
public sealed class PoissonDiscSampler
{
    /// <summary>Candidates tried around an active sample before it is retired.</summary>
    public const int k = 30;

    private const float Sqrt2 = 1.41421354f;
    private const float TwoPi = 6.2831855f;

    private readonly RandomSource m_random;
    private readonly (float Width, float Height) rect;
    private readonly float radius2;
    private readonly float cellSize;
    private readonly Vector2[,] grid;
    // A cell's point alone cannot say "empty": a sample may lie exactly at (0, 0).
    private readonly bool[,] m_occupied;
    private readonly List<Vector2> activeSamples = new();
    private bool m_started;

    public PoissonDiscSampler(float width, float height, float radius, RandomSource random)
    {
        m_random = random;
        rect = (width, height);
        radius2 = radius * radius;
        cellSize = radius / Sqrt2;
        var columns = Math.Max(0, (int)MathF.Ceiling(width / cellSize));
        var rows = Math.Max(0, (int)MathF.Ceiling(height / cellSize));
        grid = new Vector2[columns, rows];
        m_occupied = new bool[columns, rows];
    }

    public int Columns => grid.GetLength(0);

    public int Rows => grid.GetLength(1);

    /// <summary>The samples, each computed only when the consumer asks for it.</summary>
    public IEnumerable<Vector2> Samples()
    {
        while (Next(out var sample)) yield return sample;
    }

    /// <summary>The next sample, computed now; false once the area is full.</summary>
    public bool Next(out Vector2 sample)
    {
        sample = default;
        if (Columns == 0 || Rows == 0) return false;
        if (!m_started)
        {
            m_started = true;
            var ux = m_random.Value;
            var uy = m_random.Value;
            sample = AddSample(new Vector2(ux * rect.Width, uy * rect.Height));
            return true;
        }

        while (activeSamples.Count > 0)
        {
            var i = m_random.Range(0, activeSamples.Count);
            var around = activeSamples[i];
            for (var j = 0; j < k; j++)
            {
                var u1 = m_random.Value;
                var u2 = m_random.Value;
                var angle = TwoPi * u1;
                // Uniform over the area of the ring from the radius to twice the radius.
                var distance = MathF.Sqrt(u2 * 3f * radius2 + radius2);
                var (sin, cos) = DetMath.SinCos(angle);
                var candidate = around + distance * new Vector2(cos, sin);
                if (!InsideRect(candidate) || !IsFarEnough(candidate)) continue;
                sample = AddSample(candidate);
                return true;
            }
            var last = activeSamples.Count - 1;
            activeSamples[i] = activeSamples[last];
            activeSamples.RemoveAt(last);
        }
        return false;
    }

    /// <summary>Forgets every sample, so the same area is sampled afresh without new buffers.</summary>
    public void Restart()
    {
        Array.Clear(m_occupied);
        activeSamples.Clear();
        m_started = false;
    }

    /// <summary>Inside the sampled area; its far edges lie outside.</summary>
    internal bool InsideRect(Vector2 p) => p.X >= 0f && p.X < rect.Width && p.Y >= 0f && p.Y < rect.Height;

    /// <summary>True when no stored sample lies closer than the radius; exactly the radius is far enough.</summary>
    public bool IsFarEnough(Vector2 sample)
    {
        var pos = Cell(sample);
        var rowEnd = Math.Min(pos.y + 2, Rows - 1);
        var columnEnd = Math.Min(pos.x + 2, Columns - 1);
        for (var y = Math.Max(pos.y - 2, 0); y <= rowEnd; y++)
        {
            for (var x = Math.Max(pos.x - 2, 0); x <= columnEnd; x++)
            {
                if (!m_occupied[x, y]) continue;
                var s = grid[x, y];
                var dx = s.X - sample.X;
                var dy = s.Y - sample.Y;
                if (dx * dx + dy * dy < radius2) return false;
            }
        }
        return true;
    }

    /// <summary>Records <paramref name="sample"/> as active and in its cell, and returns it.</summary>
    public Vector2 AddSample(Vector2 sample)
    {
        activeSamples.Add(sample);
        var pos = Cell(sample);
        grid[pos.x, pos.y] = sample;
        m_occupied[pos.x, pos.y] = true;
        return sample;
    }

    // A first sample drawn with u = 1 lies on the far edge; it still belongs to the last cell.
    private GridPos Cell(Vector2 sample)
    {
        var pos = new GridPos(sample, cellSize);
        return new GridPos(Math.Clamp(pos.x, 0, Columns - 1), Math.Clamp(pos.y, 0, Rows - 1));
    }

    /// <summary>The grid cell of a point.</summary>
    public readonly struct GridPos
    {
        public readonly int x;
        public readonly int y;

        public GridPos(int x, int y)
        {
            this.x = x;
            this.y = y;
        }

        /// <summary>The cell of <paramref name="point"/>, each coordinate divided by the cell size and truncated toward zero.</summary>
        public GridPos(Vector2 point, float cellSize)
            : this((int)(point.X / cellSize), (int)(point.Y / cellSize))
        {
        }
    }
}
