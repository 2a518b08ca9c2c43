namespace Quillex.Engine.Core;

/// <summary>Game time of the current scene, in seconds.</summary>
public static class Time
{
    public static float time => Scene.Require("Time").Time;
    public static float deltaTime => Scene.Require("Time").DeltaTime;
    public static long frameCount => Scene.Require("Time").FrameCount;
}

/// <summary>The screen size the game adapts to.</summary>
public static class Screen
{
    public static int width => Scene.Require("Screen").ScreenWidth;
    public static int height => Scene.Require("Screen").ScreenHeight;
}

/// <summary>The stored settings of the current scene.</summary>
public static class Prefs
{
    private static SettingsStore Store => Scene.Require("Prefs").Settings;
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
}

/// <summary>The current scene's seedable random stream of the draws that decide the game.</summary>
public static class Rand
{
    private static GameRandom Source => Scene.Require("Rand").Random;

    /// <summary>An integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float value => Source.Value;
}

/// <summary>The local date and time, behind the scene's clock so tests can set it.</summary>
public static class LocalTime
{
    public static DateTime Now => Scene.Require("LocalTime").Clock.Now;
}
