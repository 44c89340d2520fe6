using System.Text;
using Engine;

/// <summary>
/// Enemies as text: one string per row, top row first, cells separated by blanks. "R", "B", "Y", "G" and
/// "O" are the bullet colours, "." an empty block and "_" no block. The bottom-left cell is (0, 0); blocks
/// are listed in reading order (top row first, left to right), which makes the top-left block the first.
/// </summary>
public static class BlockPicture
{
    public const char None = '_';
    public const char EmptyBlock = '.';
    private const string Colours = "RBYGO";

    public readonly record struct Cell(Vector2Int Pos, int Colour);

    public static List<Cell> Parse(params string[] rows)
    {
        var cells = new List<Cell>();
        for (var r = 0; r < rows.Length; r++)
        {
            var tokens = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var y = rows.Length - 1 - r;
            for (var x = 0; x < tokens.Length; x++)
            {
                if (tokens[x].Length != 1) throw new FormatException($"cell '{tokens[x]}' in row {r} is not one symbol");
                var symbol = tokens[x][0];
                if (symbol == None) continue;
                cells.Add(new Cell(new Vector2Int(x, y), ColourOf(symbol)));
            }
        }
        return cells;
    }

    public static int ColourOf(char symbol)
    {
        if (symbol == EmptyBlock) return -1;
        var i = Colours.IndexOf(char.ToUpperInvariant(symbol), StringComparison.Ordinal);
        return i >= 0 ? i : throw new FormatException($"unknown block symbol '{symbol}'");
    }

    /// <summary>The symbol of a colour; "?" for a colour the game has no sprite for.</summary>
    public static char SymbolOf(int colour) => colour < 0 ? EmptyBlock : colour < Colours.Length ? Colours[colour] : '?';

    /// <summary>The enemy's members drawn over the box from (0, 0), or from its lowest cells, to its highest; a stacked cell shows "+".</summary>
    public static string[] Draw(Enemy enemy) => Draw(enemy.enemyTriggers);

    public static string[] Draw(IReadOnlyList<EnemyTrigger> blocks)
    {
        int minX = 0, minY = 0, maxX = 0, maxY = 0;
        foreach (var b in blocks)
        {
            minX = Math.Min(minX, b.Pos.X);
            minY = Math.Min(minY, b.Pos.Y);
            maxX = Math.Max(maxX, b.Pos.X);
            maxY = Math.Max(maxY, b.Pos.Y);
        }
        return Draw(blocks, minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    public static string[] Draw(IReadOnlyList<EnemyTrigger> blocks, int minX, int minY, int width, int height)
    {
        var grid = new char[height, width];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) grid[y, x] = None;
        foreach (var b in blocks)
        {
            var x = b.Pos.X - minX;
            var y = b.Pos.Y - minY;
            if (x < 0 || y < 0 || x >= width || y >= height) continue;
            grid[y, x] = grid[y, x] == None ? SymbolOf(b.Color) : '+';
        }
        var rows = new string[height];
        var line = new StringBuilder();
        for (var r = 0; r < height; r++)
        {
            line.Clear();
            var y = height - 1 - r;
            for (var x = 0; x < width; x++)
            {
                if (x > 0) line.Append(' ');
                line.Append(grid[y, x]);
            }
            rows[r] = line.ToString();
        }
        return rows;
    }
}
