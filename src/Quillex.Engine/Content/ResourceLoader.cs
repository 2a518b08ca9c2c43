using System.Buffers.Binary;
using System.Text.Json;

namespace Quillex.Engine.Content;

/// <summary>
/// Resources by path from the assets folder: pictures ("images/pieces/piece_0" → .png), texts
/// (.txt or .json), sound clips (.wav) and glyph fonts. Loaded once and cached. Headless runs read
/// only the files' headers; the window decodes every picture before the first page is shown.
/// Pictures listed in the atlas map (atlas/atlas.json) are served from their atlas page: the
/// texture keeps the picture's path and size and names the page and place it lies on.
/// A missing resource is logged once and answers null.
/// </summary>
public sealed class ResourceLoader
{
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Picture?> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GlyphFont?> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _pages = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private AtlasMap? _atlas;
    private bool _atlasRead;

    public ResourceLoader(string? root, EngineLog log)
    {
        Root = root;
        _log = log;
    }

    /// <summary>The assets folder the host found, or null when it found none (everything then answers null).</summary>
    public string? Root { get; }

    public string? FileFor(string path, string extension)
    {
        if (Root == null || !IsSafe(path)) return null;
        var file = Path.Combine(Root, path + extension);
        return File.Exists(file) ? file : null;
    }

    // Resource paths come from our own code, but keep them inside the assets folder all the same.
    private static bool IsSafe(string path) =>
        path.Length > 0 && !path.Contains("..") && !Path.IsPathRooted(path) && !path.Contains('\\');

    /// <summary>The atlas map of the assets folder, read once; null when there is none or it cannot be read.</summary>
    public AtlasMap? Atlas
    {
        get
        {
            if (_atlasRead) return _atlas;
            _atlasRead = true;
            var file = Root == null ? null : Path.Combine(Root, AtlasMap.FileName);
            if (file == null || !File.Exists(file)) return null;
            try { _atlas = AtlasMap.Parse(File.ReadAllText(file)); }
            catch (Exception ex) when (ex is IOException or InvalidDataException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
            {
                _log.Once("res:atlas", LogLevel.Error, $"atlas map cannot be read, pictures load from their own files: {ex.Message}");
            }
            return _atlas;
        }
    }

    /// <summary>
    /// Every texture whose pixels the window must have before the first page is shown: the atlas
    /// pages, and each picture of the assets folder that is not packed into one.
    /// </summary>
    public List<Texture> PictureHolders()
    {
        var list = new List<Texture>();
        var atlas = Atlas;
        if (atlas != null)
            foreach (var page in atlas.Pages)
                if (PageTexture(page) is { } t) list.Add(t);
        if (Root == null) return list;
        var images = Path.Combine(Root, "images");
        if (!Directory.Exists(images)) return list;
        var files = Directory.GetFiles(images, "*.png", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var path = Path.GetRelativePath(Root, file).Replace('\\', '/')[..^4];
            if (atlas != null && atlas.TryGet(path, out var e) && PageTexture(atlas.Pages[e.Page]) != null) continue;
            if (LoadTexture(path) is { } t) list.Add(t);
        }
        return list;
    }

    private Texture? PageTexture(AtlasMap.Page page)
    {
        if (_pages.TryGetValue(page.Path, out var t)) return t;
        var file = FileFor(page.Path, ".png");
        if (file == null)
        {
            _log.Once("res:" + page.Path, LogLevel.Error, $"missing atlas page '{page.Path}'");
            return null;
        }
        try
        {
            // A page of another size than the map says would put every picture in the wrong place.
            var (w, h) = ReadPngSize(file);
            if (w != page.Width || h != page.Height)
            {
                _log.Once("res:" + page.Path, LogLevel.Error, $"atlas page '{page.Path}' is {w}x{h}, the map says {page.Width}x{page.Height}; its pictures load from their own files");
                return null;
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            _log.Once("res:" + page.Path, LogLevel.Error, $"atlas page '{page.Path}' is not a readable PNG: {ex.Message}");
            return null;
        }
        t = new Texture(page.Path, page.Width, page.Height, file);
        _pages[page.Path] = t;
        return t;
    }

    public Texture? LoadTexture(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        t = null;
        if (Atlas is { } atlas && atlas.TryGet(path, out var e) && PageTexture(atlas.Pages[e.Page]) is { } page)
        {
            t = new Texture(path, e.Width, e.Height, page, e.X, e.Y, e.OnPageWidth, e.OnPageHeight);
            _textures[path] = t;
            return t;
        }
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
