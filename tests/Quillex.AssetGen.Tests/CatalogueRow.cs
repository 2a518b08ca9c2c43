namespace Quillex.AssetGen.Tests;

/// <summary>One line of the file table in assets/README.md.</summary>
public sealed record CatalogueRow(string Path, string Size, string Purpose);
