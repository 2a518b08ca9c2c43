using System.Globalization;
using Quillex.Engine;

namespace Quillex.Engine.Tests;

/// <summary>
/// <c>settings-writer FILE</c>: writes the stored settings at that path over and over, as fast as it
/// can, until it is killed: a counter, and a text that grows and shrinks so the file's length keeps
/// changing. After the first write it prints "writing" so a test knows when to start killing it. It
/// is the victim of the test that kills the program in the middle of a write, run as a second
/// process of this test assembly (see <see cref="Program"/>), so no test builds anything.
/// </summary>
public static class SettingsWriter
{
    public const string Name = "settings-writer";
    public const string CounterKey = "counter";
    public const string TextKey = "text";

    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("settings-writer: give the settings file");
            return 2;
        }
        var log = new EngineLog { Sink = new StderrSink() };
        var store = SettingsStore.Open(args[0], log);
        int start = store.GetInt(CounterKey);
        for (long i = 1; ; i++)
        {
            int n = start + (int)(i % int.MaxValue);
            store.SetString(TextKey, new string((char)('a' + n % 26), 1 + n % 300));
            store.SetInt(CounterKey, n);
            if (i == 1)
            {
                Console.Out.WriteLine("writing");
                Console.Out.Flush();
            }
        }
    }

    private sealed class StderrSink : ILogSink
    {
        public void Write(LogLevel level, string line) =>
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{level}] {line}"));
    }
}
