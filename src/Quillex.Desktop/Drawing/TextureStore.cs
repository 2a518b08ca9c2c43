using Microsoft.Xna.Framework.Graphics;
using Quillex.Engine;

namespace Quillex.Desktop.Drawing;

/// <summary>
/// Makes the GPU texture of an engine picture the first time it is drawn and keeps it in the
/// picture's <see cref="Quillex.Engine.Rendering.Texture.DeviceHandle"/>. Pixels are premultiplied by their
/// alpha on the way in: linear filtering then blends a sprite's edge with transparent texels
/// without the dark fringe that straight alpha gives. No mipmaps: the game draws near 1:2.
/// </summary>
public sealed class TextureStore : IDisposable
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

    public Texture2D? Get(Quillex.Engine.Rendering.Texture texture)
    {
        if (texture.DeviceHandle is Texture2D t && !t.IsDisposed) return t;
        if (ReferenceEquals(texture.DeviceHandle, Failed)) return null;
        try
        {
            t = Load(texture);
            texture.DeviceHandle = t;
            _owned.Add(t);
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
            var t = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
            t.SetData(copy);
            return t;
        }
        if (texture.EncodedBytes is { } encoded)
        {
            using var ms = new MemoryStream(encoded, writable: false);
            return Texture2D.FromStream(_device, ms, Premultiply);
        }
        if (texture.FilePath is { } file)
        {
            using var fs = File.OpenRead(file);
            return Texture2D.FromStream(_device, fs, Premultiply);
        }
        throw new InvalidDataException("no file, bytes or pixels");
    }

    /// <summary>RGBA bytes with straight alpha to premultiplied alpha, in place.</summary>
    public static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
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
