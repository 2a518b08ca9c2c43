using System.Globalization;

namespace Quillex.Game.Services.Online;

/// <summary>
/// The ranges the game holds the server's values to: the same ones the configuration server
/// holds its own file and its store to, so that a server that has been tampered with, or one that
/// only claims to be ours, can send nothing a proper one could not. A number beyond its range is
/// held at the nearest end where that keeps its meaning (gems, a chance) and refused otherwise (a
/// switch, a version); a refused text keeps the value the game had.
/// </summary>
public static class ReplyLimits
{
    /// <summary>The server's default <c>maxGems</c>: no reply may carry more gems than an upload could store.</summary>
    public const int MaxGems = 1_000_000;

    /// <summary>"TuiRate" is a chance in ten that the recommendation shows.</summary>
    public const int MaxRate = 10;

    /// <summary>"InAdShow" and "IAd_Show" are off (0) or on (1).</summary>
    public const int MaxSwitch = 1;

    /// <summary>
    /// App ids, store ids and ad units: the longest anything on the platforms has (a package name
    /// is at most 255 characters) with room to spare is far shorter than this. Each app id also
    /// names stored keys of its own, so a longer one would only grow the settings file.
    /// </summary>
    public const int MaxIdLength = 255;

    /// <summary>Icon names: plain file names of at most this many characters, as the server's file allows.</summary>
    public const int MaxIconNameLength = 100;

    /// <summary>The promotion pictures are drawn at icon size: a larger side is refused before its data is inflated.</summary>
    public const int MaxPictureSide = 1024;

    public static int Gems(int gems) => Math.Clamp(gems, 0, MaxGems);

    public static int Rate(int rate) => Math.Clamp(rate, 0, MaxRate);

    public static bool IsSwitch(int value) => value is >= 0 and <= MaxSwitch;

    /// <summary>
    /// An id the game may keep: short, and free of control and formatting characters (a NUL, a
    /// right-to-left override) and of surrogates without their pair, any of which would show as
    /// something else than it is or not survive the trip through the settings file.
    /// </summary>
    public static bool IsId(string id)
    {
        if (id.Length > MaxIdLength) return false;
        for (int i = 0; i < id.Length; i++)
        {
            char c = id[i];
            if (char.IsHighSurrogate(c) && i + 1 < id.Length && char.IsLowSurrogate(id[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c)) return false;
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator) return false;
        }
        return true;
    }

    /// <summary>An icon name: empty (no icon) or a plain file name the picture cache takes, no longer than the server allows.</summary>
    public static bool IsIconName(string name) =>
        name.Length == 0 || (name.Length <= MaxIconNameLength && CacheNames.IsSafe(name));
}
