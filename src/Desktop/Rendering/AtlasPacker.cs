namespace Farmline.Desktop.Rendering;

/// <summary>Where one baked sprite frame lies: page and pixel rectangle (y down), padding excluded.</summary>
public readonly record struct AtlasSlot(int Page, int X, int Y, int W, int H);

/// <summary>
/// Shelf packing: items sorted by height fill rows left to right; a full page opens the next one.
/// Plain arithmetic so it is testable without a window.
/// </summary>
public static class AtlasPacker
{
    /// <summary>
    /// Packs items of the given sizes (padding added around each) into pages of
    /// <paramref name="pageSize"/>; returns a slot per item in input order and the used height of each page.
    /// Items larger than a page are clamped to it (the caller lowers their scale first).
    /// </summary>
    public static (AtlasSlot[] Slots, List<int> PageHeights) Pack(IReadOnlyList<(int W, int H)> sizes, int pageSize, int padding)
    {
        var slots = new AtlasSlot[sizes.Count];
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].H)
            .ThenByDescending(i => sizes[i].W)
            .ToArray();
        var heights = new List<int> { 0 };
        int page = 0, x = 0, y = 0, shelf = 0;
        int max = pageSize - 2 * padding;
        foreach (var i in order)
        {
            int w = Math.Clamp(sizes[i].W, 1, max), h = Math.Clamp(sizes[i].H, 1, max);
            int cw = w + 2 * padding, ch = h + 2 * padding;
            if (x + cw > pageSize)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }

            if (y + ch > pageSize)
            {
                page++;
                heights.Add(0);
                x = 0;
                y = 0;
                shelf = 0;
            }

            slots[i] = new AtlasSlot(page, x + padding, y + padding, w, h);
            x += cw;
            shelf = Math.Max(shelf, ch);
            heights[page] = Math.Max(heights[page], y + ch);
        }

        return (slots, heights);
    }
}
