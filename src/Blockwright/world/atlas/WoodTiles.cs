/*
 * Draws boards, books and a crate from stretched noise, with lighter and darker edge pixels that
 * suggest depth. Planks, PlainWood and Crate write the whole tile in one pass. BookshelfFront
 * paints only its boards and leaves the spaces to two BookRow calls, and Books consists of two
 * such calls alone. The row ranges must meet exactly, since a gap would stay transparent and
 * AtlasPainterTests wants these tiles solid.
 */
namespace Blockwright.World;

/// <summary>Building blocks of wood: planks, the bookshelf, books and the crate side.</summary>
internal static class WoodTiles
{
    private const int S = AtlasPainter.TileSize;

    public static readonly TilePainter[] Painters =
    {
        new("planks", c => Planks(c, new Rgb(178, 136, 84))),
        new("dark_planks", c => Planks(c, new Rgb(96, 64, 40))),
        new("bookshelf", CubeFaces.MinusZ, BookshelfFront),
        new("bookshelf", CubeFaces.PlusX, PlainWood),
        new("books", Books),
        new("crate", Crate),
    };

    private static void Planks(TileCanvas c, Rgb wood)
    {
        // Four equal boards need an S that divides by 4; otherwise the leftover rows start a
        // further board.
        int boardH = S / 4;
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            int board = y / boardH, ly = y % boardH;
            // Staggers the joints and wraps them at the tile's edge: were S 32, boards 0 to 3
            // would have seams at 6, 18, 30 and 10.
            int seam = (board * S * 3 / 8 + S / 5) % S;
            // Few cells across and many down stretch the noise into streaks along the board;
            // adding board to the salt gives each board streaks of its own.
            float grain = c.Smooth(x, y, 2, 16, 171 + board) * 0.6f + c.Smooth(x, y, 4, 32, 175) * 0.4f;
            var col = wood * (0.9f + 0.12f * c.H(board, 0, 172)) * (0.86f + 0.26f * grain) * c.Jitter(x, y, 0.03f, 173);
            if (ly == boardH - 1) col *= 0.6f;
            else if (ly == 0) col *= 1.08f;
            if (x == seam) col *= 0.62f;
            else if (x == (seam + 1) % S) col *= 1.08f;
            // Nail heads beside each seam.
            bool nail = ly == boardH / 2 && (x == (seam + 3) % S || x == (seam + S - 3) % S);
            if (nail) col = new Rgb(70, 62, 56);
            c.Set(x, y, col);
        }
    }

    private static void PlainWood(TileCanvas c)
    {
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float grain = c.Smooth(x, y, 16, 2, 181) * 0.6f + c.Smooth(x, y, 32, 4, 182) * 0.4f;
            var col = new Rgb(188, 150, 98) * (0.88f + 0.22f * grain) * c.Jitter(x, y, 0.03f, 183);
            // Light comes before dark, so the two corners where both apply end up at 1.08 * 0.72,
            // about 0.78.
            if (x == 0 || y == 0) col *= 1.08f;
            if (x == S - 1 || y == S - 1) col *= 0.72f;
            c.Set(x, y, col);
        }
    }

    /// <summary>
    /// Painters above stores only delegates, so this table is filled before a painter reads it,
    /// although it is declared later.
    /// </summary>
    private static readonly Rgb[] BookColours =
    [
        new(160, 40, 40), new(46, 70, 150), new(40, 110, 60), new(120, 80, 40),
        new(200, 160, 50), new(100, 50, 120), new(30, 110, 120), new(180, 90, 40),
    ];

    /// <summary>A row of standing books between two heights; the gap above a short book is shelf shadow.</summary>
    private static void BookRow(TileCanvas c, int top, int bottom, int seed)
    {
        // Rows run from top up to but not including bottom. x is the left edge of book i; a width
        // of at least 2 makes sure the loop ends, and the last book is cut off at S.
        int x = 0, i = 0;
        while (x < S)
        {
            int w = Math.Max(2, (int)(S * (0.08f + 0.07f * c.H(i, 0, seed))));
            int h = (int)((bottom - top) * (0.72f + 0.28f * c.H(i, 1, seed)));
            // H stays below 1, so the index runs from 0 to 7: 0.6 * 8 = 4.8 picks entry 4.
            var col = BookColours[(int)(c.H(i, 2, seed) * BookColours.Length) % BookColours.Length];
            for (int bx = x; bx < Math.Min(S, x + w); bx++)
            for (int y = top; y < bottom; y++)
            {
                if (y < bottom - h) c.Set(bx, y, new Rgb(40, 28, 18));
                else if (bx == x + w - 1) c.Set(bx, y, col * 0.55f);
                else
                {
                    var spine = col * c.Jitter(bx, y, 0.04f, seed + 1);
                    int fromTop = y - (bottom - h);
                    // Two gilt bands near the top of every spine, a lighter left edge.
                    if (fromTop == 2 || fromTop == h - 3) spine = new Rgb(222, 192, 96);
                    if (bx == x) spine *= 1.18f;
                    c.Set(bx, y, spine);
                }
            }
            x += w;
            i++;
        }
    }

    private static void BookshelfFront(TileCanvas c)
    {
        // Were S 32, band would be 4 and shelf 2: boards on rows 0-3, 15-16 and 28-31, books on
        // rows 4-14 and 17-27. Writing shelf - shelf / 2 keeps the full thickness when shelf is
        // odd.
        int band = Math.Max(2, S / 8), shelf = Math.Max(2, S / 16);
        int mid = S / 2;
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            bool wood = y < band || y >= S - band || (y >= mid - shelf / 2 && y < mid + shelf - shelf / 2);
            if (!wood) continue;
            var col = new Rgb(170, 128, 78) * (0.9f + 0.2f * c.Smooth(x, y, 2, 16, 271)) * c.Jitter(x, y, 0.03f, 272);
            if (y == 0 || y == mid - shelf / 2) col *= 1.1f;
            if (y == band - 1 || y == S - 1 || y == mid + shelf - shelf / 2 - 1) col *= 0.7f;
            c.Set(x, y, col);
        }
        BookRow(c, band, mid - shelf / 2, 273);
        BookRow(c, mid + shelf - shelf / 2, S - band, 277);
    }

    private static void Books(TileCanvas c)
    {
        BookRow(c, 0, S / 2, 281);
        BookRow(c, S / 2, S, 285);
    }

    private static void Crate(TileCanvas c)
    {
        int frame = Math.Max(2, S * 3 / 32);
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            // The frame wins over the brace and the brace over the slats, so the brace seems to
            // run in under the frame.
            bool border = x < frame || y < frame || x >= S - frame || y >= S - frame;
            // The brace runs from the bottom left to the top right.
            bool brace = Math.Abs(x - (S - 1 - y)) <= frame / 2 + 1;
            Rgb col;
            if (border)
            {
                col = new Rgb(132, 92, 52) * (0.9f + 0.2f * c.Smooth(x, y, 16, 2, 331)) * c.Jitter(x, y, 0.03f, 332);
                if (x == 0 || y == 0) col *= 1.12f;
                if (x == S - 1 || y == S - 1 || x == frame - 1 || y == frame - 1) col *= 0.7f;
            }
            else if (brace)
            {
                col = new Rgb(150, 108, 62) * (0.9f + 0.2f * c.Smooth(x, y, 8, 8, 333));
                // Darkens the outermost diagonal on each side of the brace: with frame = 3, it is
                // five pixels wide and those at distance 2 are dark.
                if (Math.Abs(x - (S - 1 - y)) == frame / 2 + 1) col *= 0.7f;
            }
            else
            {
                int slat = x / (S / 4);
                col = new Rgb(168, 126, 76) * (0.92f + 0.1f * c.H(slat, 0, 334)) * (0.88f + 0.2f * c.Smooth(x, y, 2, 16, 335));
                if (x % (S / 4) == 0) col *= 0.68f;
            }
            // True for four pixels, one in the middle of the frame at each corner.
            bool nail = (x == frame / 2 || x == S - 1 - frame / 2) && (y == frame / 2 || y == S - 1 - frame / 2);
            c.Set(x, y, nail ? new Rgb(60, 56, 52) : col);
        }
    }
}
