using Microsoft.Xna.Framework.Graphics;
using Quillex.Engine;
using XColor = Microsoft.Xna.Framework.Color;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// Saves the back buffer as PNG at the game times the command line asked for. The file appears
/// whole or not at all (written beside, then renamed), so a test that waits for it never reads half.
/// </summary>
public sealed class Screenshots
{
    private readonly List<ScreenshotRequest> _pending;
    private readonly EngineLog _log;
    private XColor[]? _pixels;

    public Screenshots(IEnumerable<ScreenshotRequest> requests, EngineLog log)
    {
        _pending = new List<ScreenshotRequest>(requests);
        _pending.Sort((a, b) => a.AtSeconds.CompareTo(b.AtSeconds));
        _log = log;
    }

    public bool AnyPending => _pending.Count > 0;

    /// <summary>Whether a picture is to be saved at this game time (the frame must then be drawn).</summary>
    public bool Due(double gameTime) => _pending.Count > 0 && _pending[0].AtSeconds <= gameTime;

    /// <summary>Call after the frame is drawn and before it is shown.</summary>
    public void AfterDraw(GraphicsDevice device, double gameTime)
    {
        while (_pending.Count > 0 && _pending[0].AtSeconds <= gameTime)
        {
            var shot = _pending[0];
            _pending.RemoveAt(0);
            try
            {
                Save(device, shot.Path);
                _log.Info($"screenshot: {shot.Path} at {gameTime:0.000} s");
            }
            catch (Exception ex)
            {
                _log.Error($"screenshot '{shot.Path}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void Save(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        if (_pixels == null || _pixels.Length != w * h) _pixels = new XColor[w * h];
        device.GetBackBufferData(_pixels);
        // The back buffer is premultiplied but the picture is opaque; saved as shown, alpha forced to 1.
        for (int i = 0; i < _pixels.Length; i++) _pixels[i].A = 255;
        using var tex = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        tex.SetData(_pixels);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".part";
        using (var fs = File.Create(tmp)) tex.SaveAsPng(fs, w, h);
        File.Move(tmp, full, overwrite: true);
    }
}
