namespace Quillex.Desktop.Tests.Window;

/// <summary>A picture as plain RGB bytes, read through ImageMagick's PPM output so the tests need no image library.</summary>
public sealed class RgbImage
{
    private readonly byte[] _rgb;

    private RgbImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    /// <summary>Mean brightness (0..255) of a square around a point.</summary>
    public double Brightness(int cx, int cy, int radius)
    {
        double sum = 0;
        int n = 0;
        for (int y = Math.Max(0, cy - radius); y <= Math.Min(Height - 1, cy + radius); y++)
            for (int x = Math.Max(0, cx - radius); x <= Math.Min(Width - 1, cx + radius); x++)
            {
                var (r, g, b) = this[x, y];
                sum += (r + g + b) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>Mean difference per channel (0..255) between two pictures over a square around a point.</summary>
    public double Difference(RgbImage other, int cx, int cy, int radius)
    {
        double sum = 0;
        int n = 0;
        for (int y = Math.Max(0, cy - radius); y <= Math.Min(Math.Min(Height, other.Height) - 1, cy + radius); y++)
            for (int x = Math.Max(0, cx - radius); x <= Math.Min(Math.Min(Width, other.Width) - 1, cx + radius); x++)
            {
                var (r, g, b) = this[x, y];
                var (r2, g2, b2) = other[x, y];
                sum += (Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(b - b2)) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>
    /// The share (0..1) of a rectangle's pixels that are black, as an X window stays where nothing
    /// was ever drawn into it (the game's darkest colour, the bars', is not quite black).
    /// </summary>
    public double BlackShare(int x0, int y0, int x1, int y1)
    {
        int black = 0, n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b) = this[x, y];
                if (r + g + b < 10) black++;
                n++;
            }
        return n == 0 ? 0 : black / (double)n;
    }

    /// <summary>How many different colours the picture has: a blank or a flat fill has one or two.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < _rgb.Length; i += 3) seen.Add(_rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2]);
        return seen.Count;
    }

    /// <summary>Any picture ImageMagick reads (PNG, XWD...), converted to binary PPM first.</summary>
    public static RgbImage Load(VirtualScreen screen, string path)
    {
        var ppm = path + ".ppm";
        screen.Run("convert", path, "-depth", "8", "ppm:" + ppm);
        return ParsePpm(File.ReadAllBytes(ppm));
    }

    public static RgbImage ParsePpm(byte[] data)
    {
        int pos = 0;
        string Token()
        {
            while (pos < data.Length)
            {
                if (data[pos] == '#') { while (pos < data.Length && data[pos] != '\n') pos++; }
                else if (char.IsWhiteSpace((char)data[pos])) pos++;
                else break;
            }
            int start = pos;
            while (pos < data.Length && !char.IsWhiteSpace((char)data[pos])) pos++;
            return System.Text.Encoding.ASCII.GetString(data, start, pos - start);
        }
        if (Token() != "P6") throw new InvalidDataException("not a binary PPM");
        int w = int.Parse(Token()), h = int.Parse(Token()), max = int.Parse(Token());
        if (max != 255) throw new InvalidDataException("only 8-bit PPM is read");
        pos++; // the single whitespace after the header
        if (data.Length - pos < w * h * 3) throw new InvalidDataException("PPM is cut short");
        var rgb = new byte[w * h * 3];
        Array.Copy(data, pos, rgb, 0, rgb.Length);
        return new RgbImage(w, h, rgb);
    }
}
