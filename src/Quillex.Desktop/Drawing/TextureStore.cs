using Microsoft.Xna.Framework.Graphics;
using Quillex.Engine;

namespace Quillex.Desktop.Drawing;

/// <summary>
/// Makes the GPU texture of an engine picture and keeps it in its holder's
/// <see cref="Quillex.Engine.Rendering.Texture.DeviceHandle"/> (the atlas page for a packed picture, else the
/// picture itself). The game's pictures are uploaded before the page that shows them by the
/// <see cref="PicturePreloader"/>; what is made later (downloaded pictures) is uploaded the first
/// time it is drawn. Pixels are premultiplied by their alpha on the way in: linear filtering then
/// blends a sprite's edge with transparent texels without the dark fringe that straight alpha
/// gives. No mipmaps: the game draws near 1:2.
/// </summary>
public sealed class TextureStore : IPictureUploads, IDisposable
{
    // Marks a picture that could not be loaded, so it is reported once and not retried every frame.
    private static readonly object Failed = new();

    private readonly GraphicsDevice _device;
    private readonly EngineLog _log;
    private readonly List<Texture2D> _owned = new();

    public TextureStore(GraphicsDevice device, EngineLog log)
    {
        _device = device;
        _log = log;
    }

    public int Count => _owned.Count;

    /// <summary>The set the atlas pages are read from (the preloader's); the normal set when not given.</summary>
    public PictureSetState? Sets { get; set; }

    /// <summary>Textures uploaded on first drawing rather than ahead by the preloader.</summary>
    public int LoadedOnDraw { get; private set; }

    /// <summary>The GPU texture that holds <paramref name="picture"/>, made now if it is not there yet.</summary>
    public Texture2D? Get(Quillex.Engine.Rendering.Texture picture) => Get(picture, onDraw: true);

    /// <summary>Makes the GPU texture now with the general decoder (pictures the preloader's decoder does not read).</summary>
    public void LoadNow(Quillex.Engine.Rendering.Texture picture) => Get(picture, onDraw: false);

