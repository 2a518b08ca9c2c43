using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;
using Quillex.Server.Configuration;

namespace Quillex.Server.Assets;

/// <summary>
/// Serves the promotion pictures and text files. Only the listed sub-paths of the public folder
/// are mapped, each through its own physical file provider, which refuses any path that would
/// climb out of its folder as well as hidden and dot files.
/// </summary>
internal static class PublicFiles
{
    public static string RootOf(ConfigProvider config)
    {
        var folder = config.Current.Settings.PublicFolder;
        return Path.GetFullPath(Path.IsPathRooted(folder) ? folder : Path.Combine(config.Directory, folder));
    }

    public static void Map(WebApplication app, ConfigProvider config, ILogger logger)
    {
        var root = RootOf(config);
        foreach (var subPath in config.Current.Settings.PublicPaths)
        {
            var folder = Path.Combine(root, subPath);
            if (!Directory.Exists(folder))
            {
                logger.LogWarning("Public folder {Folder} does not exist; nothing is served under /{Path}/", folder, subPath);
                continue;
            }

            app.UseStaticFiles(new StaticFileOptions
            {
                RequestPath = new PathString("/" + subPath),
                FileProvider = new PhysicalFileProvider(folder),
                ServeUnknownFileTypes = false,
            });
        }
    }

    /// <summary>Names the configured icons that the game would fail to download.</summary>
    public static IEnumerable<string> MissingIcons(ConfigProvider config, string iconPath = "images/icon")
    {
        var folder = Path.Combine(RootOf(config), iconPath);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var app in config.Current.Apps)
        {
            foreach (var replies in new[] { app.Android, app.Iphone })
            {
                names.Add(replies.Values.TuiIcon);
                names.Add(replies.Values.FlowTuiIcon);
            }
        }

        foreach (var name in names)
        {
            if (name.Length > 0 && !File.Exists(Path.Combine(folder, name + ".png")))
            {
                yield return Path.Combine(folder, name + ".png");
            }
        }
    }
}
