namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// Screenshots of the game's states that a reviewer looks at side by side: a window test that
/// checks how a state looks keeps its picture here under a name of its own, and the test run lays
/// every kept picture out on one sheet.
/// </summary>
public static class Shots
{
    /// <summary>Where the run's kept screenshots go: beside the test assembly, in screens/.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "screens");

    /// <summary>Keeps a copy of <paramref name="png"/> as screens/NAME.png and returns its path.</summary>
    public static string Keep(string name, string png)
    {
        Directory.CreateDirectory(Folder);
        var to = Path.Combine(Folder, name + ".png");
        File.Copy(png, to, overwrite: true);
        return to;
    }
}
