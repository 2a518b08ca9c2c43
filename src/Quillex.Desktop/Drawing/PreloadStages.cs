using Quillex.Engine;

namespace Quillex.Desktop.Drawing;

/// <summary>
/// Which pictures must be on the GPU before the first frame and which may follow while the menu
/// runs. The asset generator packs the pictures into atlas pages by group ("atlas/menu_0",
/// "atlas/windows_0"...), and gives everything the menu can show (its page, the sign-in window,
/// the settings, the prompts, the leaderboard and the toasts over it) a group of its own, so the
/// first frame waits for those pages (and the few pictures packed into no page) alone; the board's
/// plates, pieces, banners and effects are decoded once a page that shows them is asked for, so
/// the menu holds none of their pixels.
/// </summary>
public static class PreloadStages
{
    /// <summary>The atlas groups the menu page draws from (a test builds the menu and holds this to it).</summary>
    public static readonly IReadOnlySet<string> MenuGroups = new HashSet<string>(StringComparer.Ordinal) { "menu" };

    public const string AtlasFolder = "atlas/";

    /// <summary>The group of an atlas page's path ("atlas/windows_1" → "windows"); null for a picture of its own.</summary>
    public static string? Group(string holderPath)
    {
        if (!holderPath.StartsWith(AtlasFolder, StringComparison.Ordinal)) return null;
        var name = holderPath[AtlasFolder.Length..];
        int cut = name.LastIndexOf('_');
        return cut > 0 && int.TryParse(name.AsSpan(cut + 1), out _) ? name[..cut] : name;
    }

    /// <summary>Whether the menu can show pictures of <paramref name="holder"/> (an atlas page or a lone picture).</summary>
    public static bool ForMenu(Texture holder) => Group(holder.Holder.Path) is not { } group || MenuGroups.Contains(group);

    /// <summary>The holders split into what the menu needs and the rest, each in the order given.</summary>
    public static (List<Texture> Menu, List<Texture> Later) Split(IEnumerable<Texture> holders)
    {
        var menu = new List<Texture>();
        var rest = new List<Texture>();
        foreach (var h in holders) (ForMenu(h) ? menu : rest).Add(h);
        return (menu, rest);
    }
}
