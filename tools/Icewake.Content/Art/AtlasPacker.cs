/*
 * Finds a position for each cell in the first candidate texture size where a greedy placement
 * succeeds. Pack fixes the placing order and the list of sizes, then calls TryPack per size until
 * one works. TryPack keeps a list of free rectangles that may overlap, puts each cell in the
 * top-left corner of the best one, and calls Split to cut the cell out of the list. Attempts share
 * no state, and the same input gives the same layout.
 */
namespace Icewake.Content.Art;

/// <summary>Deterministic MaxRects packer (best short side fit) over power-of-two texture sizes.</summary>
public static class AtlasPacker
{
    public readonly record struct Size(int Width, int Height);

    public readonly record struct Placement(int X, int Y);

    /// <summary>
    /// Packs the given cell sizes (already including padding) into the smallest power-of-two texture
    /// (by area, then by width) no larger than maxSize × maxSize. Items are placed in a fixed order:
    /// larger side first, then larger area, then the caller's order (which callers keep sorted by name).
    /// </summary>
    public static (int Width, int Height, Placement[] Placements) Pack(IReadOnlyList<Size> cells, int maxSize)
    {
        var order = Enumerable.Range(0, cells.Count)
            .OrderByDescending(i => Math.Max(cells[i].Width, cells[i].Height))
            .ThenByDescending(i => cells[i].Width * cells[i].Height)
            .ThenBy(i => i)
            .ToArray();

        var candidates = new List<Size>();
        // Sides start at 64 and double, so a maxSize of 100 offers only 64x64, and one below 64
        // offers nothing and ends in the exception.
        for (var w = 64; w <= maxSize; w *= 2)
        {
            for (var h = 64; h <= maxSize; h *= 2)
            {
                candidates.Add(new Size(w, h));
            }
        }

        // Among equal areas the narrower comes first: 64x128 before 128x64, and 64x256 before
        // 128x128. An empty cell list succeeds at once with 64x64.
        foreach (var candidate in candidates.OrderBy(s => (long)s.Width * s.Height).ThenBy(s => s.Width))
        {
            var placements = TryPack(cells, order, candidate.Width, candidate.Height);
            if (placements is not null)
            {
                return (candidate.Width, candidate.Height, placements);
            }
        }

        throw new InvalidOperationException($"sprites do not fit into {maxSize}x{maxSize}; split the atlas");
    }

    private readonly record struct Rect(int X, int Y, int W, int H)
    {
        public bool Contains(Rect o) => o.X >= X && o.Y >= Y && o.X + o.W <= X + W && o.Y + o.H <= Y + H;

        /// <summary>
        /// The comparisons are strict, so rectangles that only share an edge do not intersect and
        /// cells can sit flush.
        /// </summary>
        public bool Intersects(Rect o) => o.X < X + W && o.X + o.W > X && o.Y < Y + H && o.Y + o.H > Y;
    }

    private static Placement[]? TryPack(IReadOnlyList<Size> cells, int[] order, int width, int height)
    {
        var free = new List<Rect> { new(0, 0, width, height) };
        var result = new Placement[cells.Count];
        foreach (var index in order)
        {
            var (w, h) = (cells[index].Width, cells[index].Height);
            var bestShort = int.MaxValue;
            var bestLong = int.MaxValue;
            Rect best = default;
            var found = false;
            foreach (var f in free)
            {
                if (f.W < w || f.H < h)
                {
                    continue;
                }

                var shortSide = Math.Min(f.W - w, f.H - h);
                var longSide = Math.Max(f.W - w, f.H - h);
                // For a 60x40 cell, a free 64x128 leaves 4 and 88 while a free 100x40 leaves 0 and
                // 40, so the second wins on its short side. Ties go to the smaller long side, then
                // the topmost, then the leftmost.
                if (shortSide < bestShort || (shortSide == bestShort && longSide < bestLong) ||
                    (shortSide == bestShort && longSide == bestLong && (f.Y < best.Y || (f.Y == best.Y && f.X < best.X))))
                {
                    bestShort = shortSide;
                    bestLong = longSide;
                    best = new Rect(f.X, f.Y, w, h);
                    found = true;
                }
            }

            if (!found)
            {
                return null;
            }

            // Stored under the caller's index, not the placing order, so that Placements[i]
            // belongs to cells[i].
            result[index] = new Placement(best.X, best.Y);
            Split(free, best);
        }

        return result;
    }

    /// <summary>
    /// Replaces each free rectangle that the cell overlaps with up to four full-length strips
    /// around it. Cutting 20x10 from the top-left corner of 64x64 leaves 44x64 on the right and
    /// 64x54 below, which overlap each other. A cell can therefore cut several entries, so the
    /// whole list is checked and not just the chosen rectangle.
    /// </summary>
    private static void Split(List<Rect> free, Rect used)
    {
        var added = new List<Rect>();
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = free.Count - 1; i >= 0; i--)
        {
            var f = free[i];
            if (!f.Intersects(used))
            {
                continue;
            }

            free.RemoveAt(i);
            if (used.X > f.X)
            {
                added.Add(new Rect(f.X, f.Y, used.X - f.X, f.H));
            }

            if (used.X + used.W < f.X + f.W)
            {
                added.Add(new Rect(used.X + used.W, f.Y, f.X + f.W - (used.X + used.W), f.H));
            }

            if (used.Y > f.Y)
            {
                added.Add(new Rect(f.X, f.Y, f.W, used.Y - f.Y));
            }

            if (used.Y + used.H < f.Y + f.H)
            {
                added.Add(new Rect(f.X, used.Y + used.H, f.W, f.Y + f.H - (used.Y + used.H)));
            }
        }

        free.AddRange(added);

        // Prune rectangles contained in others (keep the first of two equal ones).
        for (var i = 0; i < free.Count; i++)
        {
            for (var j = i + 1; j < free.Count; j++)
            {
                if (free[i].Contains(free[j]))
                {
                    free.RemoveAt(j);
                    j--;
                }
                else if (free[j].Contains(free[i]))
                {
                    free.RemoveAt(i);
                    // Steps back so that the loop's i++ lands on the entry that moved into this
                    // slot.
                    i--;
                    break;
                }
            }
        }

        free.Sort((a, b) => a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X != b.X ? a.X.CompareTo(b.X) :
            a.W != b.W ? a.W.CompareTo(b.W) : a.H.CompareTo(b.H));
    }
}
