using System.Reflection;
using System.Text.RegularExpressions;
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Game.Tests.Assets;

/// <summary>
/// Every picture and sound the game's scene data names must exist and load: a missing file would
/// only show as a hole on screen or a silent moment, so it is checked here for every template.
/// </summary>
[Collection("Game")]
public class TemplateAssetTests
{
    public static IEnumerable<object[]> AllTemplates()
    {
        var seen = new HashSet<Template>();
        foreach (var type in typeof(GameScene).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                object? value;
                try { value = f.GetValue(null); }
                catch (TargetInvocationException) { continue; }
                IEnumerable<Template> found = value switch
                {
                    Template t => new[] { t },
                    IEnumerable<Template> many => many,
                    _ => Array.Empty<Template>(),
                };
                foreach (var t in found)
                    if (t != null && seen.Add(t)) yield return new object[] { $"{type.Name}.{f.Name}", t };
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Every_template_builds_with_all_its_pictures_and_sounds(string where, Template template)
    {
        using var h = new GameHarness();
        GameStatics.Reset();
        var root = h.Create("root");

        var made = template.Instantiate(root.transform);

        Assert.NotNull(made);
        var missing = h.Lines.Lines.Where(l => l.Line.Contains("missing")).Select(l => l.Line).ToList();
        Assert.True(missing.Count == 0, $"{where}: {string.Join("; ", missing)}");
        h.FailOnErrors = false; // a template built out of its page may complain about its owner; only files matter here
    }

    [Fact]
    public void Every_asset_path_written_in_the_game_code_exists()
    {
        var src = Path.Combine(RepoPaths.Root, "src", "Quillex.Game");
        var literal = new Regex("\"((?:images|sounds)/[a-z0-9_]+/?[a-z0-9_]*)\"");
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in literal.Matches(File.ReadAllText(file)))
            {
                var path = m.Groups[1].Value;
                if (path.EndsWith('_') || path.EndsWith('/')) continue; // a prefix completed in code
                var ext = path.StartsWith("sounds/") ? ".wav" : ".png";
                if (!File.Exists(Path.Combine(GameHarness.AssetsRoot, path + ext)))
                    problems.Add($"{Path.GetFileName(file)}: {path}");
            }
        }
        Assert.Empty(problems);
    }
}