    private Texture2D? Get(Quillex.Engine.Rendering.Texture picture, bool onDraw)
    {
        var texture = picture.Holder;
        if (texture.DeviceHandle is Texture2D t && !t.IsDisposed) return t;
        if (ReferenceEquals(texture.DeviceHandle, Failed)) return null;
        try
        {
            t = Load(texture);
            texture.DeviceHandle = t;
            _owned.Add(t);
            if (onDraw) LoadedOnDraw++;
            return t;
        }
        catch (Exception ex)
        {
            texture.DeviceHandle = Failed;
            _log.Error($"picture '{texture.Path}' could not be loaded for drawing: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    private Texture2D Load(Quillex.Engine.Rendering.Texture texture)
    {
        if (texture.Pixels is { } pixels)
        {
            if (pixels.Length < texture.Width * texture.Height * 4)
                throw new InvalidDataException($"{pixels.Length} bytes of pixels for {texture.Width}x{texture.Height}");
            var copy = new byte[texture.Width * texture.Height * 4];
            Array.Copy(pixels, copy, copy.Length);
            Premultiply(copy);
            return Create(texture.Width, texture.Height, copy);
        }
        if (texture.EncodedBytes is { } encoded)
        {
            using var ms = new MemoryStream(encoded, writable: false);
            var fromBytes = Texture2D.FromStream(_device, ms, Premultiply);
            _device.Textures[0] = null;
            return fromBytes;
        }
        if (texture.FilePath != null)
        {
            bool sharper = Sets?.Sharper ?? false;
            string file = PictureSet.FileOf(texture, sharper)!;
            Sets?.Loaded(texture, sharper);
            try
            {
                var image = PngDecoder.DecodeFile(file);
                Premultiply(image.Rgba, image.Length);
                return Create(image.Width, image.Height, image.Rgba);
            }
            catch (NotSupportedException)
            {
                using var fs = File.OpenRead(file);
                var fromFile = Texture2D.FromStream(_device, fs, Premultiply);
                _device.Textures[0] = null;
                return fromFile;
            }
        }
        throw new InvalidDataException("no file, bytes or pixels");
    }

    // The first width x height pixels of premultiplied (a reused buffer may be longer).
    private Texture2D Create(int width, int height, byte[] premultiplied)
    {
        var t = new Texture2D(_device, width, height, false, SurfaceFormat.Color);
        t.SetData(0, null, premultiplied, 0, width * height * 4);
        // Uploading binds the new texture behind the device's back; forget the cached binding so the
        // next draw binds its own texture instead of sampling this one.
        _device.Textures[0] = null;
        return t;
    }

    /// <summary>Uploads pixels decoded and premultiplied elsewhere (on a worker thread) as the texture's GPU copy; nothing when it has one already (drawn before its page was due).</summary>
    public void Upload(Quillex.Engine.Rendering.Texture texture, int width, int height, byte[] premultiplied)
    {
        var holder = texture.Holder;
        if (holder.DeviceHandle is Texture2D old && !old.IsDisposed) return;
        var t = Create(width, height, premultiplied);
        holder.DeviceHandle = t;
        _owned.Add(t);
    }

    /// <summary>A GPU texture of this size with nothing in it yet, to be filled by <see cref="UploadRows"/>.</summary>
    public object CreateBlank(int width, int height)
    {
        var t = new Texture2D(_device, width, height, false, SurfaceFormat.Color);
        _device.Textures[0] = null;
        return t;
    }

    /// <summary>Uploads rows <paramref name="y"/> to <paramref name="y"/>+<paramref name="rows"/> of premultiplied pixels into a texture made by <see cref="CreateBlank"/>.</summary>
    public void UploadRows(object filling, byte[] premultiplied, int y, int rows)
    {
        var target = (Texture2D)filling;
        int rowBytes = target.Width * 4;
        target.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, target.Width, rows), premultiplied, y * rowBytes, rows * rowBytes);
        _device.Textures[0] = null;
    }

    /// <summary>Makes a texture filled by <see cref="UploadRows"/> the GPU copy of <paramref name="texture"/>'s holder (dropped when the holder got one meanwhile).</summary>
    public void Adopt(Quillex.Engine.Rendering.Texture texture, object filling)
    {
        var filled = (Texture2D)filling;
        var holder = texture.Holder;
        if (holder.DeviceHandle is Texture2D old && !old.IsDisposed)
        {
            filled.Dispose();
            return;
        }
        holder.DeviceHandle = filled;
        _owned.Add(filled);
    }

    /// <summary>Makes a texture filled by <see cref="UploadRows"/> the GPU copy of <paramref name="texture"/>'s holder in place of its old one, which is disposed.</summary>
    public void Replace(Quillex.Engine.Rendering.Texture texture, object filling)
    {
        var filled = (Texture2D)filling;
        var holder = texture.Holder;
        if (holder.DeviceHandle is Texture2D old && !ReferenceEquals(old, filled))
        {
            _owned.Remove(old);
            old.Dispose();
        }
        holder.DeviceHandle = filled;
        _owned.Add(filled);
    }

    /// <summary>RGBA bytes with straight alpha to premultiplied alpha, in place.</summary>
    public static void Premultiply(byte[] rgba) => Premultiply(rgba, rgba.Length);

    /// <summary>The first <paramref name="length"/> bytes of <paramref name="rgba"/> to premultiplied alpha, in place.</summary>
    public static void Premultiply(byte[] rgba, int length)
    {
        for (int i = 0; i + 3 < length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            // (c·a + 127) / 255 rounds to nearest, so a half-transparent white stays a clean 128.
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    public void Dispose()
    {
        foreach (var t in _owned) t.Dispose();
        _owned.Clear();
    }
}
