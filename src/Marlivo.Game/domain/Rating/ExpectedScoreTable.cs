namespace Marlivo.Core.Services;

/// <summary>One row of the expected-score table: a range of rating differences and the two expected scores.</summary>
public sealed record ExpectedScoreRow(int Row, IReadOnlyList<int> Bounds, float Higher, float Lower);

/// <summary>
/// The FIDE table that converts a rating difference into the expected score of the higher- and of the lower-rated
/// player: 50 ranges with two bounds each, then one row for every larger difference with the single bound 736.
/// </summary>
public static class ExpectedScoreTable
{
    // Last difference of each range; a range starts one above the previous one's end.
    private static readonly int[] RangeEnds =
    [
        3, 10, 17, 25, 32, 39, 46, 53, 61, 68,
        76, 83, 91, 98, 106, 113, 121, 129, 137, 145,
        153, 162, 170, 179, 188, 197, 206, 215, 225, 235,
        245, 256, 267, 278, 290, 302, 315, 328, 344, 357,
        374, 391, 411, 432, 456, 484, 517, 559, 619, 735,
    ];

    public static IReadOnlyList<ExpectedScoreRow> Rows { get; } = Build();

    private static ExpectedScoreRow[] Build()
    {
        var rows = new ExpectedScoreRow[RangeEnds.Length + 1];
        var from = 0;
        for (var i = 0; i < RangeEnds.Length; i++)
        {
            // Percent steps as integers so 0.5 + i/100 carries no accumulated error.
            var higher = (50 + i) / 100f;
            rows[i] = new ExpectedScoreRow(i + 1, [from, RangeEnds[i]], higher, (50 - i) / 100f);
            from = RangeEnds[i] + 1;
        }
        rows[^1] = new ExpectedScoreRow(rows.Length, [from], 1f, 0f);
        return rows;
    }

    /// <summary>
    /// The row of the bound nearest to a signed difference, bounds taken in table order; the first of equally near
    /// bounds wins, so negative differences land on bound 0 and differences above 735.5 on bound 736.
    /// </summary>
    public static ExpectedScoreRow RowFor(float difference)
    {
        ExpectedScoreRow best = Rows[0];
        var bestDistance = float.PositiveInfinity;
        foreach (var row in Rows)
        {
            foreach (var bound in row.Bounds)
            {
                var distance = MathF.Abs(bound - difference);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = row;
                }
            }
        }
        return best;
    }
}
