/*
 * Builds a square BoardLayout from text, numbering cells row by row from 0, so in a 4x4 board the
 * second row starts at cell 4.
 */
namespace Quillora.Tests.Levels;

/// <summary>Hand-made boards written as rows of names: "." free, "#" a fixed blocker, a trailing "*" star, "@" turn mark.</summary>
static class BoardText
{
    public static BoardLayout Parse(params string[] rows)
    {
        int n = rows.Length;
        var names = new List<string>();
        var rotate = new List<int>();
        var stars = new List<int>();
        foreach (var row in rows)
        {
            var cells = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(n, cells.Length);
            foreach (var raw in cells)
            {
                string s = raw;
                int p = names.Count;
                // Marks are peeled off the end one at a time, in either order, before the name is
                // stored, so p is still this cell's index.
                while (s.EndsWith('*') || s.EndsWith('@'))
                {
                    if (s.EndsWith('*')) stars.Add(p); else rotate.Add(p);
                    s = s[..^1];
                }
                // A bare shape such as "H" becomes "Wood_H"; names with an underscore pass through
                // unchanged.
                names.Add(s == "." ? "Empty" : s == "#" ? "StoneFixed_Filled" : s.Contains('_') || s.StartsWith("Start") || s.StartsWith("Finish") ? s : "Wood_" + s);
            }
        }
        return new BoardLayout(n, names.ToArray(), rotate, stars);
    }
}
