using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>How one digit set looks and how far apart its digits are meant to stand.</summary>
public sealed record DigitStyle(
    string Name,
    string Purpose,
    int Width,
    int Height,
    float FontSize,
    SKColor FaceTop,
    SKColor FaceBottom,
    SKColor Rim,
    float RimWidth,
    SKColor Outer,
    float OuterWidth,
    float ShadowDy,
    float PitchWorld);
