namespace Quillex.AssetGen.Core;

/// <summary>One generated file as the catalogue lists it.</summary>
public sealed record CatalogueEntry(string Section, string Path, string Size, string Purpose, string Notes);
