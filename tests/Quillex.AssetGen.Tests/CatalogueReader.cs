/*
 * Keeps the catalogue's table rows whose first cell starts with a known asset folder, in file
 * order with duplicates kept, and skips headings and prose.
 */
namespace Quillex.AssetGen.Tests;

/// <summary>Reads the file tables of the catalogue, the same text other developers read.</summary>
public static class CatalogueReader
{
    public static IReadOnlyList<CatalogueRow> Read(string readmePath)
    {
        var rows = new List<CatalogueRow>();
        foreach (var line in File.ReadAllLines(readmePath))
        {
            if (!line.StartsWith("| images/") && !line.StartsWith("| sounds/") && !line.StartsWith("| atlas/") && !line.StartsWith("| atlas-2x/") && !line.StartsWith("| icons/")) continue;
            // A matching row with under three cells throws at the index below.
            var cells = line.Trim('|').Split(" | ");
            rows.Add(new CatalogueRow(cells[0].Trim(), cells[1].Trim(), cells[2].Trim()));
        }
        return rows;
    }
}
