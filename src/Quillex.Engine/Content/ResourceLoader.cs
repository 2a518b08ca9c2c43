using System.Buffers.Binary;
using System.Text.Json;

namespace Quillex.Engine.Content;

/// <summary>
/// Resources by path from the assets folder: pictures ("images/pieces/piece_0" → .png), texts
/// (.txt or .json), sound clips (.wav) and glyph fonts. Loaded once and cached. Headless runs read
/// only the files' headers; the window decodes pictures and sounds when it first uses them.
/// A missing resource is logged once and answers null.
/// </summary>
public sealed class ResourceLoader
{
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Picture?> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GlyphFont?> _fonts = new(StringComparer.Ordinal);
    private readonly EngineLog _log;

    public ResourceLoader(string? root, EngineLog log)
    {
        Root = root;
        _log = log;
    }

    /// <summary>The assets folder, or null when none was found (everything then answers null).</summary>
    public string? Root { get; }

    /// <summary>The assets folder next to the program, or the nearest one above the working folder.</summary>
    public static string? FindAssetRoot()
    {
        var env = Environment.GetEnvironmentVariable("QUILLEX_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "images"))) return candidate;
            }
        }
        return null;
    }

    public string? FileFor(string path, string extension)
    {
        if (Root == null || !IsSafe(path)) return null;
        var file = Path.Combine(Root, path + extension);
        return File.Exists(file) ? file : null;
    }

    // Resource paths come from our own code, but keep them inside the assets folder all the same.
    private static bool IsSafe(string path) =>
        path.Length > 0 && !path.Contains("..") && !Path.IsPathRooted(path) && !path.Contains('\\');

    public Texture? LoadTexture(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        t = null;
        var file = FileFor(path, ".png");
        if (file != null)
        {
            try
            {
                var (w, h) = ReadPngSize(file);
                t = new Texture(path, w, h, file);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException)
            {
                _log.Once("res:" + path, LogLevel.Error, $"picture '{path}' is not a readable PNG: {ex.Message}");
            }
        }
        else _log.Once("res:" + path, LogLevel.Error, $"missing picture '{path}' (assets at {Root ?? "<none>"})");
        _textures[path] = t;
        return t;
    }

    /// <summary>The whole picture at the given path, pivot in the centre.</summary>
    public Picture? LoadPicture(string path)
    {
        if (_pictures.TryGetValue(path, out var p)) return p;
        var tex = LoadTexture(path);
        p = tex == null ? null : new Picture(tex);
        _pictures[path] = p;
        return p;
    }

    public string? LoadText(string path)
    {
        var file = FileFor(path, ".txt") ?? FileFor(path, ".json") ?? FileFor(path, "");
        if (file == null)
        {
            _log.Once("res:" + path, LogLevel.Error, $"missing text '{path}'");
            return null;
        }
        return File.ReadAllText(file);
    }

    public AudioClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var c)) return c;
        c = null;
        var file = FileFor(path, ".wav");
        if (file != null)
        {
            try { c = new AudioClip(path, file, ReadWavSeconds(file)); }
            catch (Exception ex) when (ex is IOException or InvalidDataException)
            {
                _log.Once("res:" + path, LogLevel.Error, $"sound '{path}' is not a readable WAV: {ex.Message}");
            }
        }
        else _log.Once("res:" + path, LogLevel.Error, $"missing sound '{path}'");
        _clips[path] = c;
        return c;
    }

    public GlyphFont? LoadFont(string path)
    {
        if (_fonts.TryGetValue(path, out var f)) return f;
        f = null;
        var json = FileFor(path, ".json");
        var tex = LoadTexture(path);
        if (json != null && tex != null)
        {
            try { f = GlyphFont.Parse(tex, File.ReadAllText(json)); }
            catch (Exception ex) when (ex is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException)
            {
                _log.Once("res:" + path, LogLevel.Error, $"font '{path}' has bad metrics: {ex.Message}");
            }
        }
        else _log.Once("res:" + path, LogLevel.Error, $"missing font '{path}'");
        _fonts[path] = f;
        return f;
    }

    public static (int Width, int Height) ReadPngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(head) != 24 || head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
            throw new InvalidDataException("not a PNG file");
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(head[16..20]), (int)BinaryPrimitives.ReadUInt32BigEndian(head[20..24]));
    }

    /// <summary>Length of a PCM WAV file in seconds, from its format and data chunks.</summary>
    public static float ReadWavSeconds(string file)
    {
        using var fs = File.OpenRead(file);
        using var br = new BinaryReader(fs);
        if (new string(br.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        br.ReadInt32();
        if (new string(br.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int byteRate = 0;
        while (fs.Position + 8 <= fs.Length)
        {
            var id = new string(br.ReadChars(4));
            int size = br.ReadInt32();
            if (id == "fmt ")
            {
                br.ReadInt16(); br.ReadInt16(); br.ReadInt32();
                byteRate = br.ReadInt32();
                fs.Position += size - 12;
            }
            else if (id == "data")
            {
                if (byteRate <= 0) throw new InvalidDataException("data before format");
                return size / (float)byteRate;
            }
            else fs.Position += size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
